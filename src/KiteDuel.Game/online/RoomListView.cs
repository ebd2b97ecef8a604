using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Online;

/// <summary>
/// Lays the room rows out in a window that shows a few at a time: open rooms first, full ones after them. The
/// wheel and the two arrows scroll it; the keyboard focus, moved onto a row outside the window, scrolls it there.
/// While nothing is listed yet the status line says what the list waits for.
/// </summary>
public sealed class RoomListView : Behaviour
{
    public MatchNetworkManager? Manager;
    public RectTransform? Window;
    public Text? Status;
    public Button? Up, Down;
    public float RowHeight = 100;
    public int Visible = 5;
    /// <summary>Shown on the status line while there is nothing to wait for.</summary>
    public (string English, string Indonesian) Hint;

    private readonly List<RoomListEntryPrefab> _ordered = new();
    private int _first;
    private Selectable? _seen;

    /// <summary>The first row shown in the window.</summary>
    public int FirstShown => _first;
    public IReadOnlyList<RoomListEntryPrefab> Ordered => _ordered;

    protected override void Start()
    {
        if (Manager != null) Manager.RoomListChanged += Layout;
        if (Up != null) Up.Clicked += () => ScrollBy(-1);
        if (Down != null) Down.Clicked += () => ScrollBy(1);
        Layout();
    }

    protected override void OnDestroy()
    {
        if (Manager != null) Manager.RoomListChanged -= Layout;
    }

    public void ScrollBy(int rows)
    {
        _first = Math.Clamp(_first + rows, 0, Math.Max(0, _ordered.Count - Visible));
        Place();
    }

    private void Layout()
    {
        var focus = World.Service<UiSystem>()?.Focus;
        int focusedAt = focus?.Focused is { } was ? _ordered.FindIndex(r => r.joinRoomButton == was) : -1;
        _ordered.Clear();
        if (Manager != null)
        {
            var rows = Manager.roomListEntries.Values.Where(r => !r.IsDestroyed).ToList();
            // A full room goes to the end, behind every room that still takes a player.
            _ordered.AddRange(rows.Where(r => !r.IsFull));
            _ordered.AddRange(rows.Where(r => r.IsFull));
        }
        // The focused row's room went away: the row now in its place (or the last one) takes the focus, so the
        // keys keep walking the list instead of jumping back to the top of the panel.
        if (focusedAt >= 0 && _ordered.Count > 0 && !_ordered.Any(r => r.joinRoomButton == focus!.Focused)
            && _ordered[Math.Min(focusedAt, _ordered.Count - 1)].joinRoomButton is { } neighbour)
            focus!.Focus(neighbour);
        ScrollBy(0);
    }

    private void Place()
    {
        for (int i = 0; i < _ordered.Count; i++)
            if (_ordered[i].GameObject.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new Vector2(0, -(i - _first) * RowHeight);
        if (Up != null) Up.Interactable = _first > 0;
        if (Down != null) Down.Interactable = _first + Visible < _ordered.Count;
    }

    protected override void Update()
    {
        if (Status != null)
        {
            string waiting = Manager?.RoomListStatus() ?? "";
            Status.Content = waiting.Length > 0 ? waiting : Foundation.Lauguage_script.Pick(World, Hint.English ?? "", Hint.Indonesian ?? "");
        }
        float wheel = World.Input.ScrollDelta;
        if (wheel != 0) ScrollBy(wheel > 0 ? -1 : 1);
    }

    protected override void LateUpdate()
    {
        var focused = World.Service<UiSystem>()?.Focus.Focused;
        if (focused == _seen) return;
        _seen = focused;
        int at = _ordered.FindIndex(r => r.joinRoomButton == focused);
        if (at < 0) return;
        if (at < _first) ScrollBy(at - _first);
        else if (at >= _first + Visible) ScrollBy(at - _first - Visible + 1);
    }
}
