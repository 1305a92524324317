/*
 * Answers D-Bus calls for a compass object over a connection of its own, so that a heading source
 * can be tested without a sensor daemon. Start connects, registers the object and takes the bus
 * name; HandleMethodAsync then serves property reads and the claim and release calls, and Emit
 * announces a new heading as a signal. Calls arrive on the connection's side while the test emits
 * and reads the counters, so the heading and both counts are shared under one lock.
 */
using Tmds.DBus.Protocol;

namespace Gyrodial.Desktop.Tests;

/// <summary>Stands in for iio-sensor-proxy's compass object on a test bus.</summary>
sealed class FakeSensorProxy : IPathMethodHandler, IDisposable
{
    readonly DBusConnection connection;
    readonly object gate = new();
    double heading;
    int claims, releases;

    FakeSensorProxy(DBusConnection connection, bool hasCompass, double heading)
    {
        this.connection = connection;
        HasCompass = hasCompass;
        this.heading = heading;
    }

    /// <summary>
    /// Puts the stand-in on the bus. Done on a pool thread and waited for, so that the caller does not
    /// go on running on the stand-in's own message loop (an awaited call may resume there) and block it.
    /// </summary>
    public static FakeSensorProxy Start(string address, bool hasCompass, double heading)
    {
        var start = Task.Run(() => StartAsync(address, hasCompass, heading));
        // Wait rethrows a failed start as an AggregateException; only a start still running after
        // 10 seconds becomes the TimeoutException.
        if (!start.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the stand-in proxy did not get onto the bus");
        return start.Result;
    }

    static async Task<FakeSensorProxy> StartAsync(string address, bool hasCompass, double heading)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var proxy = new FakeSensorProxy(connection, hasCompass, heading);
        // The handler is added before the name is requested, so that whoever sees the name appear
        // finds the object already answering.
        connection.AddMethodHandler(proxy);
        await connection.RequestNameAsync(IioHeadingSource.BusName, RequestNameOptions.Default);
        return proxy;
    }

    public bool HasCompass { get; }
    public int Claims { get { lock (gate) return claims; } }
    public int Releases { get { lock (gate) return releases; } }

    public string Path => IioHeadingSource.CompassPath;
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        switch (request.InterfaceAsString, request.MemberAsString)
        {
            case ("org.freedesktop.DBus.Properties", "Get"):
            {
                var reader = request.GetBodyReader();
                string iface = reader.ReadString();
                string name = reader.ReadString();
                // Null stands for a property this object does not have. The nullable casts keep
                // the default arm null rather than an empty variant.
                VariantValue? value = (iface, name) switch
                {
                    (IioHeadingSource.CompassInterface, "HasCompass") => (VariantValue?)VariantValue.Bool(HasCompass),
                    (IioHeadingSource.CompassInterface, "CompassHeading") => VariantValue.Double(Heading()),
                    _ => default(VariantValue?),
                };
                if (value is not VariantValue v)
                {
                    context.ReplyError("org.freedesktop.DBus.Error.InvalidArgs", "no such property");
                    break;
                }
                // Get answers with a variant whatever the property's type, so a heading of 90 goes
                // out as a variant holding a double.
                using var writer = context.CreateReplyWriter("v");
                writer.WriteVariant(v);
                context.Reply(writer.CreateMessage());
                break;
            }
            case (IioHeadingSource.CompassInterface, "ClaimCompass"):
                // Claims are only counted: reads are answered and signals sent whether or not
                // anyone holds one.
                lock (gate) claims++;
                ReplyEmpty(context);
                break;
            case (IioHeadingSource.CompassInterface, "ReleaseCompass"):
                lock (gate) releases++;
                ReplyEmpty(context);
                break;
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return default;
    }

    static void ReplyEmpty(MethodContext context)
    {
        using var writer = context.CreateReplyWriter(null);
        context.Reply(writer.CreateMessage());
    }

    double Heading() { lock (gate) return heading; }

    /// <summary>Changes the heading and announces it, as the proxy does.</summary>
    public void Emit(double value)
    {
        // Stored before the signal goes out, so a client that reads CompassHeading on hearing it
        // gets the new value.
        lock (gate) heading = value;
        using var writer = connection.GetMessageWriter();
        // The body must follow the signature's order: interface name, dictionary of changed
        // values, then the names of invalidated properties, here none.
        writer.WriteSignalHeader(path: Path, @interface: "org.freedesktop.DBus.Properties",
            member: "PropertiesChanged", signature: "sa{sv}as");
        writer.WriteString(IioHeadingSource.CompassInterface);
        var dict = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("CompassHeading");
        writer.WriteVariant(VariantValue.Double(value));
        writer.WriteDictionaryEnd(dict);
        writer.WriteArray(Array.Empty<string>());
        connection.TrySendMessage(writer.CreateMessage());
    }

    public void Dispose() => connection.Dispose();
}
