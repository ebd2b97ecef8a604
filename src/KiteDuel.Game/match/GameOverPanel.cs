using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Match;

/// <summary>One player's column of a room's end scoreboard.</summary>
public sealed class GameOverPanel
{
    public Text? cutKite, coinEarned, playerName, status;
    public Image? Selected_Avtar_IMG, medal, flag;
    public GameObject? Winner_Img;

    /// <summary>The shine on the medal and the flag, when the column has one.</summary>
    public void Shine(bool on)
    {
        foreach (var image in new[] { medal, flag })
            if (image?.GameObject.GetComponent<ShineEffect>() is { } shine) shine.Enabled = on;
    }
}

/// <summary>A soft pulse of a picture's size: the winner's medal and flag glint on the scoreboard.</summary>
public sealed class ShineEffect : Behaviour
{
    private float _phase;

    protected override void OnEnable() => _phase = 0;

    protected override void OnDisable() => Transform.LocalScale = System.Numerics.Vector3.One;

    protected override void Update()
    {
        _phase += Time.UnscaledDeltaTime * 4f;
        Transform.LocalScale = new System.Numerics.Vector3(1f + 0.06f * MathF.Sin(_phase));
    }
}
