/*
 * Two independent reward animations, each started by Play and advanced by Update. In both, _age is
 * the seconds since Play, and a negative value means idle. When the time is up, the caption hides
 * its own object, while the burst hides only its coins.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Home;

/// <summary>A reward caption that pops up: shown, it rises a little and fades out over a second and a half.</summary>
public sealed class CaptionRise : Behaviour
{
    public const float Seconds = 1.5f;
    public float Rise = 90f;
    private float _age = -1;
    private Vector2 _home;
    private KiteDuel.Engine.Rendering.Color _colour;

    public bool Playing => _age >= 0;

    public void Play()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        // Home and colour are taken only when idle; a replay in mid-rise would otherwise record
        // the raised position as home and creep upwards.
        if (_age < 0 && rect != null) _home = rect.AnchoredPosition;
        if (GameObject.GetComponent<Text>() is { } t && _age < 0) _colour = t.Color.WithAlpha(255);
        _age = 0;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (_age < 0) return;
        _age += Time.DeltaTime;
        float k = Math.Clamp(_age / Seconds, 0f, 1f);
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = _home + new Vector2(0, Rise * k);
        // The fade starts slowly: halfway, at k = 0.5, alpha is still 191 of 255.
        if (GameObject.GetComponent<Text>() is { } t) t.Color = _colour.WithAlpha((byte)(255 * (1 - k * k)));
        if (k >= 1)
        {
            _age = -1;
            if (rect != null) rect.AnchoredPosition = _home;
            GameObject.SetActive(false);
        }
    }
}

/// <summary>A burst of coins flying out from a point and fading, for a coin payout.</summary>
public sealed class CoinBurst : Behaviour
{
    public const float Seconds = 1.2f;
    public Image[] Coins = [];
    private float _age = -1;

    public bool Playing => _age >= 0;

    public void Play()
    {
        _age = 0;
        foreach (var c in Coins) c.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (_age < 0) return;
        _age += Time.DeltaTime;
        float k = Math.Clamp(_age / Seconds, 0f, 1f);
        for (int i = 0; i < Coins.Length; i++)
        {
            float a = i / (float)Coins.Length * MathF.PI * 2;
            // Fast at first, then slowing: at k = 0.5 the reach is already 195 of 260, and the
            // fall is 35 of 140. Positions depend on k alone, so no home needs restoring.
            float reach = 260 * (1 - (1 - k) * (1 - k));
            Coins[i].Rect.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach + new Vector2(0, -140 * k * k);
            Coins[i].Color = Coins[i].Color.WithAlpha((byte)(255 * (1 - k)));
        }
        if (k < 1) return;
        _age = -1;
        foreach (var c in Coins) c.GameObject.SetActive(false);
    }
}
