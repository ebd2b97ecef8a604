/*
 * Holds one value of a few simple types in an immutable struct whose kind says which field counts.
 * Values are made by the From methods or the implicit conversions, and read by the As methods,
 * which throw on another kind, or the TryGet methods, which return false. Fields a kind does not
 * use stay zero or null, and equality relies on that because it compares them all.
 */
using System.Globalization;

namespace KiteDuel.Net.Protocol;

/// <summary>
/// Null must stay 0 so that a default NetValue is the null value. NetValueFormatter writes
/// MessagePack types and not these numbers.
/// </summary>
public enum NetValueKind : byte
{
    /// <summary>No value; as a property value it removes the key.</summary>
    Null = 0,
    Int = 1,
    Float = 2,
    String = 3,
    Bool = 4,
    /// <summary>A room member, carried as its player number.</summary>
    Player = 5,
    /// <summary>A 64-bit float, carried as one (a 32-bit float stays <see cref="Float"/>).</summary>
    Double = 6,
}

/// <summary>
/// One call argument or property value: int, float, double, string, bool or a player reference.
/// Kept as a small tagged struct so the hot call path allocates nothing beyond strings.
/// </summary>
public readonly struct NetValue : IEquatable<NetValue>
{
    /// <summary>
    /// Holds the number for Int and Player, and 1 or 0 for Bool.
    /// </summary>
    private readonly int _int;
    // A float is held exactly in a double, so one field serves both kinds.
    private readonly double _number;
    /// <summary>
    /// Non-null only for String, since FromString refuses null.
    /// </summary>
    private readonly string? _string;

    private NetValue(NetValueKind kind, int i, double number, string? s)
    {
        Kind = kind;
        _int = i;
        _number = number;
        _string = s;
    }

    public NetValueKind Kind { get; }

    public static NetValue Null => default;
    public static NetValue FromInt(int value) => new(NetValueKind.Int, value, 0, null);
    public static NetValue FromFloat(float value) => new(NetValueKind.Float, 0, value, null);
    public static NetValue FromDouble(double value) => new(NetValueKind.Double, 0, value, null);
    public static NetValue FromString(string value) => new(NetValueKind.String, 0, 0, value ?? throw new ArgumentNullException(nameof(value)));
    public static NetValue FromBool(bool value) => new(NetValueKind.Bool, value ? 1 : 0, 0, null);
    public static NetValue FromPlayer(int playerNumber) => new(NetValueKind.Player, playerNumber, 0, null);

    public static implicit operator NetValue(int value) => FromInt(value);
    public static implicit operator NetValue(float value) => FromFloat(value);
    public static implicit operator NetValue(double value) => FromDouble(value);
    /// <summary>
    /// Converting a null string throws, as in FromString; it does not give NetValue.Null.
    /// </summary>
    public static implicit operator NetValue(string value) => FromString(value);
    public static implicit operator NetValue(bool value) => FromBool(value);

    public bool IsNull => Kind == NetValueKind.Null;

    /// <summary>
    /// The kind must match exactly and nothing is widened: FromInt(1).AsDouble() throws, and so
    /// does AsInt() on a player reference.
    /// </summary>
    public int AsInt() => Kind == NetValueKind.Int ? _int : throw WrongKind(NetValueKind.Int);
    /// <summary>
    /// Each finite float has an exact double, so the cast back returns the number that was stored.
    /// </summary>
    public float AsFloat() => Kind == NetValueKind.Float ? (float)_number : throw WrongKind(NetValueKind.Float);
    public double AsDouble() => Kind == NetValueKind.Double ? _number : throw WrongKind(NetValueKind.Double);
    public string AsString() => Kind == NetValueKind.String ? _string! : throw WrongKind(NetValueKind.String);
    public bool AsBool() => Kind == NetValueKind.Bool ? _int != 0 : throw WrongKind(NetValueKind.Bool);
    public int AsPlayerNumber() => Kind == NetValueKind.Player ? _int : throw WrongKind(NetValueKind.Player);

    /// <summary>
    /// The out value is set even when the result is false: for FromBool(true) this returns false
    /// with value 1. Callers must test the result first.
    /// </summary>
    public bool TryGetInt(out int value) { value = _int; return Kind == NetValueKind.Int; }
    public bool TryGetFloat(out float value) { value = (float)_number; return Kind == NetValueKind.Float; }
    public bool TryGetDouble(out double value) { value = _number; return Kind == NetValueKind.Double; }
    public bool TryGetString(out string value) { value = _string ?? ""; return Kind == NetValueKind.String; }
    public bool TryGetBool(out bool value) { value = _int != 0; return Kind == NetValueKind.Bool; }

    /// <summary>
    /// Returns the exception instead of throwing it, so that the accessors can use it in a throw
    /// expression.
    /// </summary>
    private InvalidOperationException WrongKind(NetValueKind wanted) =>
        new($"Value is {Kind}, not {wanted}.");

    /// <summary>
    /// The kind has to be compared because FromInt(1) and FromBool(true) both store 1.
    /// Double.Equals treats NaN as equal to NaN, which the == operator on doubles would not, so a
    /// NaN value still equals itself and can be found as a key.
    /// </summary>
    public bool Equals(NetValue other) =>
        Kind == other.Kind && _int == other._int && _number.Equals(other._number) && _string == other._string;

    public override bool Equals(object? obj) => obj is NetValue other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Kind, _int, _number, _string);
    public static bool operator ==(NetValue a, NetValue b) => a.Equals(b);
    public static bool operator !=(NetValue a, NetValue b) => !a.Equals(b);

    /// <summary>
    /// The suffixes keep kinds apart: float 1.5 prints as 1.5f and double 1.5 as 1.5d. The float is
    /// cast back first, or 0.1f would show the extra digits of its double form. Quotes inside a
    /// string are not escaped.
    /// </summary>
    public override string ToString() => Kind switch
    {
        NetValueKind.Null => "null",
        NetValueKind.Int => _int.ToString(CultureInfo.InvariantCulture),
        NetValueKind.Float => ((float)_number).ToString("R", CultureInfo.InvariantCulture) + "f",
        NetValueKind.Double => _number.ToString("R", CultureInfo.InvariantCulture) + "d",
        NetValueKind.String => "\"" + _string + "\"",
        NetValueKind.Bool => _int != 0 ? "true" : "false",
        NetValueKind.Player => "player#" + _int.ToString(CultureInfo.InvariantCulture),
        _ => "?",
    };
}
