using System.Globalization;

namespace Gyrodial.Desktop;

/// <summary>Whether a touch screen is attached, from the kernel's list of input devices.</summary>
public static class TouchScreens
{
    const string DeviceList = "/proc/bus/input/devices";

    /// <summary>INPUT_PROP_DIRECT: the device's coordinates are the screen's (a touch screen, not a touchpad).</summary>
    const ulong PropDirect = 0x2;

    public static bool Present()
    {
        try
        {
            return File.Exists(DeviceList) && AnyDirect(File.ReadAllText(DeviceList));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True when one device block has both absolute axes and the direct-input property.</summary>
    public static bool AnyDirect(string devices)
    {
        ArgumentNullException.ThrowIfNull(devices);
        foreach (var block in devices.Split("\n\n", StringSplitOptions.RemoveEmptyEntries))
        {
            bool direct = false, absolute = false;
            foreach (var raw in block.Split('\n'))
            {
                var line = raw.Trim();
                if (line.StartsWith("B: PROP=", StringComparison.Ordinal)) direct = (LowWord(line[8..]) & PropDirect) != 0;
                else if (line.StartsWith("B: ABS=", StringComparison.Ordinal)) absolute = LowWord(line[7..]) != 0;
            }
            if (direct && absolute) return true;
        }
        return false;
    }

    /// <summary>The bit masks are hex words, highest first: the last holds the low bits.</summary>
    static ulong LowWord(string mask)
    {
        var words = mask.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return words.Length > 0 && ulong.TryParse(words[^1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }
}
