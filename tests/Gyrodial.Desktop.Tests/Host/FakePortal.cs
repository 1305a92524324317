/*
 * Plays the portal's side of one file-chooser exchange so a test can script the outcome. Start
 * connects to the given bus, registers the handler and takes the portal's well-known name. An
 * OpenFile call then goes through HandleMethodAsync, which records the title and filter patterns,
 * replies with a request handle, and sends the set code and uris as a Response signal on that
 * handle. The test reads Title and Patterns afterwards, and Dispose closes the connection that
 * Start opened.
 */
using Tmds.DBus.Protocol;

namespace Gyrodial.Desktop.Tests;

/// <summary>Stands in for the desktop portal's file chooser on a test bus: answers each OpenFile with a set response.</summary>
sealed class FakePortal : IPathMethodHandler, IDisposable
{
    readonly DBusConnection connection;
    readonly uint code;
    readonly string[] uris;

    FakePortal(DBusConnection connection, uint code, string[] uris)
    {
        this.connection = connection;
        this.code = code;
        this.uris = uris;
    }

    public static FakePortal Start(string address, uint code, params string[] uris)
    {
        // Runs on the thread pool and is waited for, so the caller gets a portal that already owns
        // its name. The handler goes in before the name is requested; the other way round, a
        // client could find the name with nothing behind it.
        var start = Task.Run(async () =>
        {
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var portal = new FakePortal(connection, code, uris);
            connection.AddMethodHandler(portal);
            await connection.RequestNameAsync("org.freedesktop.portal.Desktop", RequestNameOptions.Default);
            return portal;
        });
        if (!start.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the stand-in portal did not get onto the bus");
        return start.Result;
    }

    /// <summary>What the last OpenFile asked: its title and the patterns of its filter.</summary>
    public string Title { get; private set; } = "";
    public List<string> Patterns { get; } = new();

    public string Path => "/org/freedesktop/portal/desktop";
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // Other interfaces and members get an unknown-method error, so a client calling the wrong
        // thing fails at once instead of waiting for a reply.
        if ((request.InterfaceAsString, request.MemberAsString) != ("org.freedesktop.portal.FileChooser", "OpenFile"))
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        var reader = request.GetBodyReader();
        // The body is read in order: this first string is skipped only to reach the title.
        reader.ReadString();
        Title = reader.ReadString();
        string token = "";
        var options = reader.ReadDictionaryOfStringToVariantValue();
        if (options.TryGetValue("handle_token", out var t)) token = t.GetString();
        if (options.TryGetValue("filters", out var filters))
            for (int i = 0; i < filters.Count; i++)
            {
                // A filter is a name and a list of rules, and a rule is a kind and a pattern,
                // hence item 1 both times. Patterns from a later call are added to the earlier
                // ones, while Title is replaced.
                var rules = filters.GetItem(i).GetItem(1);
                for (int j = 0; j < rules.Count; j++) Patterns.Add(rules.GetItem(j).GetItem(1).GetString());
            }
        // The handle is built from the caller's unique name: sender :1.42 with token abc gives
        // /org/freedesktop/portal/desktop/request/1_42/abc.
        string sender = (request.SenderAsString ?? "").TrimStart(':').Replace('.', '_');
        string handle = $"{Path}/request/{sender}/{token}";
        using (var writer = context.CreateReplyWriter("o"))
        {
            writer.WriteObjectPath(handle);
            context.Reply(writer.CreateMessage());
        }
        // The signal goes out after the reply, from the same path the reply named, and is
        // addressed to the caller alone.
        using (var signal = connection.GetMessageWriter())
        {
            signal.WriteSignalHeader(destination: request.SenderAsString, path: handle, @interface: "org.freedesktop.portal.Request",
                member: "Response", signature: "ua{sv}");
            signal.WriteUInt32(code);
            var dict = signal.WriteDictionaryStart();
            signal.WriteDictionaryEntryStart();
            signal.WriteString("uris");
            signal.WriteVariant(VariantValue.Array(uris));
            signal.WriteDictionaryEnd(dict);
            connection.TrySendMessage(signal.CreateMessage());
        }
        return default;
    }

    public void Dispose() => connection.Dispose();
}
