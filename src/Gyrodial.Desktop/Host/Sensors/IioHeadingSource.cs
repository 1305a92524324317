using Tmds.DBus.Protocol;

// Opening, claiming and releasing wait, bounded by Timeout, for the bus: they run once at
// start-up and shut-down, outside the frame loop, and callers rely on them having happened.
#pragma warning disable RS0030

namespace Gyrodial.Desktop;

/// <summary>
/// The compass of Linux's iio-sensor-proxy, over the system bus. The proxy only runs the compass while
/// a client holds a claim, so the claim is taken at start and given back at stop.
/// </summary>
public sealed class IioHeadingSource : HeadingSource
{
    public const string BusName = "net.hadess.SensorProxy";
    public const string CompassPath = "/net/hadess/SensorProxy/Compass";
    public const string CompassInterface = "net.hadess.SensorProxy.Compass";
    const string PropertiesInterface = "org.freedesktop.DBus.Properties";

    /// <summary>How long opening, claiming and releasing may take before the proxy counts as absent.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    readonly DBusConnection connection;
    volatile IDisposable? watch;
    volatile bool claimed;

    IioHeadingSource(DBusConnection connection, int flags) : base("iio", flags) => this.connection = connection;

    /// <summary>
    /// Connects to the bus (the system bus when <paramref name="busAddress"/> is null) and asks the proxy
    /// whether it has a compass. Any failure comes back as a message saying why.
    /// </summary>
    public static IioHeadingSource? Open(string? busAddress, int flags, out string? error)
    {
        error = null;
        string? address = busAddress ?? DBusAddress.System;
        if (string.IsNullOrEmpty(address))
        {
            error = "no system bus address is known";
            return null;
        }
        var connection = new DBusConnection(address);
        try
        {
            var probe = Task.Run(async () =>
            {
                await connection.ConnectAsync().ConfigureAwait(false);
                return await GetPropertyAsync(connection, "HasCompass").ConfigureAwait(false);
            });
            if (!probe.Wait(Timeout))
            {
                error = $"iio-sensor-proxy did not answer within {Timeout.TotalSeconds:0} s";
            }
            else if (probe.Result.Type != VariantValueType.Bool || !probe.Result.GetBool())
            {
                error = "iio-sensor-proxy reports no compass";
            }
            else
            {
                return new IioHeadingSource(connection, flags);
            }
        }
        catch (AggregateException e)
        {
            error = Describe(e.GetBaseException());
        }
        connection.Dispose();
        return null;
    }

    /// <summary>
    /// The report for a compass heading in degrees, or null when the value is no usable heading
    /// (the proxy gives a negative value while it has no reading).
    /// </summary>
    public static HeadingReport? ReportFor(double heading) =>
        double.IsFinite(heading) && heading >= 0 ? new HeadingReport(Heading: heading) : null;

    /// <summary>The report for a CompassHeading property value, or null when it is not a usable heading.</summary>
    public static HeadingReport? ReportFor(VariantValue value) => value.Type switch
    {
        VariantValueType.Double => ReportFor(value.GetDouble()),
        VariantValueType.Variant => ReportFor(value.GetVariantValue()),
        _ => null,
    };

    protected override void OnStart()
    {
        var start = Task.Run(async () =>
        {
            watch = await connection.WatchPropertiesChangedAsync(
                BusName, CompassPath, CompassInterface,
                (Message m, object? _) => ReadChange(m),
                (Notification<(HeadingReport? Report, bool Invalidated)> n) => OnChange(n),
                ObserverFlags.None, emitOnCapturedContext: false, state: null).ConfigureAwait(false);
            await CallAsync(connection, "ClaimCompass").ConfigureAwait(false);
            claimed = true;
            await RefreshAsync().ConfigureAwait(false);
        });
        try
        {
            if (!start.Wait(Timeout)) Log.Warning($"iio: claiming the compass takes longer than {Timeout.TotalSeconds:0} s; headings come when it answers");
        }
        catch (AggregateException e)
        {
            Log.Warning($"iio: cannot claim the compass: {Describe(e.GetBaseException())}");
        }
    }

    protected override void OnStop()
    {
        watch?.Dispose();
        if (claimed)
        {
            try
            {
                CallAsync(connection, "ReleaseCompass").Wait(Timeout);
            }
            catch (AggregateException)
            {
                // The proxy drops the claim of a closed connection by itself.
            }
        }
        connection.Dispose();
    }

    protected override void OnMethodChanged(int method)
    {
        // The proxy has only the magnetic compass; it stands in for whichever method was chosen.
        if (method == 0) Log.Info("iio: the direction sensor is not offered; the compass serves instead");
    }

    void OnChange(Notification<(HeadingReport? Report, bool Invalidated)> n)
    {
        if (n.Type != NotificationType.Value)
        {
            if (n.Type is not NotificationType.ObserverDisposed && !Stopped)
                Log.Warning($"iio: compass updates stopped ({n.Type}{(n.IsCompletion ? ": " + n.CompletionReason.Message : "")})");
            return;
        }
        if (!Running) return;
        var change = n.Value;
        if (change.Report != null) Publish(change.Report);
        else if (change.Invalidated) _ = RefreshAsync();
    }

    async Task RefreshAsync()
    {
        try
        {
            var report = ReportFor(await GetPropertyAsync(connection, "CompassHeading").ConfigureAwait(false));
            if (report != null && Running) Publish(report);
        }
        catch (Exception e) when (e is DBusExceptionBase or ObjectDisposedException)
        {
            if (!Stopped) Log.Warning($"iio: cannot read the heading: {e.Message}");
        }
    }

    // PropertiesChanged: interface, changed properties, names of properties that changed without a value.
    static (HeadingReport?, bool) ReadChange(Message message)
    {
        var reader = message.GetBodyReader();
        reader.ReadString();
        var changed = reader.ReadDictionaryOfStringToVariantValue();
        var invalidated = reader.ReadArrayOfString();
        HeadingReport? report = changed.TryGetValue("CompassHeading", out var v) ? ReportFor(v) : null;
        return (report, Array.IndexOf(invalidated, "CompassHeading") >= 0);
    }

    static Task<VariantValue> GetPropertyAsync(DBusConnection connection, string property)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: BusName, path: CompassPath, @interface: PropertiesInterface,
            member: "Get", signature: "ss");
        writer.WriteString(CompassInterface);
        writer.WriteString(property);
        return connection.CallMethodAsync(writer.CreateMessage(),
            (Message m, object? _) => m.GetBodyReader().ReadVariantValue());
    }

    static Task CallAsync(DBusConnection connection, string method)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: BusName, path: CompassPath, @interface: CompassInterface, member: method);
        return connection.CallMethodAsync(writer.CreateMessage());
    }

    static string Describe(Exception e) => e switch
    {
        DBusConnectFailedException => $"no system bus ({e.Message})",
        DBusErrorReplyException r when r.ErrorName is "org.freedesktop.DBus.Error.ServiceUnknown" or "org.freedesktop.DBus.Error.NameHasNoOwner"
            => "iio-sensor-proxy is not running",
        DBusErrorReplyException r when r.ErrorName is "org.freedesktop.DBus.Error.UnknownObject" or "org.freedesktop.DBus.Error.UnknownInterface"
            or "org.freedesktop.DBus.Error.UnknownMethod" or "org.freedesktop.DBus.Error.UnknownProperty" or "org.freedesktop.DBus.Error.InvalidArgs"
            => "iio-sensor-proxy offers no compass",
        DBusErrorReplyException r when r.ErrorName is "org.freedesktop.DBus.Error.AccessDenied"
            => "iio-sensor-proxy does not let this user read the compass",
        DBusErrorReplyException r => $"iio-sensor-proxy answered {r.ErrorName}: {r.ErrorMessage}",
        _ => e.Message,
    };
}
