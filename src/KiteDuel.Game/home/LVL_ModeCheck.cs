using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>Quick mode shows the high score; the levels show their time instead.</summary>
public sealed class LVL_ModeCheck : Behaviour
{
    public GameObject? Highscore_Obj;
    public GameObject? Time_Obj;

    protected override void Start()
    {
        bool quick = World.Store.Get(SavedKeys.MODE_SELECT) == 1;
        Highscore_Obj?.SetActive(quick);
        Time_Obj?.SetActive(!quick);
    }
}
