using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Physics;
using KiteDuel.Engine.Storage;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Scenes;
using KiteDuel.Game.Tests.Flight;

namespace KiteDuel.Game.Tests.Combat;

/// <summary>
/// An offline play scene with the pieces of a duel: the player's rig at the origin with its string running
/// straight ahead to the kite at z 25, the spark effect, the audio manager, and optionally one computer player
/// built from the real template, standing so that its short string crosses the player's at z ≈ 12.
/// </summary>
public sealed class CombatScene : IDisposable
{
    public const double FrameTime = 1 / 60.0;
    /// <summary>Where the computer player stands when its string should cross the player's.</summary>
    public static readonly Vector3 CrossingPost = new(0, -2.1f, 10);

    public World World { get; }
    public Player_Camera Rig { get; private set; } = null!;
    public FlyingKite Kite { get; private set; } = null!;
    public StringSpark Spark { get; private set; } = null!;
    public Sound_Manager Sound { get; private set; } = null!;
    public GameObject? Computer { get; private set; }
    public AI_FlyingKite? ComputerKite => Computer?.GetComponentInChildren<AI_FlyingKite>(includeInactive: true);
    public kite_cut_detection? Detector => Computer?.GetComponentInChildren<kite_cut_detection>(includeInactive: true);
    public int Vibrations { get; private set; }

    public CombatScene(Action<KeyValueStore>? prefs = null, Vector3? computerAt = null, bool computer = true, Action<Scene>? extra = null)
    {
        World = new World(5, KeyValueStore.InMemory());
        prefs?.Invoke(World.Store);
        World.Scenes.Register("Combat", s =>
        {
            Sound = s.Create("SOUND").AddComponent<Sound_Manager>();
            Sound.currentStatus = Sound_Manager.Status.Offline;
            var vibration = s.Create("Vibration").AddComponent<Camera_Follow>();
            vibration.Enabled = false;

            var rig = s.Create("Player_Camera");
            Rig = rig.AddComponent<Player_Camera>();
            var hand = s.Create("LinePoint1", rig.Transform);
            hand.Tag = "Player";
            hand.AddComponent(new Collider { IsTrigger = true, Size = Vector3.Zero });
            var kite = s.Create("Kite");
            kite.Tag = "Player";
            kite.Transform.Position = new Vector3(0, 0, 25);
            kite.AddComponent(new Body { UseGravity = false });
            Kite = kite.AddComponent<FlyingKite>();
            var bridle = s.Create("LinePoint2", kite.Transform);
            Rig.LinePoint1 = hand.Transform;
            Rig.LinePoint2 = bridle.Transform;
            Rig.LookObj = kite;
            Spark = StringSpark.Create(s);
            Rig.SparkParticle = Spark.GameObject;
            Rig.HealthBar_Obj = s.Create("HealthBar");

            if (computer) Computer = ComputerKites.Template(s, "T", computerAt ?? CrossingPost, Quaternion.Identity);
            extra?.Invoke(s);
        });
        VibrationRequests.Of(World).Requested += CountVibration;
        World.Scenes.LoadNow("Combat");
    }

    private void CountVibration() => Vibrations++;

    public void Frame()
    {
        World.Input.BeginFrame();
        World.Frame(FrameTime);
    }

    public void RunSeconds(float seconds)
    {
        for (int i = 0; i < Math.Ceiling(seconds / FrameTime - 1e-6); i++) Frame();
    }

    /// <summary>Runs until the strings have crossed; the game time of the contact.</summary>
    public float RunUntilCrossed(float timeout = 1)
    {
        float end = World.Time.Now + timeout;
        while (FlyingKite.KitePatch == 0)
        {
            if (World.Time.Now > end) throw new Xunit.Sdk.XunitException("the strings never crossed");
            Frame();
        }
        return World.Time.Now;
    }

    /// <summary>Runs until <paramref name="time"/> of game time has passed.</summary>
    public void RunUntil(float time)
    {
        while (World.Time.Now < time - 1e-4f) Frame();
    }

    public void Dispose() => VibrationRequests.Of(World).Requested -= CountVibration;
}
