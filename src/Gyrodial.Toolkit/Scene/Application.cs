namespace Gyrodial.Toolkit;

/// <summary>Process-wide settings: frame rate, platform name, quitting.</summary>
public static class Application
{
    static int targetFrameRate = 60;

    /// <summary>Frames per second the loop aims at; -1 or 0 means as fast as possible.</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            Engine.Current.Backend.SetTargetFrameRate(value);
        }
    }

    /// <summary>The operating system the process runs on: "Windows", "OSX", "Linux", "Android", "iOS" or "Unknown".</summary>
    public static string Platform { get; set; } = OperatingSystemName();

    static string OperatingSystemName() =>
        OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsAndroid() ? "Android"
        : OperatingSystem.IsIOS() ? "iOS"
        : OperatingSystem.IsMacOS() ? "OSX"
        : OperatingSystem.IsLinux() ? "Linux"
        : "Unknown";

    /// <summary>True when running inside a development editor; a desktop build never is.</summary>
    public static bool IsEditor => false;

    public static bool IsHeadless => Graphics.Device.IsHeadless;

    /// <summary>
    /// Asks that the display not sleep while a scene needs it. The window library cannot hold off
    /// the desktop's screen saver, so this is remembered for whoever can act on it.
    /// </summary>
    public static bool KeepScreenOn { get; set; }

    /// <summary>Folder holding the executable and its packaged resources.</summary>
    public static string BaseDirectory { get; set; } = AppContext.BaseDirectory;

    /// <summary>Ends the loop after the current frame.</summary>
    public static void Quit() => Engine.Current.RequestQuit();
}
