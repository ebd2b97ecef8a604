using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Flight;

/// <summary>
/// The player's rig, as the scene, the HUD buttons and the driver see it. It keeps the counters of a play
/// scene and the rig's own parts and hands each frame's work to the pieces that do it: the swipe reader,
/// the reel, the string from the hand to the kite, the flight HUD and, online, the respawn countdown and places.
/// </summary>
public class Player_Camera : RigString
{
    private MatchSession Session => MatchSession.Of(World);
    // The rig's counters live in the running world's match session; these names reach them from outside a
    // behaviour (the driver, tests). Game code uses its own world's session.
    private static RigCounters Counters => MatchSession.Current.Rig;
    /// <summary>String length in world units (shown as metres × 5).</summary>
    public static float distance { get => Counters.StringLength; set => Counters.StringLength = value; }
    /// <summary>Longest string the kite may let out.</summary>
    public static float distance_Limit { get => Counters.StringLimit; set => Counters.StringLimit = value; }
    /// <summary>Opponents' kites the player has cut in this play scene.</summary>
    public static int TotalKite_Cutting { get => Counters.Cuts; set => Counters.Cuts = value; }
    /// <summary>Cuts that complete the current level.</summary>
    public static int Kite_LVL_Target { get => Counters.CutTarget; set => Counters.CutTarget = value; }
    /// <summary>Cuts the computer kite scored against the player.</summary>
    public static int Offline_AI_score { get => Counters.ComputerCuts; set => Counters.ComputerCuts = value; }
    /// <summary>The reel turns outwards (letting out) / inwards (pulling).</summary>
    public static bool Firki_Dhil { get => Counters.ReelLettingOut; set => Counters.ReelLettingOut = value; }
    public static bool Firki_Khech { get => Counters.ReelPullingIn; set => Counters.ReelPullingIn = value; }
    /// <summary>The player's kite health in offline play.</summary>
    public static float Health { get => MatchSession.Current.Kite.Health; set => MatchSession.Current.Kite.Health = value; }

    /// <summary>Width of the string line at both ends.</summary>
    public const float StringWidth = 0.015f;
    /// <summary>Cross-section of the string's trigger box on the offline rig.</summary>
    public const float StringBoxThickness = 0.07f;

    public readonly SwipeReader Swipes = new();
    public readonly FlightHudPresenter Hud = new();
    /// <summary>The online respawn countdown; its panel is set only where a scene gives the rig one.</summary>
    public readonly RespawnCountdown Respawn = new();

    /// <summary>The joystick's handle; its turn about the screen axis is the tug direction.</summary>
    public GameObject? joystick;
    /// <summary>The joystick object, switched off and on to let go of a drag.</summary>
    public GameObject? M_Joystic;
    /// <summary>Speed indicators: 0 while letting out, 1 while pulling, 2 while idle.</summary>
    public GameObject?[] Kite_Speed_Obj = new GameObject?[3];

    public Text? Distance_TXT { get => Hud.StringLength; set => Hud.StringLength = value; }
    public Text? SwipeUP_Speed_TXT { get => Hud.LetOutSpeed; set => Hud.LetOutSpeed = value; }
    public Text? SwipeDown_Speed_TXT { get => Hud.PullInSpeed; set => Hud.PullInSpeed = value; }
    public Text? Total_Cut_Value_TXT { get => Hud.Cuts; set => Hud.Cuts = value; }
    public GameObject? HealthBar_Obj { get => Hud.HealthBar; set => Hud.HealthBar = value; }
    public Image? HealthFillBar { get => Hud.HealthFill; set => Hud.HealthFill = value; }
    public GameObject? SparkParticle { get => Hud.Spark; set => Hud.Spark = value; }
    public GameObject? Respawning_Wait_Dialog { get => Respawn.Panel; set => Respawn.Panel = value; }
    public Text? Respawning_info_TXT { get => Respawn.Info; set => Respawn.Info = value; }
    public int Respan_Delay_TIME { get => Respawn.SecondsLeft; set => Respawn.SecondsLeft = value; }
    public Vector2 fp { get => Swipes.Start; set => Swipes.Start = value; }
    public Vector2 lp { get => Swipes.End; set => Swipes.End = value; }
    public bool swipe_UP { get => Swipes.Armed; set => Swipes.Armed = value; }
    public bool Cut_button_Press { get => Swipes.PullPressed; set => Swipes.PullPressed = value; }

    protected override void Awake() => World.TakeSingle(this);

    protected override void OnDestroy() => World.ReleaseSingle(this);

    protected override void Start()
    {
        Session.Rig.Cuts = 0;
        Session.Rig.ComputerCuts = 0;
        Session.Rig.CutTarget = 3;
        Session.Kite.Health = 100;
        // The tap read-outs start from rest in every match, not at the last match's peak.
        Session.Kite.LetOut.Peak = 0;
        Session.Kite.PullIn.Peak = 0;

        // Online the string belongs to the rig's string component (Camera_Follow), which draws it on every client.
        if (!FlightModes.Online(World)) line = NewStringLine();
    }

    /// <summary>The offline rig's own string line, in the colour of the chosen reel (in levels, the level's reel).</summary>
    private LineRenderer NewStringLine()
    {
        var drawn = GameObject.AddComponent<LineRenderer>();
        drawn.SetWidths(StringWidth, StringWidth);
        drawn.Material = new Material("Sprites/Default") { Unlit = true };
        drawn.PositionCount = 2;
        var store = World.Store;
        int reel = FlightModes.LevelMode(World)
            ? store.Get(SavedKeys.LVL_NO)
            : store.Get(SavedKeys.SelectedReel(store.Get(SavedKeys.IND_PAK_MODE_SELECT)));
        var colour = Camera_Follow.ReelColor(reel);
        drawn.SetColors(colour, colour);
        return drawn;
    }

    protected override void Update()
    {
        if (LookObj == null || LookObj.IsDestroyed) return;
        var kite = LookObj.GetComponent<FlyingKite>();
        bool online = FlightModes.Online(World);
        Swipes.Read(World.Input, World.Time.FrameCount, BT_DHIL_Button, BT_KHECH_Button);
        Hud.ShowHealth(Session, kite, online);
        UpdateStringAndView(online);
        Hud.ShowCounters(Session, kite, online, endless: Session.Kind.QuickMode);
    }

    private void UpdateStringAndView(bool online)
    {
        bool gameOver = Session.Flags.GameOver == 1;
        // Online the string and its trigger box belong to the rig's string component, which sizes the box for
        // the crossing test; this rig only measures that string and turns its start towards the kite.
        if (Session.Kite.Health <= 0 || gameOver) CollapseString(zeroBox: !online);

        RecordEnds();

        ReelView.Turn(Firki_Obj);

        var kiteTransform = LookObj!.Transform;
        Transform.LookAt(kiteTransform.Position);
        StringLine.FaceAlongString(Transform, kiteTransform);

        if (Session.Kite.Health > 0 && !gameOver && LinePoint1 != null && LinePoint2 != null)
        {
            StringLine.Draw(line, LinePoint1, LinePoint2);
            if (!online)
                StringLine.StretchBox(LinePoint1, Vector3.Distance(startPos, endPos), StringBoxThickness);
        }

        if (LinePoint1 != null && LinePoint2 != null) Session.Rig.StringLength = Vector3.Distance(LinePoint1.Position, LinePoint2.Position);
    }

    /// <summary>Draws the string as a point at the kite end; the zero box can touch no other string.</summary>
    private void CollapseString(bool zeroBox)
    => StringLine.Collapse(line, LinePoint1, LinePoint2, zeroBox);

    // Buttons.

    public void BT_DHIL_Button() => Kite?.BT_TAP_Dhil();

    public void BT_KHECH_Button() => Kite?.BT_TAP_Khech();

    /// <summary>
    /// Pulls string in as a downward swipe does: the tap, and the string actually reeled in. The KHECH button
    /// and the pull key come here, so players without a touch screen can bring the kite closer.
    /// </summary>
    public void PullIn()
    {
        Swipes.MarkPull(World.Time.FrameCount);
        BT_KHECH_Button();
    }

    public void BT_RESET_Button() => Kite?.Reset_Kite();

    public void BT_Restart() => World.Scenes.Load("PlayArea");

    public void BT_Kite_Inc()
    {
        int current = World.Store.Get(SavedKeys.Selected_Kite);
        World.Store.Set(SavedKeys.Selected_Kite, current <= 14 ? current + 1 : 1);
        World.Scenes.Load("PlayArea");
    }

    public void BT_Reel_Inc()
    {
        int current = World.Store.Get(SavedKeys.Selected_Reel);
        World.Store.Set(SavedKeys.Selected_Reel, current <= 10 ? current + 1 : 1);
        World.Scenes.Load("PlayArea");
    }

    private Rotation_Kite? KiteRotation => LookObj is { IsDestroyed: false } k ? k.GetComponent<Rotation_Kite>() : null;

    public void EVE_Rotate_Left() => KiteRotation?.Rotate_Left();
    public void EVE_Rotate_Left_STOP() => KiteRotation?.Rotate_Left_STOP();
    public void EVE_Rotate_Right() => KiteRotation?.Rotate_Right();
    public void EVE_Rotate_Right_STOP() => KiteRotation?.Rotate_Right_STOP();

    // Online respawn.

    /// <summary>
    /// Starts the respawn countdown after the player's kite was cut online. The count goes on past 0 until the
    /// crossing code has marked the kite dead, so the kite never flies again before it was confirmed cut.
    /// </summary>
    public void Delay_PlayerRepan()
        => Respawn.Start(this, ready: () => Kite is { isDeath: true }, flyAgain: () => OnlineRespawn.FlyAgain(Kite!));

    /// <summary>Chooses and applies the respawn places of both players.</summary>
    /// <param name="val">Both kites are down: the players go back to the master's and the other's first places.</param>
    public void changePositionLocalPlayer(INetworkPlayer playerL, INetworkPlayer playerO, GameObject rootLocalObj,
        GameObject otherPlayerObject, bool val)
        => OnlineRespawn.MovePlayers(playerL, playerO, rootLocalObj, otherPlayerObject, val);
}
