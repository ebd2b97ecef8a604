using System.Globalization;
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Social;

/// <summary>
/// The friends menu's rows in a window of <see cref="Visible"/> rows: the mouse wheel pages them, and the keyboard or
/// pad focus moving to a row outside the window scrolls it into view (rows outside stay live, clipped by the window's
/// mask, so the focus can reach them). A scroll bar and a "+N MORE" mark say when there are more than fit.
/// </summary>
public sealed class FriendListScroll : Behaviour
{
    public int Visible = 6;
    public float Pitch = 112;
    /// <summary>The bar's track (shown only when the rows do not fit) and its thumb, which is the window's part of the list.</summary>
    public GameObject? Track;
    public RectTransform? Thumb;
    public Text? MoreBelow;

    private readonly List<GameObject> _rows = new();
    private int _first;
    private Selectable? _seen;

    public int First => _first;

    public void SetRows(IEnumerable<GameObject> rows)
    {
        _rows.Clear();
        _rows.AddRange(rows);
        _first = Math.Clamp(_first, 0, MaxFirst);
        Place();
    }

    private int MaxFirst => Math.Max(0, _rows.Count - Visible);

    public void ScrollBy(int rows)
    {
        _first = Math.Clamp(_first + rows, 0, MaxFirst);
        Place();
    }

    protected override void Update()
    {
        float wheel = World.Input.ScrollDelta;
        if (wheel != 0 && _rows.Count > Visible) ScrollBy(wheel > 0 ? -1 : 1);
    }

    protected override void LateUpdate()
    {
        var focused = World.Service<UiSystem>()?.Focus.Focused;
        if (focused == _seen) return;
        _seen = focused;
        if (focused == null) return;
        int at = _rows.FindIndex(r => Under(focused.Transform, r.Transform));
        if (at < 0) return;
        if (at < _first) ScrollBy(at - _first);
        else if (at >= _first + Visible) ScrollBy(at - _first - Visible + 1);
    }

    private void Place()
    {
        for (int i = 0; i < _rows.Count; i++)
            if (_rows[i].GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(0, -(i - _first) * Pitch);
        bool more = _rows.Count > Visible;
        Track?.SetActive(more);
        if (more && Thumb != null && Track?.GetComponent<RectTransform>() is { } track)
        {
            float height = track.SizeDelta.Y;
            Thumb.SizeDelta = new Vector2(Thumb.SizeDelta.X, height * Visible / _rows.Count);
            Thumb.AnchoredPosition = new Vector2(0, -height * _first / _rows.Count);
        }
        int below = _rows.Count - _first - Visible;
        if (MoreBelow != null)
        {
            MoreBelow.GameObject.SetActive(below > 0);
            string n = below.ToString(CultureInfo.InvariantCulture);
            MoreBelow.Content = Lauguage_script.Pick(World, "+" + n + " MORE BELOW", "+" + n + " LAGI DI BAWAH");
        }
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        for (Transform? x = t; x != null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }
}
