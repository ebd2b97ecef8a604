using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Physics;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Flight;

/// <summary>
/// The player's kite. Taps let string out (Dhil) or pull it in (Khech); the joystick tugs the kite towards its
/// nose (Thumka); direction buttons set fixed rolls. Motion is kinematic: every physics step moves the kite along
/// its own axes by speed × step time, and the rig turns it each frame so that its forward axis runs along the
/// string. Online, only the copy this client owns flies; the other copies follow remote calls.
/// </summary>
public partial class FlyingKite : Behaviour
{
    // The player's tap state lives in the running world's match session; only the local kite writes it (and
    // ResetDoori on a mirrored copy). These names reach it from outside a behaviour (the driver, tests).
    private static PlayerKiteState Player => MatchSession.Current.Kite;
    public static float Val_Dhil { get => Player.LetOut.Value; set => Player.LetOut.Value = value; }
    public static float Val_Khech { get => Player.PullIn.Value; set => Player.PullIn.Value = value; }
    public static float TEMP_Val_Dhil { get => Player.LetOut.Peak; set => Player.LetOut.Peak = value; }
    public static float TEMP_Val_Khech { get => Player.PullIn.Peak; set => Player.PullIn.Peak = value; }
    public static int KitePatch { get => Player.Crossing; set => Player.Crossing = value; }

    /// <summary>Seconds after the last tap at which a counter drops back to rest.</summary>
    private const float BurstWindow = 0.5f;

    public float MIN_Limit_Dhil_Khech = 10;
    public float MAX_Limit_Dhil_Khech = 30;
    public float Dhil_Khech_Divide = 0.4f;
    public float reset_TIME;
    public Vector3 tempPosition;
    public bool limit;
    public bool Thumka;
    public bool LFT_Thumka;
    public bool RIT_Thumka;
    public bool Up_Thumka;
    public bool Down_Thumka;
    public float Main_onDhil;
    public float Main_onKhech;
    public float onDhil;
    public float onKhech;
    public int IS_KITE_PATCH;
    public bool IS_Patch_Start_Dhil;
    public bool IS_Patch_Start_Khech;
    public bool isDeath;
    public float Health = 100;
    public int country;
    public NetworkView? view;
    public INetworkPlayer? owner;
    public GameObject? textureObj;
    public GameObject? tail;
    /// <summary>The object carrying this kite's string line (online rooms).</summary>
    public GameObject? CAM;

    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 Forward = Vector3.UnitZ;
    private static readonly Vector3 Back = -Vector3.UnitZ;

    /// <summary>The match this kite flies in; its tap counters are the player's.</summary>
    private MatchSession Session => MatchSession.Of(World);
    private TapSpeedCounter LetOut => Session.Kite.LetOut;
    private TapSpeedCounter PullIn => Session.Kite.PullIn;
    private bool Online => FlightModes.Online(World);
    private bool Foreign => FlightModes.IsForeign(GameObject);
    private Body? KiteBody => GameObject.GetComponentInParent<Body>();

    // The appearance exchange hooks in here once the kite's looks are wired (own material, tail, and the
    // announcement to the other client); until then an online kite keeps the look the scene gave it.
    partial void ApplyOwnAppearance();

    private bool _created;

    protected override void Start() => RunCreation();

    /// <summary>
    /// The kite's set-up. It runs at the first start, or earlier when the string line switches a mirrored copy
    /// off before that copy ever started: the copy still needs its limits and string colour.
    /// </summary>
    internal void RunCreation()
    {
        if (_created) return;
        _created = true;
        var store = World.Store;
        country = store.Get(SavedKeys.IND_PAK_MODE_SELECT);
        bool online = Online;
        view = GameObject.GetComponentInParent<NetworkView>();
        if (online)
        {
            owner = view?.Owner;
            // Only the owner speaks for its own country; a mirrored copy would overwrite the other player's flag.
            if (!Foreign) owner?.SetCountry(country);
        }
        tempPosition = Transform.Position;
        store.Set(SavedKeys.Selected_Control, 1);
        Session.Kite.Crossing = 0;
        if (online)
        {
            if (!Foreign) ApplyOwnAppearance();
            MAX_Limit_Dhil_Khech = 70;
            CAM?.GetComponent<Camera_Follow>()?.Check_Selected_Item(1);
        }
    }

    protected override void Update()
    {
        if (Foreign) return;
        ReadTapKeys();
        Main_onDhil = LetOut.Value;
        Main_onKhech = PullIn.Value;
        if (Online) Session.Kite.Crossing = IS_KITE_PATCH;
    }

    // Taps.

    /// <summary>
    /// The let-out and pull keys (or pad buttons), one tap per press: every quick press in a frame counts and
    /// holding a key down taps once, so a duel still rewards tapping. A pull from a key reels in as a downward
    /// swipe does.
    /// </summary>
    private void ReadTapKeys()
    {
        if (!RigControls.Listening(World)) return;
        var input = World.Input;
        var controls = RigControls.Of(World);
        for (int n = controls.Presses(input, RigControls.LetOut); n > 0; n--) BT_TAP_Dhil();
        for (int n = controls.Presses(input, RigControls.PullIn); n > 0; n--)
        {
            if (World.Single<Player_Camera>() is { } rig && rig.LookObj == GameObject) rig.PullIn();
            else BT_TAP_Khech();
        }
    }

    public void BT_TAP_Dhil() => Tap(LetOut, ref IS_Patch_Start_Dhil, PullIn);

    public void BT_TAP_Khech() => Tap(PullIn, ref IS_Patch_Start_Khech, LetOut);

    /// <summary>One tap of a counter; the other counter is cancelled. Let-out and pull taps mirror each other.</summary>
    private void Tap(TapSpeedCounter counter, ref bool crossingStarted, TapSpeedCounter other)
    {
        if (Foreign) return;
        reset_TIME = Time.Now;
        other.Value = MIN_Limit_Dhil_Khech;
        other.Peak = 0;
        if (counter.Value < MAX_Limit_Dhil_Khech) counter.Value += 1.5f;
        if (!Online) return;
        if (Session.Kite.Crossing == 1 && !crossingStarted)
        {
            // The count of a crossing starts from rest: taps made before the strings met do not carry over.
            counter.Value = MIN_Limit_Dhil_Khech;
            counter.Peak = 0;
            crossingStarted = true;
        }
        SendCounters();
    }

    private void SendCounters()
    {
        view?.Send(RemoteCalls.SendKhechDhilData, RpcTarget.Others, LetOut.Value, "Dhil");
        view?.Send(RemoteCalls.SendKhechDhilData, RpcTarget.Others, PullIn.Value, "Khech");
    }

    // Flight, once per physics step.

    protected override void FixedUpdate()
    {
        if (Foreign) return;
        var input = World.Input;
        var rig = World.Single<Player_Camera>();

        if (Session.Kite.Crossing == 0)
        {
            foreach (var b in DirectionButtons)
            {
                if (!input.GetButton(b)) continue;
                Apply_Thumka(JoystickAngle(rig));
                break;
            }
            if (input.GetButtonDown("JoyPress")) limit = false;
        }

        if (IsDown())
        {
            Move(Forward, LetOut.Value * 3);
            Transform.Rotate(new Vector3(0, 0, -6));
            if (KiteBody is { } body) body.UseGravity = true;
            return;
        }

        if (Session.Flags.PauseOpen == 1 || Session.Flags.DialogOpen == 1) return;

        bool online = Online;
        float distance = Session.Rig.StringLength;
        if (LetOut.Value > MIN_Limit_Dhil_Khech)
        {
            if (LetOut.Value > LetOut.Peak) LetOut.Peak = LetOut.Value;
            ShowSpeedIndicator(rig, 0);
            if (distance < Session.Rig.StringLimit)
            {
                if (Session.Kite.Crossing == 0)
                {
                    Move(Up, LetOut.Value * (online ? 0.1f : 0.05f));
                    Transform.Rotate(new Vector3(0, 0, 6));
                }
                Move(Forward, LetOut.Value * Dhil_Khech_Divide);
                tempPosition = Transform.Position;
                Session.Rig.ReelLettingOut = true;
                Session.Rig.ReelPullingIn = false; // the reel turns one way at a time
                ExpireDhil();
                Set_Limit();
            }
            else
            {
                Session.Rig.ReelLettingOut = false;
                ExpireDhil();
            }
        }
        else if (PullIn.Value > MIN_Limit_Dhil_Khech)
        {
            if (PullIn.Value > PullIn.Peak) PullIn.Peak = PullIn.Value;
            ShowSpeedIndicator(rig, 1);
            if (distance > 6)
            {
                // Only a downward swipe reels the kite in; a key or button tap just turns the reel.
                if (rig != null && rig.Cut_button_Press)
                {
                    Move(Back, PullIn.Value * Dhil_Khech_Divide);
                    if (Session.Kite.Crossing == 0) Move(Up, PullIn.Value);
                    tempPosition = Transform.Position;
                }
                Session.Rig.ReelPullingIn = true;
                // Left over from letting out, the outward flag would keep the reel turning the wrong way.
                Session.Rig.ReelLettingOut = false;
                ExpireKhech();
                Set_Limit();
            }
            else
            {
                Session.Rig.ReelPullingIn = false;
                ExpireKhech();
            }
        }
        else
        {
            if (distance < 19.9f)
            {
                Move(Up, PullIn.Value * (online ? 0.27f : 0.2f));
                Move(Forward, LetOut.Value);
                tempPosition = Transform.Position;
            }
            else
            {
                Transform.Position = tempPosition; // enough string out: the kite hangs where it got to
            }
            ShowSpeedIndicator(rig, 2);
            Session.Rig.ReelPullingIn = false;
            Session.Rig.ReelLettingOut = false;
        }

        if (Session.Kite.Crossing == 0 && Thumka)
        {
            Move(Up, PullIn.Value);
            tempPosition = Transform.Position;
            Set_Limit();
            if (Time.Now > reset_TIME + BurstWindow) Thumka = false;
        }
    }

    private static readonly string[] DirectionButtons =
        ["moveUp", "moveDown", "moveLeft", "moveRight", "moveTopLeft", "moveTopRight", "moveBottomLeft", "moveBottomRight"];

    /// <summary>The joystick handle's turn about the screen axis, in degrees.</summary>
    private static float JoystickAngle(Player_Camera? rig)
    {
        if (rig?.joystick is { } handle) return handle.Transform.LocalEulerAngles.Z;
        return rig?.M_Joystic?.GetComponent<Engine.UI.VirtualJoystick>()?.HandleAngle ?? 0f;
    }

    /// <summary>
    /// The kite falls when its match says it is lost. Without the audio manager the connection status is
    /// unknown, so nothing counts as lost.
    /// </summary>
    private bool IsDown()
    {
        var sound = World.Single<Sound_Manager>();
        if (sound == null) return false;
        return (sound.currentStatus == Sound_Manager.Status.Offline && Session.Kite.Health <= 0)
            || (sound.currentStatus == Sound_Manager.Status.online && isDeath)
            || Session.Flags.GameOver == 1;
    }

    private void Move(Vector3 direction, float speed) => Transform.Translate(direction * (speed * Time.DeltaTime));

    private void ExpireDhil()
    {
        if (LetOut.Value > MIN_Limit_Dhil_Khech && Time.Now > reset_TIME + BurstWindow)
        {
            LetOut.Value = MIN_Limit_Dhil_Khech;
            LetOut.Peak = 0;
            if (Online) view?.Send(RemoteCalls.SendKhechDhilData, RpcTarget.Others, LetOut.Value, "Dhil");
        }
    }

    private void ExpireKhech()
    {
        if (PullIn.Value > MIN_Limit_Dhil_Khech && Time.Now > reset_TIME + BurstWindow)
        {
            PullIn.Value = MIN_Limit_Dhil_Khech;
            PullIn.Peak = 0;
            if (Online) view?.Send(RemoteCalls.SendKhechDhilData, RpcTarget.Others, PullIn.Value, "Khech");
        }
    }

    private static void ShowSpeedIndicator(Player_Camera? rig, int index)
    {
        if (rig == null) return;
        var indicators = rig.Kite_Speed_Obj;
        for (int i = 0; i < indicators.Length; i++) indicators[i]?.SetActive(i == index);
    }

    // Tugs and steering.

    public void Apply_Thumka(float degree)
    {
        if (Session.Kite.Crossing != 0) return;
        if (!limit) SetRoll(degree);
        if (!Thumka)
        {
            ClearBodyMotion();
            reset_TIME = Time.Now;
            Thumka = true;
        }
    }

    /// <summary>Forces the kite's roll when it drifts out of the field of view or too low.</summary>
    public void Set_Limit()
    {
        SteeringLimit rule;
        Transform tested;
        if (FlightModes.LevelOrQuick(World)) { rule = SteeringLimit.LevelOrQuick; tested = RigOrSelf(); }
        else if (Online) { rule = SteeringLimit.Online; tested = Transform; }
        else { rule = SteeringLimit.OfflineRoom; tested = RigOrSelf(); }

        if (rule.ForcedRoll(tested.EulerAngles, Transform.Position.Y) is { } roll)
        {
            SetRoll(roll);
            if (!limit)
            {
                ReleaseJoystick();
                limit = true;
            }
        }
        else
        {
            limit = false;
        }
    }

    // Without a rig (a bare kite) its own angles are the best measure of where it points.
    private Transform RigOrSelf() => World.Single<Player_Camera>()?.Transform ?? Transform;

    /// <summary>Switching the joystick off and on lets go of the player's drag.</summary>
    private void ReleaseJoystick()
    {
        var j = World.Single<Player_Camera>()?.M_Joystic;
        if (j == null) return;
        j.SetActive(false);
        j.SetActive(true);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // A mirrored copy is placed by its owner; its ground contact must not release this player's joystick.
        if (Foreign) return;
        if (!collision.GameObject.CompareTag("Ground") || Session.Flags.GameOver == 1) return;
        SetRoll(0);
        if (!limit)
        {
            ReleaseJoystick();
            limit = true;
        }
    }

    private void SetRoll(float roll)
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, roll);
    }

    /// <summary>Stops whatever motion the physics gave the body (kinematic for an instant, then back).</summary>
    private void ClearBodyMotion()
    {
        if (KiteBody is not { } body) return;
        body.IsKinematic = true;
        body.ClearMotion();
        body.IsKinematic = false;
    }

    // Direction buttons: fixed rolls, each acting once until another one is pressed.

    public void BT_LeftThumka() => HoldRoll(-90, ref LFT_Thumka, ref RIT_Thumka);

    public void BT_RightThumka() => HoldRoll(90, ref RIT_Thumka, ref LFT_Thumka);

    public void BT_Up_Thumka() => HoldRoll(0, ref Up_Thumka, ref Down_Thumka);

    public void BT_Down_Thumka() => HoldRoll(180, ref Down_Thumka, ref Up_Thumka);

    /// <summary>A direction button: the roll is set once, and again only after its opposite was pressed.</summary>
    private void HoldRoll(float roll, ref bool pressed, ref bool opposite)
    {
        if (pressed) return;
        SetFixedRoll(roll);
        pressed = true;
        opposite = false;
    }

    /// <summary>Holds the kite upright; unlike the direction buttons it does not restart the tug window.</summary>
    public void BT_Sthir()
    {
        ClearBodyMotion();
        Transform.EulerAngles = Vector3.Zero;
        LFT_Thumka = false;
        RIT_Thumka = false;
    }

    private void SetFixedRoll(float roll)
    {
        ClearBodyMotion();
        Transform.EulerAngles = new Vector3(0, 0, roll);
        reset_TIME = Time.Now;
    }

    public void BT_Dhil_Down() { }
    public void BT_Dhil_UP() { }
    public void BT_Khech_Down() { }
    public void BT_Khech_UP() { }

    // Reset.

    /// <summary>Puts the kite back at its start: the owner's spawn place online, else the world origin.</summary>
    public void Reset_Kite()
    {
        if (Session.Kite.Crossing != 0 || Foreign) return;
        Session.Rig.StringLength = 0;
        var spawn = OwnerSpawnPoint();
        if (spawn != null) Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        else Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        ComeToRest();
        if (!Online) return;
        view?.Send(RemoteCalls.ResetDoori, RpcTarget.Others);
        FlyAgain();
        ResetWobble();
        if (spawn != null) Transform.EulerAngles = spawn.EulerAngles;
    }

    /// <summary>
    /// The owner's copy was reset: put this mirrored copy back too. The tap counters are this player's own,
    /// so an opponent's reset also ends the current burst here.
    /// </summary>
    public void ResetDoori()
    {
        var spawn = OwnerSpawnPoint();
        if (spawn != null) Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        FlyAgain();
        ComeToRest();
        ResetWobble();
        if (spawn != null) Transform.EulerAngles = spawn.EulerAngles;
    }

    /// <summary>A kite back at its start holds still: no fall, no roll, the tap counters at their resting values.</summary>
    private void ComeToRest()
    {
        if (KiteBody is { } body) body.UseGravity = false;
        LFT_Thumka = false;
        RIT_Thumka = false;
        Thumka = false;
        LetOut.Value = 10;
        PullIn.Value = 10;
        LetOut.Peak = 0;
        PullIn.Peak = 0;
        ClearBodyMotion();
    }

    /// <summary>The kite is no longer cut or crossed, and at full health.</summary>
    public void FlyAgain()
    {
        isDeath = false;
        IS_Patch_Start_Dhil = false;
        IS_Patch_Start_Khech = false;
        IS_KITE_PATCH = 0;
        Health = 100;
    }

    private void ResetWobble()
    {
        var wobble = GameObject.GetComponentInChildren<Rotation_Kite_Loop>(includeInactive: true);
        if (wobble != null) wobble.Transform.EulerAngles = new Vector3(0, -180, 0);
    }

    /// <summary>
    /// Where the kite starts at the spawn place named by the owner's "Position" property, when an online match
    /// runs: in front of the flyer, as at the match's start (the place itself is where the flyer stands).
    /// </summary>
    private Transform? OwnerSpawnPoint()
    {
        var spawner = World.Single<Player_Spawner>();
        if (spawner == null) return null;
        var who = view?.Owner ?? owner;
        return spawner.KiteStartPoint(who?.GetPosition() ?? 0);
    }

    // Remote calls received from the owner of the other copy.

    /// <summary>Stores the opponent's counter: "Dhil" or "Khech"; any other key is ignored.</summary>
    public void SendKhech_Dhil_Data(float val, string key)
    {
        if (key == "Dhil") onDhil = val;
        else if (key == "Khech") onKhech = val;
    }

    /// <summary>Moves this kite's player object to the spawn place of its owner's "Position" property.</summary>
    public void ChangeCurrentPosition()
    {
        var spawn = World.Single<Player_Spawner>()?.SpawnPoint((view?.Owner ?? owner)?.GetPosition() ?? 0);
        if (spawn == null) return;
        Transform.Root.SetPositionAndRotation(spawn.Position, spawn.Rotation);
    }

    /// <summary>Points the hint arrow to the side the opponent now flies from.</summary>
    public void EnemyPositionDirection(int val) => World.Single<Player_Spawner>()?.Show_AI_Hint_Arrow(val);
}
