using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>The language chooser opens with the focus on the language in use, so Enter alone keeps it.</summary>
public sealed class LanguageFocus : Behaviour
{
    public FocusScope? Scope;

    protected override void OnEnable()
    {
        if (Scope == null) return;
        string name = Lauguage_script.IsIndonesian(World) ? "BT_Language_IND" : "BT_Language_ENG";
        Scope.DefaultFocus = GameObject.Transform.Find(name)?.GameObject.GetComponent<Button>();
    }
}
