using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Platform;

/// <summary>
/// The phone's buzz on the desktop: a short shake of the camera in use and a rumble of the first gamepad.
/// It answers the rig's vibrate signal when strings cross, and stays quiet while the player has vibration
/// switched off ("VIBRATE" 0 = on).
/// </summary>
public sealed class Vibration : Behaviour
{
    public const float ShakeSeconds = 0.3f;
    /// <summary>Largest tilt of the camera at the start of a shake, in degrees.</summary>
    public const float ShakeDegrees = 1.4f;
    public const float RumbleStrength = 0.8f;

    private float _shakeLeft;
    private Transform? _shaken;
    private Quaternion _restRotation;
    private Quaternion _appliedRotation;

    /// <summary>How many times the device buzzed (vibration on).</summary>
    public int Count { get; private set; }
    public bool Shaking => _shakeLeft > 0;
    /// <summary>Whether the last buzz reached a gamepad.</summary>
    public bool LastRumbled { get; private set; }

    public static Vibration Create(World world)
    {
        var go = world.CreateObject("Vibration", world.Persistent);
        world.DontDestroyOnLoad(go);
        return go.AddComponent<Vibration>();
    }

    protected override void Awake()
    {
        if (!World.ClaimSingle(this)) { Destroy(GameObject); return; }
    }

    protected override void OnEnable() => VibrationRequests.Of(World).Requested += Vibrate;

    protected override void OnDisable()
    {
        VibrationRequests.Of(World).Requested -= Vibrate;
        Settle();
    }

    protected override void OnDestroy()
    {
        World.ReleaseSingle(this);
    }

    /// <summary>Buzzes once, unless vibration is switched off.</summary>
    public void Vibrate()
    {
        if (World.Store.Get(SavedKeys.VIBRATE) != 0) return;
        Count++;
        _shakeLeft = ShakeSeconds;
        LastRumbled = DesktopDevice.Rumble(World, RumbleStrength, ShakeSeconds);
    }

    // The shake is laid on after every other update has placed the camera and taken off again before the next
    // frame's updates, so the game itself never sees a shaken camera.

    protected override void Update() => Settle();

    protected override void LateUpdate()
    {
        if (_shakeLeft <= 0) return;
        _shakeLeft -= Time.UnscaledDeltaTime;
        var cam = ActiveCamera();
        if (cam == null || _shakeLeft <= 0) return;
        float fade = _shakeLeft / ShakeSeconds;
        float t = (float)World.Time.RealTimeSinceStartup;
        float pitch = MathF.Sin(t * 71f) * ShakeDegrees * fade;
        float yaw = MathF.Sin(t * 53f + 1.7f) * ShakeDegrees * fade;
        _shaken = cam.Transform;
        _restRotation = _shaken.LocalRotation;
        _shaken.LocalRotation = _restRotation * Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0);
        _appliedRotation = _shaken.LocalRotation;
    }

    private void Settle()
    {
        if (_shaken == null) return;
        // Only undo our own tilt: if something turned the camera since, that turn stands.
        if (!_shaken.GameObject.IsDestroyed && _shaken.LocalRotation == _appliedRotation) _shaken.LocalRotation = _restRotation;
        _shaken = null;
    }

    /// <summary>The camera the renderer draws with: the first enabled one that is shown.</summary>
    private Camera? ActiveCamera()
    {
        foreach (var go in World.AllObjects())
            if (go.ActiveInHierarchy && go.GetComponent<Camera>() is { Enabled: true } c) return c;
        return null;
    }
}
