using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Foundation;

/// <summary>
/// A static label that carries both of its texts and shows the one of the chosen language each time it is
/// enabled, and at once when the player picks another language (<see cref="Choose"/>).
/// </summary>
public sealed class Lauguage_script : Behaviour
{
    public string Str_English = "";
    public string Str_Indonesian = "";

    /// <summary>Any stored value other than 0 means Indonesian.</summary>
    public static bool IsIndonesian(World world) => world.Store.Get(SavedKeys.SELECTED_LAUNGUAGE) != 0;

    /// <summary>The English or Indonesian text, as chosen now.</summary>
    public static string Pick(World world, string english, string indonesian) => IsIndonesian(world) ? indonesian : english;

    /// <summary>
    /// Makes <paramref name="language"/> (0 English, 1 Indonesian) the player's language and relabels everything
    /// now: every shown two-text label (a hidden one picks its text when it is shown; status labels are
    /// rewritten every frame anyway).
    /// </summary>
    public static void Choose(World world, int language)
    {
        world.Store.Set(SavedKeys.SELECTED_LAUNGUAGE, language);
        foreach (var go in world.AllObjects().ToList())
            if (go.ActiveInHierarchy && go.GetComponent<Lauguage_script>() is { Enabled: true } label) label.OnEnable();
    }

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
