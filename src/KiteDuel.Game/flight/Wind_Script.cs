using System.Globalization;
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Flight;

/// <summary>
/// The wind readout on the HUD: a speed that changes every one to two and a half seconds, and an arrow that
/// points one way for the whole match. It is only a show; the kite does not feel it.
/// </summary>
public class Wind_Script : Behaviour
{
    private MatchSession Session => MatchSession.Of(World);
    public float minChangeSpeed = 2.5f;
    public float maxChangeSpeed = 5.0f;
    public float minChangeTime = 1.0f;
    public float maxChangeTime = 2.5f;
    public float changeSpeed;
    public GameObject? Wind_Arrow;

    private Text? _text;

    protected override void Start()
    {
        _text = GetComponent<Text>();
        bool flipped = Random.RangeInclusive(0, 1) == 1;
        if (Wind_Arrow != null) Wind_Arrow.Transform.LocalScale = flipped ? new Vector3(-1, 1, 1) : Vector3.One;
        ChangeWind();
    }

    public void ChangeWind()
    {
        // While the match is paused the wind holds too; the readout would otherwise tick on behind the menu.
        bool paused = World.Single<Match.Playarea>() != null && Session.Flags.PauseOpen == 1;
        if (!paused) changeSpeed = Random.Range(minChangeSpeed, maxChangeSpeed);
        After(Random.Range(minChangeTime, maxChangeTime), ChangeWind);
    }

    protected override void Update()
    {
        if (_text != null) _text.Content = changeSpeed.ToString("0.00", CultureInfo.InvariantCulture) + " KM/H";
    }
}
