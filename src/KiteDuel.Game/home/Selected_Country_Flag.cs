using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>Shows the flag of the chosen country set and hides the other.</summary>
public sealed class Selected_Country_Flag : Behaviour
{
    public GameObject?[] Ind_Pak_Flag = new GameObject?[2];

    protected override void Start() => Apply();

    /// <summary>Shows the flag of the set saved now (also after the set changes on screen).</summary>
    public void Apply()
    {
        bool india = World.Store.Get(SavedKeys.IND_PAK_MODE_SELECT) == 1;
        if (Ind_Pak_Flag.Length > 0) Ind_Pak_Flag[0]?.SetActive(india);
        if (Ind_Pak_Flag.Length > 1) Ind_Pak_Flag[1]?.SetActive(!india);
    }
}
