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
        _ = SetWhenBound(root, done);
    }

    static async Task SetWhenBound(Task<string> root, TaskCompletionSource done)
    {
        string address;
        try
        {
            address = await root.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            done.TrySetCanceled();
            return;
        }
        catch (Exception e)
        {
            done.TrySetException(e);
            return;
        }
        HttpPump.Deliver(() =>
        {
            GApp.SetServerRoot(address);
            done.TrySetResult();
        });
    }

    /// <summary>Completes when the address is set; faults or is cancelled when the server never started.</summary>
    public static Task WhenReady => ready;

    internal static void Reset() => ready = Task.CompletedTask;
}
