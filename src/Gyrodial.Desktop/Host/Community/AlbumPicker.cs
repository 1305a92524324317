/*
 * Runs one picture choice at a time in the background and reports the outcome as a host event.
 * Pick claims the busy flag and starts a task; ChooseAsync tries the portal, then the installed
 * programs, and each step returns a pair. Tried false passes control to the next chooser, while
 * Tried true with a null path ends the choice silently. The portal replies by a signal rather than
 * by its method's return value, so PortalAsync has to be listening before OpenFileAsync sends the
 * request.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;
using GyrodialApp;

namespace Gyrodial.Desktop;

/// <summary>
/// "pick_album": the desktop's own file chooser — the XDG desktop portal's FileChooser over the
/// session bus, else zenity or kdialog when installed — and, without any of them, the application's
/// own chooser of the pictures folder (the event "show_album" with the folder). A chosen file is
/// answered with "resp_pick_album" (Base64 of its path); a cancelled choice is not answered.
/// </summary>
public sealed class AlbumPicker
{
    public const string ShowAlbumEvent = "show_album";
    /// <summary>
    /// Called afresh for each choice, inside the background task, so its I/O failures reach the
    /// catch in Pick.
    /// </summary>
    readonly Func<string> picturesDir;
    readonly Action<string> log;
    /// <summary>
    /// 0 when idle, 1 while a choice runs. Pick and its task may be on different threads, hence the
    /// atomic exchange and the volatile write.
    /// </summary>
    int busy;

    public AlbumPicker(Func<string> picturesDir, Action<string> log)
    {
        this.picturesDir = picturesDir;
        this.log = log;
    }

    /// <summary>Which chooser to try first; tests set it to the application's own.</summary>
    public bool DesktopChoosers { get; set; } = Environment.GetEnvironmentVariable("GYRODIAL_IN_APP_CHOOSER") != "1";

    /// <summary>Starts a choice; one at a time.</summary>
    public void Pick()
    {
        // Exchange returns the previous value: the first call sees 0 and goes on, a second one
        // during an open dialog sees 1 and returns without an event.
        if (Interlocked.Exchange(ref busy, 1) == 1)
            return;
        _ = Task.Run(async () =>
        {
            try
            {
                var folder = picturesDir();
                var (tried, path) = DesktopChoosers ? await ChooseAsync(folder).ConfigureAwait(false) : (false, null);
                if (!tried)
                    DesktopHost.RaiseEvent(ShowAlbumEvent, GCrypto.Base64Encode(folder));
                else if (!string.IsNullOrEmpty(path))
                    DesktopHost.RaiseEvent(UIEventName.RESP_PICK_ALBUM, GCrypto.Base64Encode(path));
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                // Only the exception's type is logged, which keeps folder and file names out of
                // the log.
                log("pick_album: " + e.GetType().Name);
            }
            finally
            {
                // Released in finally, so a failed or cancelled choice still lets the next Pick
                // start.
                Volatile.Write(ref busy, 0);
            }
        });
    }

    /// <summary>(whether a desktop chooser was shown, the chosen path or null).</summary>
    static async Task<(bool Tried, string? Path)> ChooseAsync(string folder)
    {
        var portal = await PortalAsync().ConfigureAwait(false);
        // A cancelled portal dialog also stops here; otherwise the user would be shown a second
        // chooser after cancelling the first.
        if (portal.Tried)
            return portal;
        foreach (var (program, args) in new (string, string[])[]
        {
            ("zenity", ["--file-selection", "--title=选择图片", "--filename=" + folder.TrimEnd('/') + "/", "--file-filter=*.png *.jpg *.PNG *.JPG"]),
            ("kdialog", ["--getopenfilename", folder, "*.png *.jpg *.PNG *.JPG"]),
        })
        {
            var exe = OnPath(program);
            if (exe is null)
                continue;
            var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Each entry reaches the program as one argument with no shell in between, so spaces
            // or quotes in the folder name need no escaping.
            foreach (var a in args)
                info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p is null)
                continue;
            var output = await p.StandardOutput.ReadToEndAsync().ConfigureAwait(false);
            await p.WaitForExitAsync().ConfigureAwait(false);
            var chosen = output.Trim();
            // Once started, a program counts as tried whatever its exit code, so kdialog does not
            // follow zenity. Trim removes the newline printed after the path.
            return (true, p.ExitCode == 0 && chosen.Length > 0 ? chosen : null);
        }
        return (false, null);
    }

    /// <summary>org.freedesktop.portal.FileChooser.OpenFile, waiting for its Request's Response.</summary>
    static async Task<(bool Tried, string? Path)> PortalAsync()
    {
        var address = DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
            return (false, null);
        // The signal subscription lives on this connection, so it must stay open until the answer
        // has arrived.
        using var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            var token = "gyrodial" + Environment.ProcessId + "_" + Environment.TickCount64;
            // The portal derives the request's path from the caller's bus name and token, and the
            // same path is built here: ":1.42" becomes "1_42", giving ".../request/1_42/" plus the
            // token.
            var sender = (connection.UniqueName ?? "").TrimStart(':').Replace('.', '_');
            var requestPath = "/org/freedesktop/portal/desktop/request/" + sender + "/" + token;
            // The waiting code resumes on another thread instead of inside the connection's signal
            // callback.
            var answer = new TaskCompletionSource<(uint, Dictionary<string, VariantValue>)>(TaskCreationOptions.RunContinuationsAsynchronously);
            using var watch = await connection.AddMatchAsync(
                new MatchRule { Type = MessageType.Signal, Interface = "org.freedesktop.portal.Request", Member = "Response", Path = requestPath },
                (Message m, object? _) => { var r = m.GetBodyReader(); return (r.ReadUInt32(), r.ReadDictionaryOfStringToVariantValue()); },
                (Notification<(uint, Dictionary<string, VariantValue>)> n) =>
                {
                    // A notification without a value is turned into response 1, which is handled
                    // below like a cancelled dialog, so the wait ends.
                    if (n.Type == NotificationType.Value) answer.TrySetResult(n.Value);
                    else answer.TrySetResult((1, []));
                },
                emitOnCapturedContext: false, ObserverFlags.None, null).ConfigureAwait(false);

            // Sent only after the match is in place, so a quick Response cannot be missed. An
            // error reply throws here and leads to the next chooser.
            await OpenFileAsync(connection, token).ConfigureAwait(false);
            var (response, results) = await answer.Task.ConfigureAwait(false);
            // Response 0 means the user confirmed. Anything else, or a result without "uris", is a
            // dialog that was shown but gave no file.
            if (response != 0 || !results.TryGetValue("uris", out var uris))
                return (true, null);
            var first = uris.GetArray<string>().FirstOrDefault();
            return (true, first is not null && Uri.TryCreate(first, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null);
        }
        catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or DBusConnectFailedException or IOException or InvalidOperationException or ObjectDisposedException)
        {
            // No portal in this session (a bare X server, a minimal desktop): the next chooser.
            return (false, null);
        }
    }

    static Task<string> OpenFileAsync(DBusConnection connection, string token)
    {
        using var writer = connection.GetMessageWriter();
        // The signature stands for parent window, title and options, and the writes below must
        // follow that order and those types.
        writer.WriteMethodCallHeader(destination: "org.freedesktop.portal.Desktop", path: "/org/freedesktop/portal/desktop",
            @interface: "org.freedesktop.portal.FileChooser", member: "OpenFile", signature: "ssa{sv}");
        writer.WriteString("");
        writer.WriteString("选择图片");
        var dict = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        // This option makes the portal use our token in the request path, which is what
        // PortalAsync's match relies on.
        writer.WriteString("handle_token");
        writer.WriteVariantString(token);
        writer.WriteDictionaryEnd(dict);
        return connection.CallMethodAsync(writer.CreateMessage(), (Message m, object? _) => m.GetBodyReader().ReadObjectPathAsString());
    }

    static string? OnPath(string program)
    {
        // The first directory in PATH order that holds the program wins; an unset PATH gives no
        // directories and so null.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
