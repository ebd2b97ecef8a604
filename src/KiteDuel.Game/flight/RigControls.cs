using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Flight;

/// <summary>
/// The keyboard and gamepad controls of the rig, one table for the whole game: every touch gesture has a key
/// and a pad button. The table lives in the saved state ("CONTROL_BINDINGS"), so a controls screen reads it,
/// rebinds through it and saves it; the defaults are what a player would try first.
/// </summary>
public static class RigControls
{
    public const string LetOut = "LetOut";
    public const string PullIn = "PullIn";
    public const string TugUp = "TugUp";
    public const string TugLeft = "TugLeft";
    public const string TugDown = "TugDown";
    public const string TugRight = "TugRight";
    public const string RollLeft = "RollLeft";
    public const string RollRight = "RollRight";
    public const string RollUp = "RollUp";
    public const string RollDown = "RollDown";
    public const string Steady = "Steady";
    public const string Reset = "Reset";
    public const string Pause = "Pause";

    // The tug directions have no pad button of their own: the left stick tugs.
    public static readonly BindableAction[] Actions =
    [
        new(LetOut, "Let string out (DHIL)", Key.Up, PadButton.South),
        new(PullIn, "Pull string in (KHECH)", Key.Down, PadButton.West),
        new(TugUp, "Tug up", Key.W, null),
        new(TugLeft, "Tug left", Key.A, null),
        new(TugDown, "Tug down", Key.S, null),
        new(TugRight, "Tug right", Key.D, null),
        new(RollLeft, "Roll left", Key.Left, PadButton.DPadLeft),
        new(RollRight, "Roll right", Key.Right, PadButton.DPadRight),
        new(RollUp, "Roll up", Key.PageUp, PadButton.DPadUp),
        new(RollDown, "Roll down", Key.PageDown, PadButton.DPadDown),
        new(Steady, "Hold steady (STHIR)", Key.Space, PadButton.North),
        new(Reset, "Reset the kite", Key.R, PadButton.LeftShoulder),
        new(Pause, "Pause", Key.P, PadButton.Start),
    ];

    /// <summary>The world's table, read from the saved state the first time it is asked for.</summary>
    public static InputBindings Of(World world)
    {
        if (world.Service<InputBindings>() is { } b) return b;
        b = new InputBindings(Actions);
        foreach (var problem in b.Load(world.Store.Get(SavedKeys.CONTROL_BINDINGS)))
            world.Log("Controls: " + problem);
        world.AddService(b);
        return b;
    }

    /// <summary>Writes the table to the saved state (a controls screen calls this after a change).</summary>
    public static void Save(World world) => world.Store.Set(SavedKeys.CONTROL_BINDINGS, Of(world).Save());

    /// <summary>Defaults back, and saved.</summary>
    public static void ResetToDefaults(World world)
    {
        Of(world).ResetToDefaults();
        Save(world);
    }

    /// <summary>
    /// The rig's controls listen only while no card is shown: behind a dialog the keys belong to its buttons,
    /// as a finger's touch belongs to the dialog and not the game beneath it.
    /// </summary>
    public static bool Listening(World world) => world.Service<UiSystem>()?.Focus.ScopeOpen != true;

    /// <summary>The tug direction the keyboard asks for (x right, y up), from the four tug bindings.</summary>
    public static System.Numerics.Vector2 TugDirection(World world, InputState input)
    {
        var b = Of(world);
        var d = System.Numerics.Vector2.Zero;
        if (b.Held(input, TugUp)) d.Y += 1;
        if (b.Held(input, TugDown)) d.Y -= 1;
        if (b.Held(input, TugLeft)) d.X -= 1;
        if (b.Held(input, TugRight)) d.X += 1;
        return d;
    }

    /// <summary>"↑ / A": the key and the pad button of an action, as the how-to panel names them.</summary>
    public static string Names(World world, string action)
    {
        var b = Of(world);
        string key = b.KeyOf(action) is { } k ? KeyNames.Of(k) : "";
        string pad = b.PadOf(action) is { } p ? KeyNames.Of(p) : "";
        return key.Length > 0 && pad.Length > 0 ? key + " / " + pad : key + pad;
    }
}
