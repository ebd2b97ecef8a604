using System.Security.Cryptography;
using System.Text;

namespace KiteDuel.Server.Social;

/// <summary>
/// Access tokens: 32 random bytes in base64url. The database only ever sees their SHA-256, so a copy of it lets
/// nobody log in. Ids are random too, so counting up from one's own id finds no one.
/// </summary>
public static class AccessTokens
{
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>A well-formed token is 43 base64url characters; anything else is not looked up at all.</summary>
    public static bool IsWellFormed(string? token) =>
        token is { Length: 43 } && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
