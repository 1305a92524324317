/*
 * Answers the D-Bus calls a location client makes to GeoClue, on a bus the test chooses and with a
 * fixed latitude and longitude. Start connects, registers the handler and claims the service name;
 * from then on HandleMethodAsync replies to calls. The expected path is GetClient, setting
 * DesktopId, Start, then reading Location and its coordinates. The started flag and the desktop id
 * are shared between the thread handling calls and the test, so both are used under gate.
 */
using Tmds.DBus.Protocol;

namespace Gyrodial.Desktop.Tests;

/// <summary>Stands in for the GeoClue 2 service on a test bus: one client, one fix after Start.</summary>
sealed class FakeGeoClue : IPathMethodHandler, IDisposable
{
    const string ClientPath = "/org/freedesktop/GeoClue2/Client/1";
    const string LocationPath = "/org/freedesktop/GeoClue2/Location/1";
    readonly DBusConnection connection;
    readonly object gate = new();
    readonly double lat, lon;
    bool started;

    FakeGeoClue(DBusConnection connection, double lat, double lon)
    {
        this.connection = connection;
        this.lat = lat;
        this.lon = lon;
    }

    public static FakeGeoClue Start(string address, double lat, double lon)
    {
        // Running on the thread pool keeps the awaits off the caller's synchronization context,
        // which the blocking wait below would otherwise hold up.
        var start = Task.Run(async () =>
        {
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var service = new FakeGeoClue(connection, lat, lon);
            connection.AddMethodHandler(service);
            // The name is claimed after the handler is in place, so a client that finds the
            // service also finds it ready to answer.
            await connection.RequestNameAsync(GeoClueLocation.BusName, RequestNameOptions.Default);
            return service;
        });
        if (!start.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the stand-in location service did not get onto the bus");
        return start.Result;
    }

    /// <summary>
    /// What the client last set as its DesktopId, or null while it has set none.
    /// </summary>
    public string? DesktopId { get { lock (gate) return desktopId; } }
    string? desktopId;

    public string Path => "/org/freedesktop/GeoClue2";
    /// <summary>
    /// The client and location objects lie below Path, so this single handler receives their calls
    /// too.
    /// </summary>
    public bool HandlesChildPaths => true;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // Only interface and member select the answer; the object path of the call is not looked
        // at.
        switch (request.InterfaceAsString, request.MemberAsString)
        {
            case (GeoClueLocation.ManagerInterface, "GetClient"):
            {
                using var writer = context.CreateReplyWriter("o");
                writer.WriteObjectPath(ClientPath);
                context.Reply(writer.CreateMessage());
                break;
            }
            case ("org.freedesktop.DBus.Properties", "Set"):
            {
                var reader = request.GetBodyReader();
                // The body holds interface, property name and value and must be read in that
                // order, so the interface is read and dropped. Properties other than DesktopId are
                // acknowledged without being kept.
                reader.ReadString();
                string name = reader.ReadString();
                var value = reader.ReadVariantValue();
                if (name == "DesktopId") lock (gate) desktopId = value.GetString();
                Empty(context);
                break;
            }
            case (GeoClueLocation.ClientInterface, "Start"):
                lock (gate) started = true;
                Empty(context);
                break;
            case ("org.freedesktop.DBus.Properties", "Get"):
            {
                var reader = request.GetBodyReader();
                reader.ReadString();
                string name = reader.ReadString();
                using var writer = context.CreateReplyWriter("v");
                bool on;
                lock (gate) on = started;
                switch (name)
                {
                    // Before Start the answer is "/", the usual D-Bus way to say that there is no
                    // object yet; afterwards it is the path of the fix.
                    case "Location": writer.WriteVariantObjectPath(on ? LocationPath : "/"); break;
                    case "Latitude": writer.WriteVariantDouble(lat); break;
                    case "Longitude": writer.WriteVariantDouble(lon); break;
                    default:
                        context.ReplyError("org.freedesktop.DBus.Error.InvalidArgs", "no such property");
                        // Leaves at once, because the error is already the reply and the normal
                        // one below must not follow it.
                        return default;
                }
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    /// <summary>
    /// Replies without a body; the caller of Set or Start still waits for this message to know that
    /// the call is done.
    /// </summary>
    static void Empty(MethodContext context)
    {
        using var writer = context.CreateReplyWriter(null);
        context.Reply(writer.CreateMessage());
    }

    public void Dispose() => connection.Dispose();
}
