using System.Diagnostics;

namespace Gyrodial.Toolkit;

/// <summary>
/// Where the application may write. <see cref="Configure"/> once at start-up; the data
/// directory is then the override when one is given, else
/// <c>$XDG_DATA_HOME/&lt;company&gt;/&lt;product&gt;</c> (XDG_DATA_HOME defaulting to
/// ~/.local/share; on Windows <c>%LOCALAPPDATA%\&lt;company&gt;\&lt;product&gt;</c>).
/// It is created on first use, private to the user (mode 0700) when this creates it.
/// </summary>
public static class AppPaths
{
    private const UnixFileMode PrivateDirectory = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private static readonly object Lock = new();
    private static string? _company;
    private static string? _product;
    private static string? _override;
    private static string? _dataDirectory;
    private static string? _pictures;

    public static void Configure(string company, string product, string? overrideDir = null)
    {
        CheckName(company, nameof(company));
        CheckName(product, nameof(product));
        lock (Lock)
        {
            _company = company;
            _product = product;
            _override = string.IsNullOrWhiteSpace(overrideDir) ? null : Path.GetFullPath(overrideDir);
            _dataDirectory = null;
        }
    }

    /// <summary>
    /// The writable directory, created on first use. When it cannot be created a warning is
    /// logged and the path is still returned; writes into it then fail with their own warnings.
    /// </summary>
    public static string DataDirectory
    {
        get
        {
            lock (Lock)
            {
                if (_dataDirectory != null) return _dataDirectory;
                if (_company == null || _product == null)
                    throw new InvalidOperationException("AppPaths.Configure must be called before the data directory is used");
                string dir = _override ?? DefaultDataDirectory(_company, _product);
                EnsureDirectory(dir);
                _dataDirectory = dir;
                return dir;
            }
        }
    }

    /// <summary>The preference store's file in the data directory.</summary>
    public static string PreferenceFile => Path.Combine(DataDirectory, "prefs.json");

    /// <summary>
    /// The user's pictures directory: what <c>xdg-user-dir PICTURES</c> names, else ~/Pictures
    /// (on Windows the known Pictures folder). Not created here.
    /// </summary>
    public static string PicturesDirectory
    {
        get
        {
            lock (Lock)
            {
                if (_pictures != null) return _pictures;
                _pictures = OperatingSystem.IsWindows()
                    ? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures)
                    : ResolvePictures("xdg-user-dir", HomeDirectory());
                return _pictures;
            }
        }
    }

    internal static string DefaultDataDirectory(string company, string product)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), company, product);
        return XdgDataDirectory(company, product, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), HomeDirectory());
    }

    internal static string XdgDataDirectory(string company, string product, string? xdgDataHome, string home)
    {
        // The XDG rules: an empty or relative value counts as unset.
        string root = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(root, company, product);
    }

    /// <summary>Asks <paramref name="tool"/> for the pictures directory; ~/Pictures when it cannot say.</summary>
    internal static string ResolvePictures(string tool, string home)
    {
        string fallback = Path.Combine(home, "Pictures");
        try
        {
            var info = new ProcessStartInfo(tool)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("PICTURES");
            using var process = Process.Start(info);
            if (process == null) return fallback;
            var output = new System.Text.StringBuilder();
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Append(e.Data).Append('\n'); };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return fallback;
            }
            process.WaitForExit(); // lets the output events finish
            string dir;
            lock (output) dir = output.ToString().Trim();
            // The tool answers with the home directory itself when no pictures directory is set.
            if (process.ExitCode != 0 || dir.Length == 0 || !Path.IsPathRooted(dir)
                || Path.TrimEndingDirectorySeparator(dir) == Path.TrimEndingDirectorySeparator(home))
                return fallback;
            return dir;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return fallback;
        }
    }

    private static string HomeDirectory()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }

    private static void EnsureDirectory(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) return;
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, PrivateDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"data directory {dir} cannot be created: {e.Message}");
        }
    }

    private static void CheckName(string name, string param)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name, param);
        if (name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('/') || name.Contains('\\'))
            throw new ArgumentException($"'{name}' cannot be a directory name", param);
    }
}
