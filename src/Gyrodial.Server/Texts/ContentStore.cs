using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Gyrodial.Server.Logging;
using Microsoft.Extensions.Logging;

namespace Gyrodial.Server.Texts;

/// <summary>The server's content: the configuration sections and the named texts. A file in the
/// operator's folder wins over the shipped file of the same name, so an operator overrides only
/// what they change. Files are re-read when they change (checked at most once a second).</summary>
public sealed partial class ContentStore
{
    public const string ConfigFile = "config.json";
    public const string TextsFolder = "texts";

    /// <summary>The sections of a "config" reply, in reply order.</summary>
    public static readonly string[] SectionNames = ["config", "union", "price", "notice", "update"];

    /// <summary>A text is sent as Base64 inside a reply that the client takes up to 1 MiB.</summary>
    public const int MaxTextBytes = 512 * 1024;

    private static readonly TimeSpan RecheckEvery = TimeSpan.FromSeconds(1);

    private readonly string? _operatorDir;
    private readonly string _shippedDir;
    private readonly ILogger _log;
    private readonly TimeProvider _time;
    private readonly Lock _gate = new();
    private ConfigContent? _config;
    private FileStamp _configStamp;
    private long _configCheckedAt = long.MinValue;
    private readonly Dictionary<string, (FileStamp Stamp, ResourceText Text)> _texts = [];

    public ContentStore(string? operatorDir, ILogger log, TimeProvider? time = null)
    {
        _operatorDir = string.IsNullOrWhiteSpace(operatorDir) ? null : Path.GetFullPath(operatorDir);
        if (_operatorDir is not null && !Directory.Exists(_operatorDir))
            throw new DirectoryNotFoundException($"content folder '{_operatorDir}' does not exist");
        _shippedDir = ShippedDir;
        _log = log;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The content shipped beside the server's assembly.</summary>
    public static string ShippedDir =>
        Path.Combine(Path.GetDirectoryName(typeof(ContentStore).Assembly.Location) ?? AppContext.BaseDirectory, "ServerContent");

    /// <summary>Loads the configuration once, so a broken file stops the start with a clear message.</summary>
    public void Validate()
    {
        var path = Find(ConfigFile) ?? throw new FileNotFoundException($"no {ConfigFile} in the content folders");
        _ = ConfigContent.Parse(File.ReadAllBytes(path), path);
        _ = Config;
    }

    /// <summary>The current configuration sections (the last good ones when a changed file is broken).</summary>
    public ConfigContent Config
    {
        get
        {
            // The common case takes no lock: a recent check stands for a second.
            var cached = Volatile.Read(ref _config);
            if (cached is not null && _time.GetElapsedTime(Volatile.Read(ref _configCheckedAt)) < RecheckEvery)
                return cached;
            lock (_gate)
            {
                var now = _time.GetTimestamp();
                if (_config is not null && _time.GetElapsedTime(_configCheckedAt, now) < RecheckEvery)
                    return _config;
                var path = Find(ConfigFile);
                var stamp = FileStamp.Of(path);
                if (_config is null || stamp != _configStamp)
                {
                    try
                    {
                        if (path is null)
                            throw new FileNotFoundException($"no {ConfigFile} in the content folders");
                        Volatile.Write(ref _config, ConfigContent.Parse(File.ReadAllBytes(path), path));
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
                    {
                        if (_config is null)
                            throw;
                        ServerLog.ContentUnreadable(_log, ConfigFile, e.GetType().Name);
                    }
                    _configStamp = stamp;
                }
                Volatile.Write(ref _configCheckedAt, now);
                return _config;
            }
        }
    }

    /// <summary>The named text with its time stamp, or null when there is no such text.</summary>
    public ResourceText? Text(string name)
    {
        if (!TextNamePattern().IsMatch(name))
            return null;
        var path = Find(Path.Combine(TextsFolder, name + ".txt"));
        if (path is null)
            return null;
        var stamp = FileStamp.Of(path);
        lock (_gate)
        {
            if (_texts.TryGetValue(name, out var cached) && cached.Stamp == stamp)
                return cached.Text;
        }
        var info = new FileInfo(path);
        if (info.Length > MaxTextBytes)
            throw new InvalidDataException($"text '{name}' is larger than {MaxTextBytes} bytes");
        var bytes = File.ReadAllBytes(path);
        var text = new UTF8Encoding(false, true).GetString(bytes).TrimStart('\uFEFF');
        var time = info.LastWriteTimeUtc.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var result = new ResourceText(name, text, time);
        lock (_gate)
            _texts[name] = (stamp, result);
        return result;
    }

    /// <summary>The operator's file at <paramref name="relative"/>, else the shipped one; null when neither exists.</summary>
    public string? FindFile(string relative) => Find(relative);

    private string? Find(string relative)
    {
        if (_operatorDir is not null)
        {
            var own = Path.Combine(_operatorDir, relative);
            if (File.Exists(own))
                return own;
        }
        var shipped = Path.Combine(_shippedDir, relative);
        return File.Exists(shipped) ? shipped : null;
    }

    [GeneratedRegex("^[a-z][a-z0-9_]{0,31}$", RegexOptions.CultureInvariant)]
    private static partial Regex TextNamePattern();

    private readonly record struct FileStamp(string? Path, long Length, DateTime Written)
    {
        public static FileStamp Of(string? path)
        {
            if (path is null)
                return default;
            var info = new FileInfo(path);
            return info.Exists ? new FileStamp(path, info.Length, info.LastWriteTimeUtc) : default;
        }
    }
}
