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
        float f => float.IsFinite(f) ? Num(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture)),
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
    private static JsonNode Num(float f) => JsonValue.Create(double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));

    /// <summary>Converts a JSON argument to a parameter type; throws <see cref="DriverException"/> with a clear text.</summary>
    public static object? FromJson(JsonElement e, Type type, string what)
    {
        try
        {
            if (type == typeof(int)) return e.ValueKind == JsonValueKind.Number ? e.GetInt32() : int.Parse(e.GetString()!, CultureInfo.InvariantCulture);
            if (type == typeof(float)) return e.ValueKind == JsonValueKind.Number ? e.GetSingle() : float.Parse(e.GetString()!, CultureInfo.InvariantCulture);
            if (type == typeof(double)) return e.GetDouble();
            if (type == typeof(bool)) return e.GetBoolean();
            if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText();
            if (type == typeof(long)) return e.GetInt64();
            if (type.IsEnum) return e.ValueKind == JsonValueKind.Number ? Enum.ToObject(type, e.GetInt32()) : Enum.Parse(type, e.GetString()!, true);
            if (type == typeof(Vector3) && e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
                return new Vector3(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            throw new DriverException($"{what}: {e.GetRawText()} is not a {type.Name}");
        }
        throw new DriverException($"{what}: values of type {type.Name} cannot be passed");
    }

    /// <summary>A public field or property, static or of an instance.</summary>
    public static MemberInfo? Member(Type type, string name, bool isStatic)
    {
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static : BindingFlags.Instance) | BindingFlags.FlattenHierarchy;
        return (MemberInfo?)type.GetField(name, flags) ?? type.GetProperty(name, flags);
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
            case PropertyInfo p when p.CanWrite: p.SetValue(target, FromJson(value, p.PropertyType, what)); break;
            default: throw new DriverException($"{what} cannot be written");
        }
    }
}

/// <summary>A driver command that cannot be carried out; the text goes back as the error.</summary>
public sealed class DriverException(string message) : Exception(message);
