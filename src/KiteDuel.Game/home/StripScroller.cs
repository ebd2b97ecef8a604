using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Home;

/// <summary>
/// The shop's strip under the pointer: the mouse wheel pages it a box at a time, as its arrows do, and a drag
/// slides it with the finger and lets it settle on the nearest box. A drag is not a press of the box it began
/// on. Nothing happens through a card shown over the shop.
/// </summary>
public sealed class StripScroller : Behaviour
{
    /// <summary>How far (canvas pixels) a finger moves before a press becomes a drag.</summary>
    public const float DragSlop = 24;

    public Kite_Buy_Select? Shop;

    private int? _finger;
    private float _startX, _startLeft;
    private bool _dragging;

    protected override void Update()
    {
        if (Shop == null || GameObject.GetComponent<RectTransform>() is not { } window) return;
        var ui = World.Service<UiSystem>();
        if (ui?.Focus.Scope is { } top && !Under(Transform, top.Transform)) { _finger = null; return; }
        var input = World.Input;
        var view = window.WorldRect;
        if (input.ScrollDelta != 0 && input.PointerPosition is { } p && view.Contains(p)) Shop.ScrollStrip(input.ScrollDelta > 0 ? -1 : 1);
        foreach (var t in input.Touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began when _finger == null && view.Contains(t.Position):
                    (_finger, _startX, _startLeft, _dragging) = (t.FingerId, t.Position.X, Shop.StripLeft, false);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary when t.FingerId == _finger:
                    float dx = t.Position.X - _startX;
                    if (!_dragging && MathF.Abs(dx) > DragSlop)
                    {
                        _dragging = true;
                        ui?.CancelPress(t.FingerId);
                    }
                    if (_dragging) Shop.DragStripTo(_startLeft + dx);
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled when t.FingerId == _finger:
                    if (_dragging) Shop.SettleStrip();
                    _finger = null;
                    break;
            }
        }
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        for (Transform? x = t; x != null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }
}
