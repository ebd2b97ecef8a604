using System.Reflection;

namespace KiteDuel.Net;

/// <summary>The release number written once in the build's properties, as the game and the server report it.</summary>
public static class ProductVersion
{
    public static string Current { get; } = Of(typeof(ProductVersion).Assembly);

    /// <summary>An assembly's informational version without any build metadata after a '+'.</summary>
    public static string Of(Assembly assembly)
    {
        var v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
