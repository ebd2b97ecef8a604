using KiteDuel.Engine.Storage;

namespace KiteDuel.Game.Foundation;

/// <summary>The kind of value a saved key holds.</summary>
public enum SavedKind { Int, Float, Text }

/// <summary>
/// One key of the saved player state: its spelling in the file, its kind, its first-run seed (if any) and, for a
/// number used as an index, a count or a duration, the range every reader may rely on. Every key the game keeps
/// is declared once in <see cref="SavedKeys"/>; the game reads and writes it only through that declaration
/// (<see cref="SavedKeyAccess"/>), so a key cannot be misspelt or read as the wrong kind.
/// </summary>
public abstract class SavedKey
{
    private protected SavedKey(string name, SavedKind kind, double? seed, double? min, double? max, bool choice)
    {
        Name = name;
        Kind = kind;
        Seed = seed;
        Min = min;
        Max = max;
        Choice = choice;
    }

    /// <summary>The key, exactly as stored.</summary>
    public string Name { get; }

    public SavedKind Kind { get; }

    /// <summary>What the first-run seeding writes, and what an absent key outside its range becomes; null = no seed.</summary>
    public double? Seed { get; }

    /// <summary>Smallest allowed value; null = unbounded.</summary>
    public double? Min { get; }

    /// <summary>Largest allowed value; null = unbounded.</summary>
    public double? Max { get; }

    /// <summary>A pick among items (a country set, an avatar) rather than a count: outside its range it goes back
    /// to its seed, where a count is held to the nearest end.</summary>
    public bool Choice { get; }

    public bool HasRange => Min != null || Max != null;

    /// <summary>What an absent key reads as: 0, 0.0 or the empty text.</summary>
    public object Absent => Kind switch { SavedKind.Int => 0, SavedKind.Float => 0f, _ => "" };

    public override string ToString() => Name;
}

/// <summary>A saved key whose value is a <typeparamref name="T"/>: int, float or string.</summary>
public sealed class SavedKey<T> : SavedKey where T : notnull
{
    internal SavedKey(string name, double? seed = null, double? min = null, double? max = null, bool choice = false)
        : base(name, KindOf(), seed, min, max, choice)
    {
    }

    private static SavedKind KindOf() =>
        typeof(T) == typeof(int) ? SavedKind.Int
        : typeof(T) == typeof(float) ? SavedKind.Float
        : typeof(T) == typeof(string) ? SavedKind.Text
        : throw new NotSupportedException($"a saved key holds an int, a float or a string, not {typeof(T)}");
}

/// <summary>Typed reads and writes of the saved state through a key's declaration.</summary>
/// An absent key reads 0, 0.0 or "" as the store always has; seeds are written by the first-run seeding.
public static class SavedKeyAccess
{
    public static int Get(this KeyValueStore store, SavedKey<int> key) => store.GetInt(key.Name);

    public static float Get(this KeyValueStore store, SavedKey<float> key) => store.GetFloat(key.Name);

    public static string Get(this KeyValueStore store, SavedKey<string> key) => store.GetString(key.Name);

    public static void Set(this KeyValueStore store, SavedKey<int> key, int value) => store.SetInt(key.Name, value);

    public static void Set(this KeyValueStore store, SavedKey<float> key, float value) => store.SetFloat(key.Name, value);

    public static void Set(this KeyValueStore store, SavedKey<string> key, string value) => store.SetString(key.Name, value);

    public static bool Has(this KeyValueStore store, SavedKey key) => store.HasKey(key.Name);

    /// <summary>Removes the key; true when it was there.</summary>
    public static bool Delete(this KeyValueStore store, SavedKey key) => store.DeleteKey(key.Name);
}
