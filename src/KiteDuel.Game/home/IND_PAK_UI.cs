using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>
/// Follows the country set: each time it is enabled a picture takes the set's texture (element 0 for India,
/// element 1 for Pakistan) or a text takes the set's colour. The home screen re-applies it by switching it off and on.
/// </summary>
public sealed class IND_PAK_UI : Behaviour
{
    // Which kind of widget the object carries; worked out when the component is attached to its widget.
    public bool M_RawImage;
    public Texture?[] All_Img = [];
    public bool M_Image;
    public Texture?[] All_Sprite = [];
    public bool M_TEXT;
    public Color Color_For_IND = Color.White;
    public Color Color_For_PAK = Color.White;

    /// <summary>Element 0 for set 1, element 1 for any other set.</summary>
    public static int SetIndex(World world) => world.Store.Get(SavedKeys.IND_PAK_MODE_SELECT) == 1 ? 0 : 1;

    /// <summary>Records which widget kinds the object carries, as the scene builder attaches the component.</summary>
    public void DetectWidgets()
    {
        var image = GameObject.GetComponent<Image>();
        M_RawImage = image != null && All_Img.Length > 0;
        M_Image = image != null;
        M_TEXT = GameObject.GetComponent<Text>() != null;
    }

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        int e = SetIndex(World);
        var image = GameObject.GetComponent<Image>();
        if (M_RawImage && image != null && All_Img.Length > 0)
        {
            if (e < All_Img.Length) image.Texture = All_Img[e];
            return;
        }
        if (M_Image && image != null && All_Sprite.Length > 0)
        {
            if (e < All_Sprite.Length) image.Texture = All_Sprite[e];
            return;
        }
        if (M_TEXT && GameObject.GetComponent<Text>() is { } text)
            text.Color = e == 0 ? Color_For_IND : Color_For_PAK;
    }

    /// <summary>Shows the third picture some themed objects hold: the "chosen" look of a settings tab button.</summary>
    public void ShowChosen()
    {
        var image = GameObject.GetComponent<Image>();
        var pictures = All_Img.Length > 2 ? All_Img : All_Sprite;
        if (image != null && pictures.Length > 2) image.Texture = pictures[2];
    }
}
