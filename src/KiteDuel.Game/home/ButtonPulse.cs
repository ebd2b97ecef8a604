using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Home;

/// <summary>
/// A free button's "come and get it" tween: the button swells and settles once a second while it plays. Killing
/// it puts the button back at its own size. At the LOW graphics quality the button holds still at its own size:
/// a still interface is kept as a picture instead of being painted every frame.
/// </summary>
public sealed class ButtonPulse : Behaviour
{
    public const float Period = 1.1f;
    public const float Swell = 0.07f;

    public bool IsPlaying { get; private set; }
    private float _age;

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _age = 0;
    }

    public void Kill()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        GameObject.Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        if (Platform.GraphicsQuality.Current(World) == Platform.QualityLevel.Low)
        {
            if (GameObject.Transform.LocalScale != Vector3.One) GameObject.Transform.LocalScale = Vector3.One;
            return;
        }
        _age = (_age + Time.UnscaledDeltaTime) % Period;
        float s = 1 + Swell * MathF.Sin(MathF.PI * _age / Period);
        GameObject.Transform.LocalScale = new Vector3(s, s, 1);
    }
}
