using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Home;

/// <summary>
/// Keeps the keyboard focus in sight on a sliding strip (the shop's boxes, the levels): when the focus moves to
/// an item that lies past the window's edge, the strip is paged once towards it, as its arrow buttons would.
/// </summary>
public sealed class FocusStripFollower : Behaviour
{
    public RectTransform? Window;
    public Transform? Strip;
    public Action<int>? Scroll;

    private Selectable? _seen;

    protected override void LateUpdate()
    {
        var focused = World.Service<UiSystem>()?.Focus.Focused;
        if (focused == _seen) return;
        _seen = focused;
        if (focused == null || Window == null || Strip == null || Scroll == null || !Under(focused.Transform, Strip)) return;
        var item = focused.Rect.WorldRect;
        var view = Window.WorldRect;
        if (item.Max.X > view.Max.X) Scroll(1);
        else if (item.Min.X < view.Min.X) Scroll(-1);
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        for (Transform? x = t; x != null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }
}
