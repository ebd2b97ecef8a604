using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The controls tab: every rig action with its key and its gamepad button. Pressing a binding (click, or Enter
/// on it) waits for the next key or pad button and binds it; a key another action had is swapped, so nothing
/// is left unbound, and the tab says which action took the old key. Escape (or B) while waiting cancels.
/// RESET puts the defaults back. Every change is saved at once. Self-contained: a settings dialog hosts it
/// with <see cref="Build"/>.
/// </summary>
public sealed class ControlsTab : Behaviour
{
    public const float RowHeight = 52;

    private readonly List<(string Action, Text Key, Text Pad)> _rows = new();
    private Text? _note;
    private (string Action, bool Pad)? _waiting;

    /// <summary>The binding waited for, if any ("LetOut" and whether it is the pad button).</summary>
    public (string Action, bool Pad)? Waiting => _waiting;

    /// <summary>Builds the tab filling <paramref name="parent"/> (at least 1000x900 canvas pixels look right).</summary>
    public static ControlsTab Build(GameObject parent)
    {
        var root = Node(parent, "Controls_Tab", Center, Vector2.Zero, Vector2.Zero);
        root.GetComponent<RectTransform>()!.Stretch();
        var tab = root.AddComponent<ControlsTab>();
        var actions = RigControls.Actions;
        // Wide columns and large type: the rows are read from the sofa too.
        var list = Node(root, "Controls_List", TopCenter, new(0, -10), new(1300, RowHeight * (actions.Length + 1)));
        Label(list, "Controls_Head_Action", "ACTION", 32, TopLeft, new(20, 0), new(640, RowHeight), TextAnchor.MiddleLeft, Gold, TopLeft).Indonesian("AKSI");
        Label(list, "Controls_Head_Key", "KEYBOARD", 32, TopLeft, new(680, 0), new(290, RowHeight), TextAnchor.MiddleCenter, Gold, TopLeft).Indonesian("KEYBOARD");
        Label(list, "Controls_Head_Pad", "GAMEPAD", 32, TopLeft, new(990, 0), new(290, RowHeight), TextAnchor.MiddleCenter, Gold, TopLeft).Indonesian("GAMEPAD");
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            float y = -(i + 1) * RowHeight;
            Label(list, $"Controls_{a.Id}_TXT", a.Caption, 36, TopLeft, new(20, y), new(640, RowHeight), TextAnchor.MiddleLeft, Color.White, TopLeft)
                .Indonesian(IndonesianCaptions.GetValueOrDefault(a.Id, a.Caption));
            var key = CreateButton(list, $"Controls_{a.Id}_Key", TopLeft, new(680, y - 3), new(290, RowHeight - 6), new Color(52, 73, 120), "", null,
                () => tab.Wait(a.Id, pad: false), 34);
            var pad = CreateButton(list, $"Controls_{a.Id}_Pad", TopLeft, new(990, y - 3), new(290, RowHeight - 6), new Color(52, 73, 120), "", null,
                () => tab.Wait(a.Id, pad: true), 34);
            tab._rows.Add((a.Id, Caption(key), Caption(pad)));
        }
        tab._note = Label(root, "Controls_Note_TXT", "Press a binding, then the new key or button.", 32, BottomCenter, new(0, 100), new(1300, 50),
            TextAnchor.MiddleCenter, new Color(190, 214, 255)).Indonesian("Tekan sebuah tombol di daftar, lalu tombol atau kunci barunya.");
        CreateButton(root, "BT_Controls_Reset", BottomCenter, new(0, 10), new(440, 80), new Color(192, 57, 43), "RESET TO DEFAULTS", null, tab.ResetDefaults, 30).Indonesian("KEMBALIKAN BAWAAN");
        return tab;
    }

    private static Text Caption(Button b) => b.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;

    protected override void Start() => Refresh();

    protected override void OnDisable() => StopWaiting();

    /// <summary>Waits for the next key (or pad button) for <paramref name="action"/>.</summary>
    public void Wait(string action, bool pad)
    {
        _waiting = (action, pad);
        if (World.Service<UiSystem>() is { } ui) ui.Focus.Capture = Take;
        if (_note != null)
            _note.Content = pad
                ? Lauguage_script.Pick(World, "Press a gamepad button (B cancels)...", "Tekan tombol gamepad (B membatalkan)...")
                : Lauguage_script.Pick(World, "Press a key (Escape cancels)...", "Tekan sebuah tombol (Escape membatalkan)...");
        Refresh();
    }

    private void StopWaiting()
    {
        _waiting = null;
        if (World.Service<UiSystem>() is { } ui && ui.Focus.Capture == Take) ui.Focus.Capture = null;
    }

    /// <summary>The frame's keys while waiting: the first one binds (or cancels), and nothing else sees them.</summary>
    private bool Take(InputState input)
    {
        if (_waiting is not { } w || !IsActiveAndEnabled) { StopWaiting(); return false; }
        string? swapped = null;
        bool done = false;
        if (!w.Pad)
        {
            foreach (var key in input.KeysPressed)
            {
                if (key != Key.Escape) swapped = RigControls.Of(World).SetKey(w.Action, key);
                done = true;
                break;
            }
        }
        else
        {
            foreach (var button in input.PadButtonsPressed)
            {
                if (button != PadButton.East) swapped = RigControls.Of(World).SetPad(w.Action, button);
                done = true;
                break;
            }
            if (!done && input.GetKeyDown(Key.Escape)) done = true;
        }
        input.ConsumeBack();
        foreach (var key in input.KeysPressed.ToArray()) input.ConsumeKey(key);
        if (!done) return true;
        StopWaiting();
        RigControls.Save(World);
        if (_note != null)
            _note.Content = swapped != null
                ? Lauguage_script.Pick(World, $"Swapped: \"{CaptionOf(World, swapped)}\" now has the old one.", $"Ditukar: \"{CaptionOf(World, swapped)}\" kini memakai yang lama.")
                : Lauguage_script.Pick(World, "Saved.", "Tersimpan.");
        Refresh();
        return true;
    }

    public void ResetDefaults()
    {
        StopWaiting();
        RigControls.ResetToDefaults(World);
        if (_note != null) _note.Content = Lauguage_script.Pick(World, "Defaults back, and saved.", "Bawaan kembali, dan tersimpan.");
        Refresh();
    }

    private static string CaptionOf(World world, string action)
    {
        var english = RigControls.Actions.First(a => a.Id == action).Caption;
        return Lauguage_script.Pick(world, english, IndonesianCaptions.GetValueOrDefault(action, english));
    }

    /// <summary>The actions' names in Indonesian, by action id.</summary>
    private static readonly Dictionary<string, string> IndonesianCaptions = new()
    {
        [RigControls.LetOut] = "Ulur benang (ULUR)",
        [RigControls.PullIn] = "Tarik benang (TARIK)",
        [RigControls.TugUp] = "Sentak ke atas",
        [RigControls.TugLeft] = "Sentak ke kiri",
        [RigControls.TugDown] = "Sentak ke bawah",
        [RigControls.TugRight] = "Sentak ke kanan",
        [RigControls.RollLeft] = "Putar ke kiri",
        [RigControls.RollRight] = "Putar ke kanan",
        [RigControls.RollUp] = "Putar ke atas",
        [RigControls.RollDown] = "Putar ke bawah",
        [RigControls.Steady] = "Tahan diam (TAHAN)",
        [RigControls.Reset] = "Atur ulang layangan",
        [RigControls.Pause] = "Jeda",
    };

    private void Refresh()
    {
        var c = RigControls.Of(World);
        foreach (var (action, key, pad) in _rows)
        {
            bool waitKey = _waiting is { } w && w.Action == action && !w.Pad;
            bool waitPad = _waiting is { } v && v.Action == action && v.Pad;
            key.Content = waitKey ? "..." : c.KeyOf(action) is { } k ? KeyNames.Of(k) : "-";
            pad.Content = waitPad ? "..." : c.PadOf(action) is { } p ? KeyNames.Of(p) : Lauguage_script.Pick(World, "stick", "stik");
        }
    }
}
