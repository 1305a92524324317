using System.Security.Cryptography;
using GyrodialApp;
using Tmds.DBus.Protocol;

namespace Gyrodial.Desktop;

/// <summary>
/// org.freedesktop.portal.FileChooser.OpenFile on the session bus: the desktop's own open dialog,
/// sandbox or not. The answer comes as a Response signal on a request object whose path follows
/// from our bus name and a token we choose, so it is watched before the call is made.
/// </summary>
public static class PortalFileChooser
{
    const string Portal = "org.freedesktop.portal.Desktop";
    const string PortalPath = "/org/freedesktop/portal/desktop";
    const string ChooserInterface = "org.freedesktop.portal.FileChooser";
    const string RequestInterface = "org.freedesktop.portal.Request";

    /// <summary>The portal's dialog; not shown (no bus, no portal, no chooser behind it) when it cannot be.</summary>
    public static async Task<ChooserAnswer> TryChooseAsync(string? busAddress, string title, string startFolder)
    {
        if (string.IsNullOrEmpty(busAddress)) return new ChooserAnswer(false, null);
        using var connection = new DBusConnection(busAddress);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            string token = "gyrodial" + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant();
            string sender = (connection.UniqueName ?? "").TrimStart(':').Replace('.', '_');
            string request = $"{PortalPath}/request/{sender}/{token}";
            var answer = new TaskCompletionSource<(uint Code, string[] Uris)>(TaskCreationOptions.RunContinuationsAsynchronously);
            using var watch = await connection.WatchSignalAsync(Portal, request, RequestInterface, "Response",
                (Message m, object? _) => ReadResponse(m),
                (Notification<(uint, string[])> n) =>
                {
                    if (n.HasValue) answer.TrySetResult(n.Value);
                    else if (n.IsCompletion) answer.TrySetException(n.CompletionReason ?? new IOException("the bus connection ended"));
                }, ObserverFlags.None, emitOnCapturedContext: false, state: null).ConfigureAwait(false);
            await OpenFileAsync(connection, title, token, startFolder).ConfigureAwait(false);
            var (code, uris) = await answer.Task.ConfigureAwait(false);
            // 0 chosen, 1 cancelled by the user, 2 the dialog ended some other way (no backend for it).
            return code switch
            {
                0 => new ChooserAnswer(true, uris.Select(LocalPath).FirstOrDefault(p => p != null)),
                1 => new ChooserAnswer(true, null),
                _ => new ChooserAnswer(false, null),
            };
        }
        catch (Exception e) when (e is DBusExceptionBase or ObjectDisposedException or IOException)
        {
            return new ChooserAnswer(false, null);
        }
    }

    static Task OpenFileAsync(DBusConnection connection, string title, string token, string startFolder)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Portal, path: PortalPath, @interface: ChooserInterface,
            member: "OpenFile", signature: "ssa{sv}");
        writer.WriteString(""); // no parent window to name
        writer.WriteString(title);
        var dict = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("handle_token");
        writer.WriteVariantString(token);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("modal");
        writer.WriteVariantBool(true);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("filters");
        // a(sa(us)): one filter, "Pictures", of glob patterns (0) and MIME types (1).
        writer.WriteSignature("a(sa(us))");
        var filters = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString("PNG, JPEG");
        var rules = writer.WriteArrayStart(DBusType.Struct);
        foreach (var (kind, rule) in new (uint, string)[] { (1, "image/png"), (1, "image/jpeg"), (0, "*.png"), (0, "*.jpg"), (0, "*.jpeg") })
        {
            writer.WriteStructureStart();
            writer.WriteUInt32(kind);
            writer.WriteString(rule);
        }
        writer.WriteArrayEnd(rules);
        writer.WriteArrayEnd(filters);
        if (startFolder.Length > 0 && Directory.Exists(startFolder))
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("current_folder");
            // A byte string ending in NUL.
            writer.WriteSignature("ay");
            byte[] path = [.. System.Text.Encoding.UTF8.GetBytes(startFolder), 0];
            writer.WriteArray(path);
        }
        writer.WriteDictionaryEnd(dict);
        return connection.CallMethodAsync(writer.CreateMessage());
    }

    static (uint, string[]) ReadResponse(Message message)
    {
        var reader = message.GetBodyReader();
        uint code = reader.ReadUInt32();
        var results = reader.ReadDictionaryOfStringToVariantValue();
        string[] uris = results.TryGetValue("uris", out var v) ? v.GetArray<string>() : [];
        return (code, uris);
    }

    /// <summary>A file:// URI as a local path; none for anything else.</summary>
    public static string? LocalPath(string uri) =>
        Uri.TryCreate(uri, UriKind.Absolute, out var u) && u.IsFile ? u.LocalPath : null;
}
