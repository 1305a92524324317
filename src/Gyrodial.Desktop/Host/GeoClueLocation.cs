/*
 * Polls the location service over D-Bus on a background task and hands the latest coordinates to
 * callers as a small JSON string. The first Answer call starts RunAsync, which connects, obtains a
 * client object, configures and starts it, then reads its location in a loop until cancelled or
 * failed. The loop passes results to Answer through fix, under gate, so Answer never waits for the
 * bus. A failure ends the loop and leaves its reason in Problem, while a fix already stored is
 * still answered.
 */
using System.Globalization;
using Tmds.DBus.Protocol;

namespace Gyrodial.Desktop;

/// <summary>
/// The Linux location service (GeoClue 2 on the system bus). Started on the first request, it asks
/// for a city-level fix and keeps the last one; "get_location" answers with it at once, so the
/// application never waits on the bus. Absent, refused or without a fix, it answers nothing.
/// </summary>
public sealed class GeoClueLocation : IDisposable
{
    public const string BusName = "org.freedesktop.GeoClue2";
    public const string ManagerPath = "/org/freedesktop/GeoClue2/Manager";
    public const string ManagerInterface = "org.freedesktop.GeoClue2.Manager";
    public const string ClientInterface = "org.freedesktop.GeoClue2.Client";
    public const string LocationInterface = "org.freedesktop.GeoClue2.Location";
    const string PropertiesInterface = "org.freedesktop.DBus.Properties";
    // GCLUE_ACCURACY_LEVEL_CITY: enough for the declination, and less than a street address.
    const uint CityAccuracy = 4;
    /// <summary>
    /// The loop reads the property again at this interval instead of listening for change signals,
    /// so a new position can show up this much later.
    /// </summary>
    static readonly TimeSpan PollEvery = TimeSpan.FromSeconds(5);

    readonly string? busAddress;
    readonly string desktopId;
    /// <summary>
    /// Guards running and fix. A fix is two doubles and a flag, too wide for one atomic write, so
    /// without the lock a reader could pair an old latitude with a new longitude.
    /// </summary>
    readonly object gate = new();
    readonly CancellationTokenSource stop = new();
    Task? running;
    (double Lat, double Lon)? fix;

    public GeoClueLocation(string? busAddress = null, string desktopId = "gyrodial")
    {
        this.busAddress = busAddress;
        this.desktopId = desktopId;
    }

    /// <summary>Why there is no fix, for the log; null while all is well.</summary>
    public string? Problem { get; private set; }

    /// <summary>The last fix as {"lat":…,"lon":…}, or <paramref name="def"/>; the first call starts the service.</summary>
    public string Answer(string def)
    {
        lock (gate)
        {
            // A finished task is still non-null, so the service is started at most once per
            // instance, even after a failed run.
            running ??= Task.Run(() => RunAsync(stop.Token));
            // Null until the first valid reading, so the call that starts the service normally
            // gets def back.
            if (fix is not var (lat, lon)) return def;
            // The invariant culture keeps a decimal point where the locale would write a comma,
            // which would break the JSON: 52.5 and 13.4 give
            // {"lat":52.5,"lon":13.4,"source":"geoclue"}.
            return string.Format(CultureInfo.InvariantCulture, "{{\"lat\":{0:R},\"lon\":{1:R},\"source\":\"geoclue\"}}", lat, lon);
        }
    }

    async Task RunAsync(CancellationToken token)
    {
        string? address = busAddress ?? DBusAddress.System;
        if (string.IsNullOrEmpty(address))
        {
            Problem = "no system bus address is known";
            return;
        }
        try
        {
            using var connection = new DBusConnection(address);
            await connection.ConnectAsync().ConfigureAwait(false);
            // The reply is the object path of this connection's own client; the property and Start
            // calls below address it.
            string client = await connection.CallMethodAsync(Call(connection, ManagerPath, ManagerInterface, "GetClient"),
                (Message m, object? _) => m.GetBodyReader().ReadObjectPath().ToString()).ConfigureAwait(false);
            // Both properties must be set before Start, because the service checks the desktop id
            // when the client starts.
            await SetAsync(connection, client, "DesktopId", desktopId).ConfigureAwait(false);
            await SetAsync(connection, client, "RequestedAccuracyLevel", CityAccuracy).ConfigureAwait(false);
            await connection.CallMethodAsync(Call(connection, client, ClientInterface, "Start")).ConfigureAwait(false);
            while (!token.IsCancellationRequested)
            {
                var location = await GetAsync(connection, client, ClientInterface, "Location").ConfigureAwait(false);
                // The path is "/" until the service has a location; a reply of another type is
                // treated the same way and tried again at the next poll.
                string path = location.Type == VariantValueType.ObjectPath ? location.GetObjectPath().ToString() : "/";
                if (path != "/")
                {
                    // Both coordinates are read from the same location object, so they belong to
                    // one fix.
                    double lat = (await GetAsync(connection, path, LocationInterface, "Latitude").ConfigureAwait(false)).GetDouble();
                    double lon = (await GetAsync(connection, path, LocationInterface, "Longitude").ConfigureAwait(false)).GetDouble();
                    // A reading outside these ranges, such as latitude 91, is dropped and the
                    // previous fix stays.
                    if (double.IsFinite(lat) && double.IsFinite(lon) && Math.Abs(lat) <= 90 && Math.Abs(lon) <= 180)
                        lock (gate) fix = (lat, lon);
                }
                // Cancelling during the delay throws OperationCanceledException, which the empty
                // catch below takes as a normal stop.
                await Task.Delay(PollEvery, token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is DBusExceptionBase or ObjectDisposedException or InvalidOperationException)
        {
            // Refusal and absence are told apart by the D-Bus error name; other failures carry the
            // exception's message.
            Problem = e is DBusErrorReplyException r && r.ErrorName == "org.freedesktop.DBus.Error.AccessDenied"
                ? "the location service does not let this user read the location"
                : e is DBusErrorReplyException r2 && r2.ErrorName is "org.freedesktop.DBus.Error.ServiceUnknown" or "org.freedesktop.DBus.Error.NameHasNoOwner"
                    ? "the location service (geoclue) is not running"
                    : "the location service failed: " + e.Message;
            GyrodialApp.GDebug.LogFormat("GeoClue: {0}", Problem);
        }
    }

    static MessageBuffer Call(DBusConnection connection, string path, string iface, string member)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: BusName, path: path, @interface: iface, member: member);
        return writer.CreateMessage();
    }

    /// <summary>
    /// The "ssv" body is interface, property, value, written in that order. The value's own type
    /// travels in the variant, so the accuracy level has to stay a uint.
    /// </summary>
    static Task SetAsync(DBusConnection connection, string path, string property, VariantValue value)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: BusName, path: path, @interface: PropertiesInterface, member: "Set", signature: "ssv");
        writer.WriteString(ClientInterface);
        writer.WriteString(property);
        writer.WriteVariant(value);
        return connection.CallMethodAsync(writer.CreateMessage());
    }

    static Task<VariantValue> GetAsync(DBusConnection connection, string path, string iface, string property)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: BusName, path: path, @interface: PropertiesInterface, member: "Get", signature: "ss");
        writer.WriteString(iface);
        writer.WriteString(property);
        return connection.CallMethodAsync(writer.CreateMessage(), (Message m, object? _) => m.GetBodyReader().ReadVariantValue());
    }

    /// <summary>Stops polling; the loop ends on its own at its next bus call or delay.</summary>
    public void Dispose() => stop.Cancel();
}
