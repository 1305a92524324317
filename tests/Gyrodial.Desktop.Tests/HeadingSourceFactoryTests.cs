/*
 * Tests how HeadingSourceFactory.Create turns a sensor setting into a source with its flags, or
 * into null and an error message. The sources are created, inspected and disposed, but Start is
 * not called. The default-sensor test points the factory's static bus settings at a path of its
 * own and puts them back afterwards, since the whole process shares them.
 */
namespace Gyrodial.Desktop.Tests;

public class HeadingSourceFactoryTests
{
    /// <summary>
    /// The GUID in the name keeps tests that run at the same time apart. The caller deletes the
    /// file.
    /// </summary>
    static string ReplayFile()
    {
        string path = Path.Combine(Path.GetTempPath(), $"gyrodial-flags-{Guid.NewGuid():N}.jsonl");
        File.WriteAllText(path, "{\"heading\": 1}\n");
        return path;
    }

    /// <summary>
    /// FILE is replaced by a real path at run time, since attribute arguments must be constants.
    /// Null flags leave the source's own value, 7 for the sensors and 0 for none; a given number
    /// wins, even 0.
    /// </summary>
    [Theory]
    [InlineData("none", null, typeof(NoHeadingSource), 0)]
    [InlineData("", null, typeof(NoHeadingSource), 0)]
    [InlineData("sim", null, typeof(SimHeadingSource), 7)]
    [InlineData("SIM", 1, typeof(SimHeadingSource), 1)]
    [InlineData("replay:FILE", null, typeof(ReplayHeadingSource), 7)]
    [InlineData("replay:FILE", 2, typeof(ReplayHeadingSource), 2)]
    [InlineData("replay:FILE", 0, typeof(ReplayHeadingSource), 0)]
    [InlineData("udp:0", null, typeof(UdpHeadingSource), 7)]
    [InlineData("udp:0", 6, typeof(UdpHeadingSource), 6)]
    [InlineData("none", 3, typeof(NoHeadingSource), 3)]
    [InlineData("phone", null, typeof(PhoneHeadingSource), 7)]
    public void Sources_answer_their_flags_unless_overridden(string sensor, int? flags, Type type, int expected)
    {
        string? file = sensor.Contains("FILE") ? ReplayFile() : null;
        try
        {
            // Declared inside the try, so the source is disposed before the finally block deletes
            // a file it may have open.
            using var source = HeadingSourceFactory.Create(file != null ? sensor.Replace("FILE", file) : sensor, flags, null, out var error);
            Assert.Null(error);
            Assert.IsType(type, source);
            Assert.Equal(expected, source!.Flags);
        }
        finally
        {
            if (file != null) File.Delete(file);
        }
    }

    /// <summary>
    /// Port 0 is valid but -1 and 70000 are not, and the bind address must be a numeric IP, so even
    /// localhost is refused. sim and phone take nothing after a colon.
    /// </summary>
    [Theory]
    [InlineData("udp:abc", null, null, "udp wants a port number")]
    [InlineData("udp:", null, null, "udp wants a port number")]
    [InlineData("udp:-1", null, null, "udp wants a port number")]
    [InlineData("udp:70000", null, null, "udp wants a port number")]
    [InlineData("udp:0", null, "localhost", "not an IP address")]
    [InlineData("udp:0", null, "300.1.1.1", "not an IP address")]
    [InlineData("replay:", null, null, "replay wants a file")]
    [InlineData("replay:/no/such/dir/heading.jsonl", null, null, "does not exist")]
    [InlineData("unknown", null, null, "unknown sensor source 'unknown'")]
    [InlineData("sim:fast", null, null, "unknown sensor source")]
    [InlineData("phone:1", null, null, "unknown sensor source")]
    [InlineData("sim", 8, null, "sensor flags must be 0 to 7")]
    [InlineData("sim", -1, null, "sensor flags must be 0 to 7")]
    public void Bad_sensor_values_are_clear_errors(string sensor, int? flags, string? bind, string message)
    {
        var source = HeadingSourceFactory.Create(sensor, flags, bind, out var error);
        Assert.Null(source);
        Assert.NotNull(error);
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData(true, "iio")]
    [InlineData(false, "none")]
    public void Without_a_sensor_named_the_iio_compass_is_tried_where_a_system_bus_runs(bool bus, string expected)
    {
        string socket = Path.Combine(Path.GetTempPath(), $"gyrodial-bus-{Guid.NewGuid():N}");
        string before = HeadingSourceFactory.SystemBusSocket;
        string? address = HeadingSourceFactory.IioBusAddress;
        HeadingSourceFactory.SystemBusSocket = socket;
        HeadingSourceFactory.IioBusAddress = $"unix:path={socket}";
        try
        {
            // An ordinary file is enough for the default to become iio, but nothing can connect to
            // it. Create therefore logs a warning and falls back to NoHeadingSource.
            if (bus) File.WriteAllText(socket, "");
            Assert.Equal(expected, HeadingSourceFactory.DefaultSensor);
            // In place before Create, because that call logs the warning.
            using var log = new LogCapture();
            using var source = HeadingSourceFactory.Create(null, null, null, out var error);
            Assert.Null(error);
            Assert.IsType<NoHeadingSource>(source);
            // Only the iio attempt has something to say about the missing proxy.
            Assert.Equal(bus, log.Warnings.Any(w => w.Contains("iio compass unavailable")));
        }
        finally
        {
            HeadingSourceFactory.SystemBusSocket = before;
            HeadingSourceFactory.IioBusAddress = address;
            // Does nothing when the file was never written, as in the row without a bus.
            File.Delete(socket);
        }
    }

    [Fact]
    public void The_chosen_method_is_remembered()
    {
        using var source = HeadingSourceFactory.Create("sim", null, null, out _)!;
        // -1 means that no method has been chosen yet.
        Assert.Equal(-1, source.Method);
        source.SetMagnetic(1);
        Assert.Equal(1, source.Method);
    }
}
