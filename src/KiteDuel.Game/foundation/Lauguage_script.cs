using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Foundation;

/// <summary>
/// A static label that carries both of its texts and shows the one of the chosen language each time it is
/// enabled. A label already on screen keeps its text until its panel or scene opens again.
/// </summary>
public sealed class Lauguage_script : Behaviour
{
    public string Str_English = "";
    public string Str_Indonesian = "";

    /// <summary>Any stored value other than 0 means Indonesian.</summary>
    public static bool IsIndonesian(World world) => world.Store.GetInt("SELECTED_LAUNGUAGE") != 0;

    /// <summary>The English or Indonesian text, as chosen now.</summary>
    public static string Pick(World world, string english, string indonesian) => IsIndonesian(world) ? indonesian : english;

    protected override void OnEnable()
    {
        var label = GameObject.GetComponent<Text>();
        if (label == null) return;
        label.Content = "";
        label.Content = Pick(World, Str_English ?? "", Str_Indonesian ?? "");
    }

    /// <summary>Gives a label its two texts and shows the chosen one at once.</summary>
    public static Lauguage_script Attach(Text label, string english, string indonesian)
    {
        var script = label.GameObject.GetComponent<Lauguage_script>() ?? label.GameObject.AddComponent<Lauguage_script>();
        script.Str_English = english;
        script.Str_Indonesian = indonesian;
        label.Content = Pick(label.World, english, indonesian);
        return script;
    }
}
