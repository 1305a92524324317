namespace GyrodialApp;

/// <summary>
/// The moment the back-end's address is known. An embedded server binds while the window
/// opens; requests made before that wait here instead of going to a guessed address.
/// </summary>
public static class ServerAddress
{
    static Task ready = Task.CompletedTask;

    /// <summary>
    /// Requests wait for <paramref name="root"/>, then go to the address it gives ("http://host:port/").
    /// The address is set on the UI thread, where the identity constants are set too.
    /// </summary>
    public static void WaitFor(Task<string> root)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ready = done.Task;
        root.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                HttpPump.Deliver(() =>
                {
                    GApp.SetServerRoot(t.Result);
                    done.TrySetResult();
                });
            }
            else if (t.Exception != null)
            {
                done.TrySetException(t.Exception.InnerExceptions);
            }
            else
            {
                done.TrySetCanceled();
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Completes when the address is set; faults or is cancelled when the server never started.</summary>
    public static Task WhenReady => ready;

    internal static void Reset() => ready = Task.CompletedTask;
}
