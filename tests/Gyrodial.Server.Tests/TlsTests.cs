/*
 * Starts the server on an https address and checks both outcomes: with a certificate file it
 * answers over TLS with that very certificate, and without a usable one the start throws a message
 * naming the cause. The first test makes a self-signed certificate, writes it in the form under
 * test and compares thumbprints with what a client sees in the handshake. Each case works in a
 * temporary folder of its own, deleted in the finally block.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Gyrodial.Server.Tests;

/// <summary>https addresses, which the application requires of any server not on loopback.</summary>
public sealed class TlsTests
{
    [Theory]
    [InlineData("pem")]
    [InlineData("pfx")]
    public async Task Https_address_serves_the_configured_certificate(string form)
    {
        var root = Directory.CreateTempSubdirectory("gyrodial-tls-").FullName;
        try
        {
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var req = new CertificateRequest("CN=gyrodial.test", key, HashAlgorithmName.SHA256);
            var san = new SubjectAlternativeNameBuilder();
            san.AddIpAddress(System.Net.IPAddress.Loopback);
            req.CertificateExtensions.Add(san.Build());
            using var cert = req.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            var settings = new ServerSettings { Urls = "https://127.0.0.1:0", DataDir = Path.Combine(root, "data") };
            if (form == "pem")
            {
                // PEM keeps certificate and key in two files, so both paths are set; the PFX form
                // below packs them into one file and needs the password it was exported with.
                settings.CertificateFile = Path.Combine(root, "cert.pem");
                settings.CertificateKeyFile = Path.Combine(root, "key.pem");
                await File.WriteAllTextAsync(settings.CertificateFile, cert.ExportCertificatePem());
                await File.WriteAllTextAsync(settings.CertificateKeyFile, key.ExportPkcs8PrivateKeyPem());
            }
            else
            {
                settings.CertificateFile = Path.Combine(root, "cert.pfx");
                settings.CertificatePassword = "household";
                await File.WriteAllBytesAsync(settings.CertificateFile, cert.Export(X509ContentType.Pfx, "household"));
            }

            // Declared inside the try, so the server is disposed before the finally block deletes
            // the folder with its data.
            await using var server = await GyrodialServer.StartAsync(settings);
            Assert.Equal("https", server.BaseAddress.Scheme);
            // The callback replaces the usual chain check, which a self-signed certificate would
            // fail, with a thumbprint comparison. It also records what was presented, so the last
            // assertion shows that the callback really ran.
            string? seen = null;
            using var handler = new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (_, c, _, _) => (seen = c?.Thumbprint) == cert.Thumbprint,
            };
            using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress };
            Assert.Contains("\"code\":200", await http.GetStringAsync("health"));
            Assert.Equal(cert.Thumbprint, seen);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData(null, "needs a certificate")]
    [InlineData("/nonexistent/cert.pem", "does not exist")]
    public async Task Https_without_a_usable_certificate_fails_the_start(string? file, string message)
    {
        var root = Directory.CreateTempSubdirectory("gyrodial-tls-").FullName;
        try
        {
            var settings = new ServerSettings { Urls = "https://127.0.0.1:0", DataDir = root, CertificateFile = file };
            // ThrowsAnyAsync accepts derived exception types too; the message fragment is what
            // tells the two causes apart.
            var e = await Assert.ThrowsAnyAsync<Exception>(() => GyrodialServer.StartAsync(settings));
            Assert.Contains(message, e.Message);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
