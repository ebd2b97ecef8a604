using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>
/// A reward picture that holds both sets' kite pictures. On start it shows the kite the level just played
/// unlocks: element "LVL_NO" (kite "LVL_NO" + 1) of the active set. Other rewards use its arrays as their source.
/// </summary>
public sealed class NEW_Reward_Kite_Reel : Behaviour
{
    public Texture?[] Kite_Texture_Img_India = [];
    public Texture?[] Kite_Texture_Img_Pakistan = [];

    protected override void Start()
    {
        var store = World.Store;
        var pictures = store.Get(SavedKeys.IND_PAK_MODE_SELECT) switch
        {
            1 => Kite_Texture_Img_India,
            2 => Kite_Texture_Img_Pakistan,
            _ => null,
        };
        if (pictures == null) return;
        // After the last level there is no next kite: a level number past the pictures leaves the picture as it is.
        int i = store.Get(SavedKeys.LVL_NO);
        if (i < 0 || i >= pictures.Length || pictures[i] == null) return;
        if (GameObject.GetComponent<Image>() is { } image) image.Texture = pictures[i];
    }
}
