using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Flight;

/// <summary>
/// The rig's buttons for keyboard and gamepad players: the fixed rolls, hold steady and reset, each a press of
/// its binding, and the joystick steered by the tug keys. The let-out and pull taps are read by the kite
/// itself. Nothing here acts while a card is shown.
/// </summary>
public sealed class RigKeys : Behaviour
{
    public Player_Camera? Rig;

    protected override void Start()
    {
        if (Rig?.M_Joystic?.GetComponent<VirtualJoystick>() is { } stick)
            stick.KeyboardDirection = input => RigControls.TugDirection(World, input);
    }

    protected override void Update()
    {
        if (Rig == null || !RigControls.Listening(World)) return;
        var kite = Rig.LookObj is { IsDestroyed: false } k ? k.GetComponent<FlyingKite>() : null;
        if (kite == null) return;
        var input = World.Input;
        var c = RigControls.Of(World);
        if (c.Pressed(input, RigControls.RollLeft)) kite.BT_LeftThumka();
        if (c.Pressed(input, RigControls.RollRight)) kite.BT_RightThumka();
        if (c.Pressed(input, RigControls.RollUp)) kite.BT_Up_Thumka();
        if (c.Pressed(input, RigControls.RollDown)) kite.BT_Down_Thumka();
        if (c.Pressed(input, RigControls.Steady)) kite.BT_Sthir();
        if (c.Pressed(input, RigControls.Reset)) Rig.BT_RESET_Button();
    }
}
