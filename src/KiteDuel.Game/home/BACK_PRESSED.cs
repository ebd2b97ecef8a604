using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>
/// The back key on the home screen goes back one step: it closes the exit question, or else the first open
/// dialog in order, or else leaves level select or the shop the way their back buttons do; only on the home
/// canvas itself does it ask whether to quit.
/// </summary>
public sealed class BACK_PRESSED : Behaviour
{
    public GameObject? Exit_Can;
    public GameObject? HomeScreen_Can;
    public GameObject? Kite_Can;
    public GameObject? Level_Can;
    public GameObject?[] All_Dialog_Obj = new GameObject?[8];
    /// <summary>The back buttons of level select and the shop.</summary>
    public Action? Level_Back, Kite_Back;

    private static bool Shown(GameObject? o) => o is { IsDestroyed: false, ActiveSelf: true };

    protected override void Update()
    {
        if (!World.Input.BackPressed) return;
        Back();
    }

    /// <summary>What one press of the back key does; public so menus can route their own back buttons here.</summary>
    public void Back()
    {
        if (Shown(Exit_Can))
        {
            Exit_Can!.SetActive(false);
            Click();
            return;
        }
        foreach (var dialog in All_Dialog_Obj)
        {
            if (!Shown(dialog)) continue;
            dialog!.SetActive(false);
            Click();
            return;
        }
        // The back buttons click for themselves.
        if (Shown(Level_Can)) Level_Back?.Invoke();
        else if (Shown(Kite_Can)) Kite_Back?.Invoke();
        else if (Shown(HomeScreen_Can))
        {
            Exit_Can?.SetActive(true);
            Click();
        }
    }

    private void Click() => World.Single<Sound_Manager>()?.BT_CLICK_Sound();
}
