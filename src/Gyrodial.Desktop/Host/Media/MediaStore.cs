using System.Diagnostics;
using GyrodialApp;

namespace Gyrodial.Desktop;

/// <summary>
/// The desktop's public media folders: "get_api", "check_pub_dir" and "save_media". Pictures go to
/// the XDG pictures folder (<c>xdg-user-dir PICTURES</c>, else ~/Pictures) under main/sub, and a
/// picture already there is never overwritten: the copy takes the next free name.
/// </summary>
public sealed class MediaStore
{
    /// <summary>Overrides the pictures folder (for trial runs that must not touch the user's own).</summary>
    public const string PicturesEnvironment = "GYRODIAL_PICTURES_DIR";

    public const int Saved = 1, FileMissing = -1, WriteRefused = -2;

    readonly Func<string> picturesDir;
    readonly Action<string> log;
    string? resolved;

    /// <summary><paramref name="picturesDir"/> fixes the pictures folder; none finds it from the environment.</summary>
    public MediaStore(string? picturesDir = null, Action<string>? log = null)
    {
        this.picturesDir = picturesDir != null ? () => picturesDir : FindPicturesDir;
        this.log = log ?? (_ => { });
    }

    /// <summary>The desktop has no API levels; 0 keeps the storage-permission path, which the desktop grants.</summary>
    public static int GetApi() => 0;

    public string PicturesDir => resolved ??= picturesDir();

    /// <summary>Non-zero when the public folder exists or was created.</summary>
    public int CheckPubDir(string json)
    {
        var arg = JsonValue.Parse(json);
        if (arg == null || !arg.IsObject) return 0;
        var dir = PubDir(arg["pub"]?.AsString ?? "");
        if (dir == null) return 0;
        if (Directory.Exists(dir)) return 1;
        if (arg["mkdir"] is not { IsBool: true, AsBool: true }) return 0;
        try
        {
            Directory.CreateDirectory(dir);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"check_pub_dir: {dir} cannot be made: {e.Message}");
            return 0;
        }
    }

    /// <summary>Copies the file into pub/main/sub/fname: 1 saved, −1 no such file, −2 refused.</summary>
    public int SaveMedia(string json)
    {
        var arg = JsonValue.Parse(json);
        if (arg == null || !arg.IsObject) return WriteRefused;
        string path = arg["path"]?.AsString ?? "";
        if (path.Length == 0 || !File.Exists(path)) return FileMissing;
        string main = arg["main"]?.AsString ?? "", sub = arg["sub"]?.AsString ?? "", fname = arg["fname"]?.AsString ?? "";
        var pub = PubDir(arg["pub"]?.AsString ?? "");
        // Names come from the application, but each must stay one plain path segment.
        if (pub == null || !SafeSegment(main) || !SafeSegment(sub) || !SafeSegment(fname))
        {
            log($"save_media: refused names pub/main/sub/fname in {json}");
            return WriteRefused;
        }
        string dir = Path.Combine(pub, main, sub);
        try
        {
            Directory.CreateDirectory(dir);
            string saved = CopyToFreeName(path, dir, fname);
            log("save_media: saved " + saved);
            CopyBeside(arg["beside"]?.AsString, saved);
            return Saved;
        }
        catch (FileNotFoundException)
        {
            return FileMissing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"save_media: {dir}: {e.Message}");
            return WriteRefused;
        }
    }

    /// <summary>
    /// A companion file (the facts of a saved plan) under the picture's own name with its own
    /// extension, so the two stay together whatever free name the picture took. Never replaces a file.
    /// </summary>
    void CopyBeside(string? companion, string saved)
    {
        if (string.IsNullOrEmpty(companion)) return;
        if (!File.Exists(companion))
        {
            log($"save_media: the file to put beside {saved} is missing: {companion}");
            return;
        }
        string target = Path.ChangeExtension(saved, Path.GetExtension(companion));
        try
        {
            CopyWhole(companion, target);
            log("save_media: saved " + target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"save_media: {target}: {e.Message}");
        }
    }

    /// <summary>fname, else "name (2).png", "name (3).png" …; the copy never replaces a file, even one appearing meanwhile.</summary>
    static string CopyToFreeName(string source, string dir, string fname)
    {
        string stem = Path.GetFileNameWithoutExtension(fname), ext = Path.GetExtension(fname);
        // The copy is made under a hidden name first and only then given its own, so a picture
        // under its name is always whole, even when the application dies mid-copy.
        string part = PartName(dir, fname);
        File.Copy(source, part, overwrite: false);
        try
        {
            for (int n = 1; n < 10000; n++)
            {
                string target = Path.Combine(dir, n == 1 ? fname : $"{stem} ({n}){ext}");
                if (File.Exists(target)) continue;
                try
                {
                    File.Move(part, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Taken between the look and the move: try the next name.
                }
            }
            throw new IOException($"no free name for {fname} in {dir}");
        }
        finally
        {
            TryDelete(part);
        }
    }

    /// <summary>Copies to <paramref name="target"/> through a hidden part file; never replaces a file.</summary>
    static void CopyWhole(string source, string target)
    {
        string part = PartName(Path.GetDirectoryName(target) ?? ".", Path.GetFileName(target));
        File.Copy(source, part, overwrite: false);
        try
        {
            File.Move(part, target, overwrite: false);
        }
        finally
        {
            TryDelete(part);
        }
    }

    static string PartName(string dir, string fname) => Path.Combine(dir, "." + fname + "." + Guid.NewGuid().ToString("N")[..8] + ".part");

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    string? PubDir(string pub) => pub switch
    {
        "Pictures" or "DCIM" => PicturesDir,
        _ => null,
    };

    static bool SafeSegment(string s) =>
        s.Length > 0 && s != "." && s != ".." && s.IndexOfAny(['/', '\\', '\0']) < 0;

    /// <summary>$GYRODIAL_PICTURES_DIR, else what xdg-user-dir says, else ~/Pictures.</summary>
    static string FindPicturesDir()
    {
        var forced = Environment.GetEnvironmentVariable(PicturesEnvironment);
        if (!string.IsNullOrWhiteSpace(forced)) return forced;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var xdg = AskXdgUserDir();
        // xdg-user-dir answers the home folder itself when no pictures folder is configured.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            && Path.GetFullPath(xdg).TrimEnd('/') != Path.GetFullPath(home).TrimEnd('/'))
            return xdg;
        return Path.Combine(home, "Pictures");
    }

    static string? AskXdgUserDir()
    {
        try
        {
            var info = new ProcessStartInfo("xdg-user-dir")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("PICTURES");
            using var p = Process.Start(info);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(2000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // not installed
        }
    }
}
