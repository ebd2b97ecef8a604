using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace KiteDuel.Server.Hosting;

/// <summary>The certificate Kestrel serves TLS with, read from the PEM files the options name.</summary>
internal static class TlsCertificate
{
    /// <summary>Null without TLS.</summary>
    /// <exception cref="StartupException">A file is missing or is not a PEM certificate and its key.</exception>
    public static X509Certificate2? Load(ServerOptions options)
    {
        if (options.TlsCertificate is null && options.TlsKey is null) return null;
        if (options.TlsCertificate is null || options.TlsKey is null)
            throw new StartupException("TLS needs both --tls-cert and --tls-key.");
        try
        {
            using var pem = X509Certificate2.CreateFromPemFile(options.TlsCertificate, options.TlsKey);
            // A key read from PEM lives only in memory; exported and read back, it is one TLS can use on every platform.
            return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new StartupException($"The TLS certificate ({options.TlsCertificate}, key {options.TlsKey}) cannot be used: {e.Message}");
        }
    }
}

/// <summary>The server cannot start with the settings it was given; the message says why.</summary>
public sealed class StartupException(string message) : Exception(message);
