using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Home;

/// <summary>
/// The purchase effect: the bought item's picture pops up in the middle of the screen while a ring of coloured
/// stars bursts out from it, then everything fades. The object hides itself when the effect is over.
/// </summary>
public sealed class ShopBurst : Behaviour
{
    public const float Duration = 1.2f;

    public Image? Picture;
    public Image[] Sparks = [];

    private float _age = Duration;
    private Color[] _sparkColours = [];

    public bool Playing => _age < Duration;

    public void Play(Texture? picture)
    {
        if (Picture != null && picture != null) Picture.Texture = picture;
        if (_sparkColours.Length != Sparks.Length) _sparkColours = [.. Sparks.Select(s => s.Color)];
        _age = 0;
        GameObject.SetActive(true);
        Pose();
    }

    protected override void Update()
    {
        _age += World.Time.UnscaledDeltaTime;
        if (_age >= Duration) { GameObject.SetActive(false); return; }
        Pose();
    }

    private void Pose()
    {
        float t = Math.Clamp(_age / Duration, 0, 1);
        float grow = 1 - (1 - t) * (1 - t) * (1 - t);
        float fade = t < 0.55f ? 1 : 1 - (t - 0.55f) / 0.45f;
        if (Picture != null)
        {
            Picture.Transform.LocalScale = new Vector3(0.55f + 0.65f * grow);
            Picture.Color = Color.White.WithAlpha((byte)(255 * fade));
        }
        for (int i = 0; i < Sparks.Length; i++)
        {
            float a = i * MathF.Tau / Sparks.Length + t * 0.8f;
            float r = 80 + 420 * grow * (i % 2 == 0 ? 1f : 0.72f);
            Sparks[i].Rect.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            Sparks[i].Transform.LocalScale = new Vector3(1.2f - 0.6f * t);
            var c = i < _sparkColours.Length ? _sparkColours[i] : Color.White;
            Sparks[i].Color = c.WithAlpha((byte)(c.A * fade));
        }
    }
}

/// <summary>The selected box's shine: its gold frame glows, brightening and dimming slowly, while enabled.</summary>
public sealed class ShopBoxShine : Behaviour
{
    public Image? Glow;

    protected override void Update()
    {
        if (Glow == null) return;
        float pulse = 0.5f + 0.5f * MathF.Sin((float)World.Time.RealTimeSinceStartup * 3.2f);
        Glow.Color = Color.White.WithAlpha((byte)(170 + 85 * pulse));
    }

    protected override void OnDisable()
    {
        if (Glow != null) Glow.Color = Color.White;
    }
}
