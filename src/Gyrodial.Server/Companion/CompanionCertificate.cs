using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Gyrodial.Server.Companion;

/// <summary>
/// The companion listener's own certificate: self-signed, made once and kept in the server's data
/// folder, so a phone that accepted it once keeps recognising it. Remade only when it cannot be
/// read or is about to expire.
/// </summary>
public static class CompanionCertificate
{
    public const string FileName = "companion.pfx";

    private static readonly TimeSpan Lifetime = TimeSpan.FromDays(825);
    private static readonly TimeSpan RenewBefore = TimeSpan.FromDays(30);

    /// <summary>The certificate kept in <paramref name="folder"/>, made (naming <paramref name="addresses"/>) when there is none usable.</summary>
    public static X509Certificate2 LoadOrCreate(string folder, IEnumerable<IPAddress> addresses)
    {
        ArgumentNullException.ThrowIfNull(addresses);
        Storage.PrivateFolder.Create(folder);
        var path = Path.Combine(folder, FileName);
        if (TryLoad(path) is { } kept)
            return kept;
        var made = Create(addresses);
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(temp, options))
            file.Write(made.Export(X509ContentType.Pkcs12));
        File.Move(temp, path, overwrite: true);
        return made;
    }

    /// <summary>The SHA-256 of the certificate as the browsers show it: upper-case hex pairs with colons.</summary>
    public static string Fingerprint(X509Certificate2 certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        var hash = SHA256.HashData(certificate.RawData);
        return string.Join(':', hash.Select(b => b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture)));
    }

    private static X509Certificate2? TryLoad(string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            var cert = X509CertificateLoader.LoadPkcs12FromFile(path, null);
            if (cert.HasPrivateKey && cert.NotAfter.ToUniversalTime() - RenewBefore > DateTime.UtcNow && cert.NotBefore.ToUniversalTime() <= DateTime.UtcNow)
                return cert;
            cert.Dispose();
        }
        catch (CryptographicException)
        {
            // A damaged file is replaced: only this installation's phones trust it.
        }
        return null;
    }

    private static X509Certificate2 Create(IEnumerable<IPAddress> addresses)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Gyrodial companion, O=Tarnwick", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName("localhost");
        foreach (var ip in addresses.Append(IPAddress.Loopback).Append(IPAddress.IPv6Loopback).Distinct())
            san.AddIpAddress(ip);
        request.CertificateExtensions.Add(san.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        using var signed = request.CreateSelfSigned(now.AddDays(-1), now + Lifetime);
        // Through PKCS#12 once, so the key is usable by the TLS stack on every platform.
        return X509CertificateLoader.LoadPkcs12(signed.Export(X509ContentType.Pkcs12), null);
    }
}
