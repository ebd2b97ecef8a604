using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace KiteDuel.Tests.Shared;

/// <summary>A self-signed certificate for 127.0.0.1 and localhost, written as the PEM files an operator would give.</summary>
public sealed class TestCertificate : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kiteduel-tls-").FullName;

    public TestCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=kiteduel test", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(certificateAuthority: true, false, 0, critical: true));
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        Thumbprint = certificate.Thumbprint;
        CertificateFile = Path.Combine(_folder, "cert.pem");
        KeyFile = Path.Combine(_folder, "key.pem");
        File.WriteAllText(CertificateFile, certificate.ExportCertificatePem());
        File.WriteAllText(KeyFile, key.ExportPkcs8PrivateKeyPem());
    }

    public string CertificateFile { get; }
    public string KeyFile { get; }
    public string Thumbprint { get; }

    /// <summary>Trusts this certificate and no other, as a client that pinned it would.</summary>
    public bool IsThis(X509Certificate? presented) => presented is not null && new X509Certificate2(presented).Thumbprint == Thumbprint;

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
