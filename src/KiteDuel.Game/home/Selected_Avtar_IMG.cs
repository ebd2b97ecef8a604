using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>
/// The player's avatar picture, from the avatar set of the chosen country. With <see cref="Random_Change"/> set
/// (an opponent slot while a room searches for a player) it cycles through the other set's avatars.
/// </summary>
public sealed class Selected_Avtar_IMG : Behaviour
{
    public Texture?[] All_Avtar_Image = [];
    public Texture?[] All_Avtar_Image_China = [];
    public bool Random_Change;
    public int TEMP_ID;

    private Routine? _cycle;

    /// <summary>Avatar <paramref name="number"/> (counted from 1) of the set, or null when out of range.</summary>
    public Texture? Avatar(int set, int number)
    {
        var pictures = set == 1 ? All_Avtar_Image : All_Avtar_Image_China;
        int i = number - 1;
        return i >= 0 && i < pictures.Length ? pictures[i] : null;
    }

    protected override void Start()
    {
        var store = World.Store;
        // A saved number outside the set keeps the picture the scene gave.
        var picture = Avatar(store.Get(SavedKeys.IND_PAK_MODE_SELECT), store.Get(SavedKeys.Selected_Avtar_ID));
        if (picture != null && GameObject.GetComponent<Image>() is { } image) image.Texture = picture;
    }

    protected override void OnEnable()
    {
        if (!Random_Change) return;
        StopRoutine(_cycle);
        _cycle = StartRoutine(Cycle());
    }

    protected override void OnDisable()
    {
        StopRoutine(_cycle);
        _cycle = null;
    }

    private System.Collections.IEnumerator Cycle()
    {
        while (true)
        {
            yield return new WaitSeconds(0.25f);
            var others = World.Store.Get(SavedKeys.IND_PAK_MODE_SELECT) == 1 ? All_Avtar_Image_China : All_Avtar_Image;
            if (others.Length == 0) continue;
            // The index wraps at the length of the array it indexes, so a shorter set never reads past its end.
            if (TEMP_ID < 0 || TEMP_ID >= others.Length) TEMP_ID = 0;
            if (GameObject.GetComponent<Image>() is { } image) image.Texture = others[TEMP_ID];
            TEMP_ID = (TEMP_ID + 1) % others.Length;
        }
    }
}
