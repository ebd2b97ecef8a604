using KiteDuel.Engine.Core;

namespace KiteDuel.Engine.UI;

/// <summary>The root of an interface: a 1920x1080 reference surface scaled (and letterboxed) to the window.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>
    /// Canvases from this order on are overlays that stay above every dialog (sponsor cards, a progress note,
    /// toasts); below it lie the screens, under their shown dialogs.
    /// </summary>
    public const int OverlayOrder = 900;

    /// <summary>Higher orders draw on top and take touches first.</summary>
    public int SortOrder { get; set; }

    internal override void AttachedAndAwake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>().Stretch();
    }
}
