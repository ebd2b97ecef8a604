using System.Security.Cryptography;

namespace KiteDuel.Engine.Core;

/// <summary>
/// Draws that stand for a secret, such as a private room's code: from a cryptographic source, never from the
/// run's seeded generator, so neither a seed nor an earlier draw tells anyone the next code.
/// </summary>
public static class SecretDraw
{
    /// <summary>A uniform whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int RangeInclusive(int min, int max) => max <= min ? min : RandomNumberGenerator.GetInt32(min, max + 1);
}
