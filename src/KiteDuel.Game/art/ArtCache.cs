using System.Collections.Concurrent;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Art;

/// <summary>
/// Generated art is made once and shared: the same key always returns the same instance, so materials,
/// shop previews and the renderer's upload cache all see one object.
/// </summary>
internal static class ArtCache
{
    private static readonly ConcurrentDictionary<string, Lazy<object>> Items = new();

    public static T Get<T>(string key, Func<T> make) where T : class =>
        (T)Items.GetOrAdd(key, _ => new Lazy<object>(() => make(), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>"#rrggbb"-style colour from a packed 0xRRGGBB value.</summary>
    public static Color Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);
}
