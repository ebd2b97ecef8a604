using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>
/// The back key on the home screen: on a main canvas with no dialog open it asks whether to quit; otherwise it
/// closes the exit question, or else the first open dialog in order.
/// </summary>
public sealed class BACK_PRESSED : Behaviour
{
    public GameObject? Exit_Can;
    public GameObject? HomeScreen_Can;
    public GameObject? Kite_Can;
    public GameObject? Level_Can;
    public GameObject?[] All_Dialog_Obj = new GameObject?[8];

    private static bool Shown(GameObject? o) => o is { IsDestroyed: false, ActiveSelf: true };

    protected override void Update()
    {
        if (!World.Input.BackPressed) return;
        Back();
    }

    /// <summary>What one press of the back key does; public so menus can route their own back buttons here.</summary>
    public void Back()
    {
        bool onMainCanvas = Shown(HomeScreen_Can) || Shown(Kite_Can) || Shown(Level_Can);
        if (!Shown(Exit_Can) && onMainCanvas && !All_Dialog_Obj.Any(Shown))
        {
            Exit_Can?.SetActive(true);
            Click();
            return;
        }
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
    }

    private static void Click() => Sound_Manager.instance?.BT_CLICK_Sound();
}
