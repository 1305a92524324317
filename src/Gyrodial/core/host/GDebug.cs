namespace GyrodialApp;

/// <summary>The application log: on Android (and so on Linux) each line goes to the host's log file.</summary>
public static class GDebug
{
    public static void LogFormat(string format, params object?[] args)
    {
        string message = Format(format, args);
        switch (GApp.PLATFORM)
        {
            case "Android":
                PlatformUtils.CommC2PInt("write_log", 0, message);
                break;
            default:
                if (GApp.IsEditor)
                    Console(message);
                break;
        }
    }

    public static void AssertFormat(bool condition, string format, params object?[] args)
    {
    }

    /// <summary>Fills the placeholders; a format that cannot be filled is logged as it stands.</summary>
    internal static string Format(string? format, params object?[]? args)
    {
        if (format == null)
            return "";
        if (args == null || args.Length == 0)
            return format;
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>The development console.</summary>
    internal static void Console(string message) => Log.Info(message);

    internal static void Error(string message) => Log.Error(message);
}
