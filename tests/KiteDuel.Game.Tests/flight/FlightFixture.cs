using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Physics;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Tests.Flight;

/// <summary>Counts how often an object was switched off (the joystick release).</summary>
public sealed class DisableCounter : Behaviour
{
    public int Disabled;
    protected override void OnDisable() => Disabled++;
}

/// <summary>Counts physics steps, so a test can wait for the next one (at 60 frames a second some frames have none).</summary>
public sealed class StepCounter : Behaviour
{
    public int Steps;
    protected override void FixedUpdate() => Steps++;
}

/// <summary>
/// A play scene with just the flight pieces: the rig at the origin with its string start, a kite straight ahead
/// with the string end on it, the HUD texts, the reel, the speed indicators and a joystick object.
/// </summary>
public sealed class FlightFixture
{
    public const double FrameTime = 1 / 60.0;

    public World World { get; }
    public Player_Camera Rig { get; private set; } = null!;
    public FlyingKite Kite { get; private set; } = null!;
    public Body Body { get; private set; } = null!;
    public Transform LinePoint1 { get; private set; } = null!;
    public Transform LinePoint2 { get; private set; } = null!;
    public Collider StringBox { get; private set; } = null!;
    public GameObject[] Indicators { get; private set; } = [];
    public DisableCounter Joystick { get; private set; } = null!;
    public FakeNetwork Network { get; } = new();
    public FakeView? KiteView { get; private set; }
    private StepCounter _steps = null!;

    public sealed record Options
    {
        public Vector3 KiteAt { get; init; } = new(0, 0, 25);
        public bool Online { get; init; }
        public bool SoundManager { get; init; }
        public Sound_Manager.Status Status { get; init; } = Sound_Manager.Status.online;
        public Action<KeyValueStore>? Prefs { get; init; }
    }

    public FlightFixture(Options? options = null)
    {
        var o = options ?? new Options();
        World = new World(7, KeyValueStore.InMemory());
        if (o.Online) World.Store.SetInt("ONLINE_MODE", 1);
        o.Prefs?.Invoke(World.Store);
        World.Scenes.Register("PlayArea", _ => { });
        World.Scenes.Register("T", s => Build(s, o));
        World.Scenes.LoadNow("T");
        // One frame with the pause panel up: every start runs and the rig measures the string, nothing moves.
        Playarea.CHK_PauseALERT_OPEN = 1;
        Frame();
        Playarea.CHK_PauseALERT_OPEN = 0;
    }

    private void Build(Scene s, Options o)
    {
        _steps = s.Create("Steps").AddComponent<StepCounter>();
        if (o.SoundManager) s.Create("SOUND").AddComponent<Sound_Manager>().currentStatus = o.Status;

        var rigObj = s.Create("Player_Camera");
        Rig = rigObj.AddComponent<Player_Camera>();
        var lp1 = s.Create("LinePoint1", rigObj.Transform);
        StringBox = lp1.AddComponent(new Collider { IsTrigger = true });
        LinePoint1 = lp1.Transform;

        var kiteObj = s.Create("Kite");
        kiteObj.Transform.Position = o.KiteAt;
        Body = kiteObj.AddComponent(new Body { UseGravity = false });
        if (o.Online)
        {
            var view = kiteObj.AddComponent<NetworkView>();
            KiteView = Network.Attach(view, 1001, Network.Player(1, "Me", local: true, master: true));
        }
        Kite = kiteObj.AddComponent<FlyingKite>();
        kiteObj.AddComponent<Rotation_Kite>();
        LinePoint2 = s.Create("LinePoint2", kiteObj.Transform).Transform;

        var joystick = s.Create("Joystick");
        Joystick = joystick.AddComponent<DisableCounter>();
        var handle = s.Create("Handle", joystick.Transform);
        Indicators = [s.Create("Speed0"), s.Create("Speed1"), s.Create("Speed2")];

        Rig.LinePoint1 = LinePoint1;
        Rig.LinePoint2 = LinePoint2;
        Rig.LookObj = kiteObj;
        Rig.Distance_TXT = HudText(s, "Distance_TXT");
        Rig.SwipeUP_Speed_TXT = HudText(s, "SwipeUP_Speed_TXT");
        Rig.SwipeDown_Speed_TXT = HudText(s, "SwipeDown_Speed_TXT");
        Rig.Total_Cut_Value_TXT = HudText(s, "Total_Cut_Value_TXT");
        Rig.Firki_Obj = s.Create("Firki");
        Rig.HealthBar_Obj = s.Create("HealthBar");
        Rig.HealthFillBar = s.Create("HealthFill").AddComponent<Image>();
        Rig.SparkParticle = s.Create("Spark");
        Rig.joystick = handle;
        Rig.M_Joystic = joystick;
        Rig.Kite_Speed_Obj = Indicators;
        Rig.Respawning_Wait_Dialog = s.Create("Respawning_Wait_Dialog");
        Rig.Respawning_Wait_Dialog.SetActive(false);
        Rig.Respawning_info_TXT = HudText(s, "Respawning_info_TXT");
    }

    private static Text HudText(Scene s, string name) => s.Create(name).AddComponent<Text>();

    public void Frame(Action<InputState>? input = null)
    {
        World.Input.BeginFrame();
        input?.Invoke(World.Input);
        World.Frame(FrameTime);
    }

    /// <summary>Runs frames until at least one physics step has run; the input goes into the first frame.</summary>
    public void Step(Action<InputState>? input = null)
    {
        int before = _steps.Steps;
        Frame(input);
        while (_steps.Steps == before) Frame();
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public void RunSeconds(float seconds) => Frames((int)Math.Ceiling(seconds / FrameTime));

    /// <summary>A finger put down at <paramref name="from"/> and lifted at <paramref name="to"/> one frame later.</summary>
    public void Swipe(Vector2 from, Vector2 to, bool beganOnJoystick = false)
    {
        Frame(i =>
        {
            i.AddTouch(new Touch(0, from, Vector2.Zero, TouchPhase.Began));
            if (beganOnJoystick) i.SetButton("JoyPress", true);
        });
        Frame(i =>
        {
            i.SetButton("JoyPress", false);
            i.AddTouch(new Touch(0, to, to - from, TouchPhase.Ended));
        });
    }

    public int ShownIndicator() => Array.FindIndex(Indicators, g => g.ActiveSelf);

    public float Now => World.Time.Now;
}
