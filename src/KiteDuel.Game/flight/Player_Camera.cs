using System.Collections;
using System.Globalization;
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Numerics;
using KiteDuel.Engine.Physics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Flight;

/// <summary>
/// The player's rig: the camera on the player's own kite, the reel, the string from the hand to the kite, the
/// flight HUD and the swipe input. It also keeps the counters of a play scene and, online, the respawn
/// countdown and the choice of the respawn place.
/// </summary>
public class Player_Camera : Behaviour
{
    /// <summary>String length in world units (shown as metres × 5).</summary>
    public static float distance;
    /// <summary>Longest string the kite may let out.</summary>
    public static float distance_Limit = 200;
    /// <summary>Opponents' kites the player has cut in this play scene.</summary>
    public static int TotalKite_Cutting;
    /// <summary>Cuts that complete the current level.</summary>
    public static int Kite_LVL_Target = 5;
    /// <summary>Cuts the computer kite scored against the player.</summary>
    public static int Offline_AI_score;
    /// <summary>The reel turns outwards (letting out) / inwards (pulling).</summary>
    public static bool Firki_Dhil;
    public static bool Firki_Khech;
    /// <summary>The player's kite health in offline play.</summary>
    public static float Health = 100;
    public static Player_Camera? instance;

    /// <summary>Vertical travel, in canvas pixels, beyond which a finished touch counts as a swipe.</summary>
    public const float SwipeThreshold = 30f;
    /// <summary>Width of the string line at both ends.</summary>
    public const float StringWidth = 0.015f;
    /// <summary>Cross-section of the string's trigger box on the offline rig.</summary>
    public const float StringBoxThickness = 0.07f;

    public Transform? LinePoint1;
    public Transform? LinePoint2;
    /// <summary>The player's kite (carries <see cref="FlyingKite"/>).</summary>
    public GameObject? LookObj;
    public LineRenderer? line;
    public Vector3 startPos;
    public Vector3 endPos;
    public Text? Distance_TXT;
    public Text? SwipeUP_Speed_TXT;
    public Text? SwipeDown_Speed_TXT;
    public Text? Total_Cut_Value_TXT;
    public GameObject? Firki_Obj;
    public GameObject? HealthBar_Obj;
    public Image? HealthFillBar;
    public GameObject? SparkParticle;
    /// <summary>The joystick's handle; its turn about the screen axis is the tug direction.</summary>
    public GameObject? joystick;
    /// <summary>The joystick object, switched off and on to let go of a drag.</summary>
    public GameObject? M_Joystic;
    /// <summary>Speed indicators: 0 while letting out, 1 while pulling, 2 while idle.</summary>
    public GameObject?[] Kite_Speed_Obj = new GameObject?[3];
    public GameObject? Respawning_Wait_Dialog;
    public Text? Respawning_info_TXT;
    public int Respan_Delay_TIME;
    public Vector2 fp;
    public Vector2 lp;
    public bool swipe_UP;
    public bool Cut_button_Press;

    /// <summary>Puts the rig counters back to how a fresh process has them.</summary>
    public static void ResetStatics()
    {
        distance = 0;
        distance_Limit = 200;
        TotalKite_Cutting = 0;
        Kite_LVL_Target = 5;
        Offline_AI_score = 0;
        Firki_Dhil = false;
        Firki_Khech = false;
        Health = 100;
        instance = null;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        line = GameObject.AddComponent<LineRenderer>();
        line.SetWidths(StringWidth, StringWidth);
        line.Material = new Material("Sprites/Default") { Unlit = true };
        line.PositionCount = 2;
        line.SetColors(Color.Blue, Color.Blue);

        TotalKite_Cutting = 0;
        Offline_AI_score = 0;
        Kite_LVL_Target = 3;
        Health = 100;
        // The tap read-outs start from rest in every match, not at the last match's peak.
        FlyingKite.TEMP_Val_Dhil = 0;
        FlyingKite.TEMP_Val_Khech = 0;

        var store = World.Store;
        int reel = FlightModes.LevelMode(World)
            ? store.Get(SavedKeys.LVL_NO)
            : store.Get(SavedKeys.SelectedReel(store.Get(SavedKeys.IND_PAK_MODE_SELECT)));
        var colour = Camera_Follow.ReelColor(reel);
        line.SetColors(colour, colour);
    }

    private FlyingKite? Kite => LookObj is { IsDestroyed: false } k ? k.GetComponent<FlyingKite>() : null;

    protected override void Update()
    {
        if (LookObj == null || LookObj.IsDestroyed) return;
        var kite = LookObj.GetComponent<FlyingKite>();
        bool online = FlightModes.Online(World);
        ReadSwipes();
        UpdateHealthBar(kite, online);
        UpdateStringAndView(online);
        UpdateHud(kite, online);
    }

    private void ReadSwipes()
    {
        var input = World.Input;
        foreach (var touch in input.Touches)
        {
            if (touch.Phase == TouchPhase.Began)
            {
                fp = lp = touch.Position;
                // A touch that starts on the joystick steers; it never counts as a swipe.
                swipe_UP = !input.GetButtonDown(VirtualJoystick.PressButton);
            }
            if (touch.Phase == TouchPhase.Ended)
            {
                lp = touch.Position;
                // A pull from the KHECH button or a key this frame reels in like a downward swipe; the
                // click that pressed the button must not take that away again.
                Cut_button_Press = _pullFrame == World.Time.FrameCount;
                float dy = fp.Y - lp.Y;
                if (dy < -SwipeThreshold && swipe_UP)
                {
                    swipe_UP = false;
                    BT_DHIL_Button();
                }
                else if (dy > SwipeThreshold && swipe_UP)
                {
                    swipe_UP = false;
                    Cut_button_Press = true;
                    BT_KHECH_Button();
                }
            }
        }
    }

    private void UpdateHealthBar(FlyingKite? kite, bool online)
    {
        if (!online)
        {
            HealthBar_Obj?.SetActive(FlyingKite.KitePatch == 1);
            if (HealthFillBar != null) HealthFillBar.FillAmount = Health / 100f;
            return;
        }
        if (kite != null)
        {
            HealthBar_Obj?.SetActive(kite.IS_KITE_PATCH == 1);
            if (HealthFillBar != null) HealthFillBar.FillAmount = kite.Health / 100f;
        }
        SparkParticle?.SetActive(false);
    }

    private void UpdateStringAndView(bool online)
    {
        bool gameOver = Playarea.CHK_GameOver == 1;
        // Online the string's trigger box belongs to the string component of the player's rig, which sizes
        // it for the crossing test; this rig only measures that string and keeps its own line out of sight.
        if (Health <= 0 || gameOver) CollapseString(zeroBox: !online);

        if (LinePoint1 != null) startPos = LinePoint1.Position;
        if (LinePoint2 != null) endPos = LinePoint2.Position;

        if (!gameOver && Playarea.CHK_ShowResult != 1 && Firki_Obj != null)
        {
            if (Firki_Dhil) Firki_Obj.Transform.Rotate(new Vector3(-10, 0, 0));
            else if (Firki_Khech) Firki_Obj.Transform.Rotate(new Vector3(10, 0, 0));
        }

        var kiteTransform = LookObj!.Transform;
        Transform.LookAt(kiteTransform.Position);
        FaceAlongString(Transform, kiteTransform);

        if (Health > 0 && !gameOver && LinePoint1 != null && LinePoint2 != null)
        {
            line?.SetPosition(0, LinePoint1.Position);
            line?.SetPosition(1, LinePoint2.Position);
            LinePoint1.LookAt(LinePoint2.Position);
            if (!online)
                StretchBox(LinePoint1, Vector3.Distance(startPos, endPos), StringBoxThickness);
        }

        if (LinePoint1 != null && LinePoint2 != null) distance = Vector3.Distance(LinePoint1.Position, LinePoint2.Position);

        if (online) CollapseString(zeroBox: false);
    }

    /// <summary>Gives the kite the pitch and yaw of the line of sight from the rig, keeping its own roll.</summary>
    internal static void FaceAlongString(Transform rig, Transform kite)
    {
        var look = Angles.ToEuler(Angles.LookRotation(kite.Position - rig.Position));
        kite.EulerAngles = new Vector3(look.X, look.Y, kite.EulerAngles.Z);
    }

    /// <summary>Sizes the trigger box on the string start so that it covers the string up to the kite.</summary>
    internal static void StretchBox(Transform linePoint1, float length, float thickness)
    {
        var box = linePoint1.GameObject.GetComponent<Collider>();
        if (box == null) return;
        box.Center = new Vector3(0, 0, length * 0.5f - 0.5f);
        box.Size = new Vector3(thickness, thickness, length);
    }

    /// <summary>Draws the string as a point at the kite end; the zero box can touch no other string.</summary>
    private void CollapseString(bool zeroBox)
    => StringLine.Collapse(line, LinePoint1, LinePoint2, zeroBox);

    private void UpdateHud(FlyingKite? kite, bool online)
    {
        var inv = CultureInfo.InvariantCulture;
        float metres = distance * 5;
        if (Distance_TXT != null)
        {
            if (metres > 1000) Distance_TXT.Content = "1000<size=40> MTR</size>";
            else if ((!online && Playarea.CHK_GameOver != 1) || (online && kite != null && !kite.isDeath))
                Distance_TXT.Content = metres.ToString("0", inv) + "<size=40> MTR</size>";
        }
        if (SwipeUP_Speed_TXT != null) SwipeUP_Speed_TXT.Content = TapSpeed.Text(FlyingKite.TEMP_Val_Dhil);
        if (SwipeDown_Speed_TXT != null) SwipeDown_Speed_TXT.Content = TapSpeed.Text(FlyingKite.TEMP_Val_Khech);
        if (Total_Cut_Value_TXT != null)
        {
            Total_Cut_Value_TXT.Content = World.Store.Get(SavedKeys.MODE_SELECT) == 1
                ? TotalKite_Cutting.ToString(inv)
                : TotalKite_Cutting.ToString(inv) + "/" + Kite_LVL_Target.ToString(inv);
        }
    }

    // Buttons.

    public void BT_DHIL_Button() => Kite?.BT_TAP_Dhil();

    public void BT_KHECH_Button() => Kite?.BT_TAP_Khech();

    private long _pullFrame = -1;

    /// <summary>
    /// Pulls string in as a downward swipe does: the tap, and the string actually reeled in. The KHECH button
    /// and the pull key come here, so players without a touch screen can bring the kite closer.
    /// </summary>
    public void PullIn()
    {
        Cut_button_Press = true;
        _pullFrame = World.Time.FrameCount;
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

    /// <summary>Starts the respawn countdown after the player's kite was cut online.</summary>
    public void Delay_PlayerRepan()
    {
        Respan_Delay_TIME = 4;
        StartRoutine(RespawnCountdown());
        Respawning_Wait_Dialog?.SetActive(true);
    }

    private IEnumerator RespawnCountdown()
    {
        while (true)
        {
            if (Respawning_info_TXT != null)
                Respawning_info_TXT.Content = GameTexts.ReFlyingIn(World, Respan_Delay_TIME);
            yield return new WaitSeconds(1f);
            Respan_Delay_TIME--;
            if (Respan_Delay_TIME > 0) continue;
            // The cut is confirmed by the crossing code marking the kite dead; until then keep counting.
            if (Kite is { isDeath: true } kite)
            {
                Respawn(kite);
                yield break;
            }
        }
    }

    private void Respawn(FlyingKite kite)
    {
        var spawner = Player_Spawner.instance;
        if (spawner != null)
        {
            GameObject? localRoot = null, otherRoot = null;
            INetworkPlayer? local = null, other = null;
            foreach (var obj in spawner.all_player)
            {
                if (obj == null || obj.IsDestroyed || obj.GetComponent<NetworkView>() is not { } v) continue;
                if (v.IsMine) { localRoot = obj; local = v.Owner; }
                else { otherRoot = obj; other = v.Owner; }
            }
            if (localRoot != null && otherRoot != null && local != null && other != null)
            {
                bool bothDead = FlightModes.KiteOf(localRoot)?.isDeath == true && FlightModes.KiteOf(otherRoot)?.isDeath == true;
                changePositionLocalPlayer(local, other, localRoot, otherRoot, bothDead);
            }
            kite = FlightModes.KiteOf(localRoot) ?? kite;
        }
        kite.Health = 100;
        kite.Reset_Kite();
        kite.IS_Patch_Start_Dhil = false;
        kite.IS_Patch_Start_Khech = false;
        kite.isDeath = false;
        kite.IS_KITE_PATCH = 0;
        Respawning_Wait_Dialog?.SetActive(false);
    }

    /// <summary>
    /// A respawn place for each pair of (local, opponent) places: the free place when the player moves, and
    /// the side of the hint arrow when it moves and when it stays.
    /// </summary>
    public readonly record struct RespawnSlot(int Local, int Opponent, int NewSpawn, int ArrowWhenMoved, int ArrowWhenStayed);

    public static readonly RespawnSlot[] RespawnSlots =
    [
        new(0, 1, 2, 0, 0),
        new(0, 2, 1, 1, 1),
        new(1, 0, 2, 0, 1),
        new(1, 2, 0, 1, 1),
        new(2, 0, 1, 1, 0),
        new(2, 1, 0, 0, 0),
    ];

    public static RespawnSlot? FindRespawnSlot(int local, int opponent)
    {
        foreach (var s in RespawnSlots) if (s.Local == local && s.Opponent == opponent) return s;
        return null;
    }

    /// <summary>Chooses and applies the respawn places of both players.</summary>
    /// <param name="val">Both kites are down: the players go back to the master's and the other's first places.</param>
    public void changePositionLocalPlayer(INetworkPlayer playerL, INetworkPlayer playerO, GameObject rootLocalObj,
        GameObject otherPlayerObject, bool val)
    {
        var spawner = Player_Spawner.instance;
        if (spawner == null) return;
        var localKite = FlightModes.KiteOf(rootLocalObj);
        var otherKite = FlightModes.KiteOf(otherPlayerObject);

        if (val)
        {
            if (playerL.IsMasterClient) { playerL.SetPosition(0); playerO.SetPosition(1); }
            else if (playerO.IsMasterClient) { playerO.SetPosition(0); playerL.SetPosition(1); }
            foreach (var obj in spawner.all_player)
            {
                if (obj == null || obj.IsDestroyed || obj.GetComponent<NetworkView>()?.Owner is not { } who) continue;
                if (spawner.SpawnPoint(who.GetPosition()) is { } place) obj.Transform.SetPositionAndRotation(place.Position, place.Rotation);
            }
            localKite?.view?.Send(RemoteCalls.ChangeCurrentPosition, RpcTarget.Others);
            otherKite?.view?.Send(RemoteCalls.ChangeCurrentPosition, RpcTarget.Others);
            return;
        }

        // One time in seven the player comes back where the match controller last put it.
        int r = Random.RangeInclusive(0, 6);
        if (FindRespawnSlot(playerL.GetPosition(), playerO.GetPosition()) is { } slot)
        {
            if (r != 3) spawner.Span_ID = slot.NewSpawn;
            int shown = r != 3 ? slot.ArrowWhenMoved : slot.ArrowWhenStayed;
            spawner.Show_AI_Hint_Arrow(shown);
            localKite?.view?.Send(RemoteCalls.EnemyPositionDirection, RpcTarget.Others, 1 - shown);
        }
        playerL.SetPosition(spawner.Span_ID);
        if (spawner.SpawnPoint(spawner.Span_ID) is { } spawn)
            rootLocalObj.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        localKite?.view?.Send(RemoteCalls.ChangeCurrentPosition, RpcTarget.Others);
    }
}
