using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// Gives a label built with its English text the Indonesian one too, so the pair sits on one line where the
/// label is made: <c>Label(..., "PAUSED", ...).Indonesian("JEDA")</c>.
/// </summary>
public static class Bilingual
{
    public static Text Indonesian(this Text label, string indonesian)
    {
        Lauguage_script.Attach(label, label.Content, indonesian);
        return label;
    }

    /// <summary>The button's caption gets its Indonesian text.</summary>
    public static Button Indonesian(this Button button, string indonesian)
    {
        var caption = button.GameObject.GetComponentInChildren<Text>(includeInactive: true)
            ?? throw new InvalidOperationException($"button '{button.GameObject.Name}' has no caption");
        caption.Indonesian(indonesian);
        return button;
    }
}
