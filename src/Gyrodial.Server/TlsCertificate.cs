using System.Security.Cryptography.X509Certificates;

namespace Gyrodial.Server;

/// <summary>The certificate an https address needs; the application insists on https for any
/// server that is not on loopback.</summary>
public static class TlsCertificate
{
    /// <summary>The configured certificate, or null when no address is https.</summary>
    public static X509Certificate2? Load(ServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var https = settings.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Any(u => u.StartsWith("https://", StringComparison.OrdinalIgnoreCase));
        if (!https)
            return null;
        var file = settings.CertificateFile;
        if (string.IsNullOrWhiteSpace(file))
            throw new ArgumentException("an https address needs a certificate (--cert FILE, and --cert-key FILE for a PEM key)");
        if (!File.Exists(file))
            throw new FileNotFoundException($"certificate file '{file}' does not exist");
        var ext = Path.GetExtension(file).ToLowerInvariant();
        if (ext is ".pfx" or ".p12")
            return X509CertificateLoader.LoadPkcs12FromFile(file, settings.CertificatePassword);
        var key = string.IsNullOrWhiteSpace(settings.CertificateKeyFile) ? null : settings.CertificateKeyFile;
        if (key is not null && !File.Exists(key))
            throw new FileNotFoundException($"certificate key file '{key}' does not exist");
        return X509Certificate2.CreateFromPemFile(file, key);
    }
}
