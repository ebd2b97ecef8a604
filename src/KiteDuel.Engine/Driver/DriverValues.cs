using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace KiteDuel.Engine.Driver;

/// <summary>Turns game values into JSON answers and JSON arguments into the types a method expects.</summary>
public static class DriverValues
{
    public static JsonNode? ToJson(object? value) => value switch
    {
        null => null,
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f => Num(f),
        double d => float.IsFinite((float)d) ? JsonValue.Create(d) : JsonValue.Create(d.ToString(CultureInfo.InvariantCulture)),
        string s => JsonValue.Create(s),
        Enum e => JsonValue.Create(e.ToString()),
        Vector3 v => new JsonArray(Num(v.X), Num(v.Y), Num(v.Z)),
        Vector2 v => new JsonArray(Num(v.X), Num(v.Y)),
        Quaternion q => new JsonArray(Num(q.X), Num(q.Y), Num(q.Z), Num(q.W)),
        System.Collections.IEnumerable list and not string => new JsonArray(list.Cast<object?>().Select(ToJson).ToArray()),
        _ => JsonValue.Create(value.ToString()),
    };

    // Floats go out as their shortest round-trip decimal, so 17.5f reads 17.5 rather than 17.5000000001.
    // JSON has no infinity or NaN: those go out as text ("Infinity", "NaN") rather than break the answer.
    private static JsonNode Num(float f) => float.IsFinite(f)
        ? JsonValue.Create(double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture))
        : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Converts a JSON argument to a parameter type; throws <see cref="DriverException"/> with a clear text.
    /// Each type takes its own JSON kind only: numbers for numbers (fitting the type; floats finite and in
    /// float range), text for text, a defined name for an enum, an array of numbers for a vector.
    /// </summary>
    public static object? FromJson(JsonElement e, Type type, string what)
    {
        if (type == typeof(int)) return DriverFields.WholeValue(e, what);
        if (type == typeof(float)) return (float)DriverFields.NumberValue(e, what);
        if (type == typeof(double)) return DriverFields.NumberValue(e, what);
        if (type == typeof(long))
        {
            if (e.ValueKind != JsonValueKind.Number) throw new DriverException($"{what} must be a whole number, not {DriverFields.KindOf(e)}");
            return e.TryGetInt64(out var l) ? l : throw new DriverException($"{what}: {DriverFields.Short(e)} is not a whole number that fits");
        }
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw new DriverException($"{what} must be true or false, not {DriverFields.KindOf(e)}");
        if (type == typeof(string)) return DriverFields.TextValue(e, what);
        if (type.IsEnum)
        {
            string name = DriverFields.TextValue(e, what);
            return EnumByName(type, name, $"{what}: '{name}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector3)) { var v = Floats(e, 3, what); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector2)) { var v = Floats(e, 2, what); return new Vector2(v[0], v[1]); }
        throw new DriverException($"{what}: values of type {type.Name} cannot be passed");
    }

    /// <summary>An enum value by its declared name (any case); numbers, combinations and unknown names are refused.</summary>
    public static object EnumByName(Type type, string name, string error)
    {
        foreach (var declared in Enum.GetNames(type))
            if (string.Equals(declared, name, StringComparison.OrdinalIgnoreCase)) return Enum.Parse(type, declared);
        throw new DriverException(error);
    }

    private static float[] Floats(JsonElement e, int count, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new DriverException($"{what} must be an array of {count} numbers, not {DriverFields.KindOf(e)}");
        var v = new float[count];
        for (int i = 0; i < count; i++) v[i] = (float)DriverFields.NumberValue(e[i], $"{what}[{i}]");
        return v;
    }

    /// <summary>A public field or readable property (not an indexer), static or of an instance.</summary>
    public static MemberInfo? Member(Type type, string name, bool isStatic)
    {
        if (type.ContainsGenericParameters) return null;
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static : BindingFlags.Instance) | BindingFlags.FlattenHierarchy;
        if (type.GetField(name, flags) is { } field) return field;
        return type.GetProperties(flags).FirstOrDefault(p => p.Name == name && p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true });
    }

    public static object? Read(MemberInfo m, object? target) => m switch
    {
        FieldInfo f => f.GetValue(target),
        PropertyInfo p => p.GetValue(target),
        _ => null,
    };

    public static void Write(MemberInfo m, object? target, JsonElement value, string what)
    {
        switch (m)
        {
            case FieldInfo f when !f.IsInitOnly && !f.IsLiteral: f.SetValue(target, FromJson(value, f.FieldType, what)); break;
            case PropertyInfo p when p.SetMethod is { IsPublic: true }: p.SetValue(target, FromJson(value, p.PropertyType, what)); break;
            default: throw new DriverException($"{what} cannot be written");
        }
    }
}

/// <summary>A driver command that cannot be carried out; the text goes back as the error.</summary>
public sealed class DriverException(string message) : Exception(message);
