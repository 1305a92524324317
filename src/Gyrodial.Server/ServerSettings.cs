using Microsoft.Extensions.Logging;

namespace Gyrodial.Server;

/// <summary>Everything a server start needs; plain properties so both the desktop and the
/// standalone program fill them the same way.</summary>
public sealed class ServerSettings
{
    /// <summary>The product's published signing template; a remote server and its clients use it
    /// unless both are configured otherwise.</summary>
    public const string DefaultSignTemplate = "tarnwick-gyrodial|{0}|{1}";

    /// <summary>Addresses to listen on, separated by ';'. Port 0 lets the system pick one.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>null: SQLite in <see cref="DataDir"/>; else "sqlite:PATH" or "postgres:CONNECTION".</summary>
    public string? Db { get; set; }

    /// <summary>Writable folder of the server (its SQLite file by default). null: the user's data folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>Operator's content folder; a file found there wins over the shipped one of the same name.</summary>
    public string? ContentDir { get; set; }

    /// <summary>Signing text template with {0} for the receipt and {1} for the rand value.</summary>
    public string SignTemplate { get; set; } = DefaultSignTemplate;

    /// <summary>New topics and replies are shown at once instead of waiting for review (the
    /// embedded server of a single desktop); the demo account's posts wait all the same.</summary>
    public bool ApprovePosts { get; set; }

    /// <summary>Administrator key for the moderation apis; null: no administrator.</summary>
    public string? AdminKey { get; set; }

    /// <summary>TLS certificate for https addresses: a PEM file (with <see cref="CertificateKeyFile"/>,
    /// or holding the key too) or a PKCS#12 file (.pfx/.p12, with <see cref="CertificatePassword"/>).</summary>
    public string? CertificateFile { get; set; }

    public string? CertificateKeyFile { get; set; }

    public string? CertificatePassword { get; set; }

    /// <summary>Sign-in posts ("login", "loginpin", "auth") one client address may make per minute.</summary>
    public int SignInsPerMinute { get; set; } = 20;

    /// <summary>Verifiers of the provider sign-ins by route ("wx", "qq", "hw", "sa"). None ships:
    /// a route without one is refused.</summary>
    public IDictionary<string, Accounts.ISignInVerifier> Verifiers { get; } = new Dictionary<string, Accounts.ISignInVerifier>(StringComparer.Ordinal);

    /// <summary>Extra log destination (the desktop passes its own).</summary>
    public ILoggerProvider? LoggerProvider { get; set; }

    /// <summary>A file the server appends its log lines to.</summary>
    public string? LogFile { get; set; }

    /// <summary>Also log to the console (the standalone server).</summary>
    public bool LogToConsole { get; set; }

    /// <summary>The data folder actually used: <see cref="DataDir"/> or the per-user default.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrWhiteSpace(DataDir))
            return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "Tarnwick", "GyrodialServer");
    }
}
