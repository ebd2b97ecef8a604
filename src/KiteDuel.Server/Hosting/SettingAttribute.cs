namespace KiteDuel.Server.Hosting;

/// <summary>
/// How a <see cref="ServerOptions"/> property is named and described where an operator sets it. Without it a property
/// is still a setting: its name in kebab case ("PingTimeout" is --ping-timeout, KITEDUEL_PING_TIMEOUT, "ping-timeout").
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SettingAttribute(string help) : Attribute
{
    public string Help { get; } = help;
    /// <summary>The name without dashes when it differs from the property's ("data-dir" for DataDirectory).</summary>
    public string? Name { get; init; }
    /// <summary>What the value is, for the help text ("FOLDER", "HOST:PORT").</summary>
    public string? Placeholder { get; init; }
}
