using System.Collections;
using System.Globalization;
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Services;

namespace KiteDuel.Game.Home;

/// <summary>
/// The fortune wheel. A spin costs one of "TOTAL_SPIN" and turns the disc for six seconds on a smootherstep curve
/// from where the last spin stopped to ten turns plus a sector clockwise; the sector under the pointer pays 100,
/// 200 or 500 coins, or the lowest-numbered kite or reel of the active set not owned yet. When every kite (or
/// reel) is already owned, that sector pays <see cref="ConsolationCoins"/> coins and says why.
/// </summary>
public sealed class FortuneWheelManager : Behaviour
{
    public const float SpinSeconds = 6f;
    /// <summary>What a kite or reel sector pays when every kite (or reel) of the set is owned.</summary>
    public const int ConsolationCoins = 100;
    public static readonly float[] StopAngles = [73, 148, 215, 288, 360];

    private bool _isStarted;
    private float[] _sectorsAngles = [];
    private float _finalAngle;
    private float _startAngle;
    private float _currentLerpRotationTime;

    public Button? TurnButton;
    public GameObject? Circle;
    public Text? CoinsDeltaText;
    public Text? CurrentCoinsText;
    public int TurnCost = 300;
    public int CurrentCoinsAmount;
    public int PreviousCoinsAmount;
    public Text? Get_REWARD_Anim;
    public CoinBurst? Coin_Particle;
    public GameObject? Kite_Reel_Reward_Can;
    public Image? Kite_Img, Reel_Img;
    public bool TEMP_ENTER;
    public Button? close_BT;

    /// <summary>Shown with the consolation: every kite (or reel) is already owned.</summary>
    public Text? Consolation_TXT;

    public bool IsSpinning => _isStarted;
    public float StartAngle => _startAngle;
    public float FinalAngle => _finalAngle;
    /// <summary>The disc's turn now, degrees anticlockwise (negative: clockwise).</summary>
    public float DiscAngle { get; private set; }

    private int Spins => World.Store.GetInt("TOTAL_SPIN");

    protected override void Awake()
    {
        PreviousCoinsAmount = CurrentCoinsAmount;
        if (CurrentCoinsText != null) CurrentCoinsText.Content = CurrentCoinsAmount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The spin button: one free spin turns the wheel. Ignored without spins or while the wheel turns.</summary>
    public void TurnWheel()
    {
        if (Spins <= 0 || _isStarted) return;
        _currentLerpRotationTime = 0;
        _sectorsAngles = [.. StopAngles];
        float angle = _sectorsAngles[Random.Range(0, _sectorsAngles.Length)];
        _isStarted = true;
        _finalAngle = -(angle + 3600);
        PreviousCoinsAmount = CurrentCoinsAmount;
        World.Store.SetInt("TOTAL_SPIN", Spins - 1);
    }

    /// <summary>Smootherstep: 0 at 0, 1 at 1, flat at both ends.</summary>
    public static float Ease(float t) => t * t * t * (t * (6 * t - 15) + 10);

    protected override void Update()
    {
        bool locked = _isStarted || Spins <= 0;
        if (TurnButton != null)
        {
            TurnButton.Interactable = !locked;
            if (TurnButton.TargetGraphic is { } g) g.Color = g.Color.WithAlpha(locked ? (byte)128 : (byte)255);
            if (TurnButton.GameObject.GetComponent<KiteDuel.Game.Match.Scalling>() is { } tween) tween.Enabled = !locked;
        }
        if (close_BT != null) close_BT.Interactable = !_isStarted;
        if (!_isStarted) return;

        _currentLerpRotationTime += Time.DeltaTime;
        // The disc's turn reads back within [0, 360) while the end is far below zero, so only the clock ends a
        // spin; comparing the raw angle instead would end a repeat of the last spin's sector on its first frame.
        if (_currentLerpRotationTime > SpinSeconds || Circle?.Transform.LocalEulerAngles.Z == _finalAngle)
        {
            _currentLerpRotationTime = SpinSeconds;
            _isStarted = false;
            _startAngle = _finalAngle % 360;
            GiveAwardByAngle();
            StartRoutine(HideCoinsDelta());
        }
        float t = _currentLerpRotationTime / SpinSeconds;
        SetDisc(_startAngle + (_finalAngle - _startAngle) * Ease(t));
    }

    private void SetDisc(float angle)
    {
        DiscAngle = angle;
        if (Circle != null) Circle.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
    }

    private void GiveAwardByAngle()
    {
        switch ((int)_startAngle)
        {
            case 0:
                TEMP_ENTER = true;
                World.Log("Kite");
                GrantItem("KITE_", Kite_Img, Reel_Img);
                break;
            case -73: RewardCoins(500); break;
            case -148: RewardCoins(100); break;
            case -215:
                TEMP_ENTER = true;
                World.Log("REEL");
                GrantItem("REEL_", Reel_Img, Kite_Img);
                break;
            case -288: RewardCoins(200); break;
            default: RewardCoins(0); break;
        }
    }

    private void RewardCoins(int amount)
    {
        TEMP_ENTER = false;
        CurrentCoinsAmount = amount;
        if (CoinsDeltaText != null)
        {
            CoinsDeltaText.Content = "+" + amount.ToString(CultureInfo.InvariantCulture);
            CoinsDeltaText.GameObject.SetActive(true);
        }
    }

    /// <summary>Gives the lowest-numbered item of this kind the player lacks in the active set, or the consolation.</summary>
    private void GrantItem(string prefix, Image? shown, Image? hidden)
    {
        shown?.GameObject.SetActive(true);
        hidden?.GameObject.SetActive(false);
        var store = World.Store;
        int set = store.GetInt("IND_PAK_MODE_SELECT");
        for (int k = 1; k <= 15; k++)
        {
            string key = $"{prefix}{k}_MODE_{set}_BUY";
            if (store.GetInt(key) != 0 || !TEMP_ENTER) continue;
            TEMP_ENTER = false;
            store.SetInt(key, 1);
            World.Log(key);
            if (shown != null) shown.Texture = Picture(shown, prefix, set, k);
            Kite_Reel_Reward_Can?.SetActive(true);
            SceneHooks.Run<FreeCoin_Enable_Disable>(World, coins => coins.Check_All_Kite_Reel_Purchased_OR_NOT());
        }
        if (!TEMP_ENTER) return;
        // Everything of this kind is owned: pay a fixed amount, and say so, instead of nothing.
        TEMP_ENTER = false;
        RewardCoins(ConsolationCoins);
        if (Consolation_TXT != null)
        {
            bool kites = prefix == "KITE_";
            Lauguage_script.Attach(Consolation_TXT,
                kites ? "You own every kite!" : "You own every reel!",
                kites ? "Semua layangan sudah kamu miliki!" : "Semua gulungan sudah kamu miliki!");
            Consolation_TXT.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// The won item's picture from the reward-picture arrays on its image (element k - 1, painted when first
    /// needed). Reels use their set's array like kites, so a reel won in the second set shows that set's reel.
    /// </summary>
    private static Texture? Picture(Image? image, string prefix, int set, int k)
    {
        if (image?.GameObject.GetComponent<NEW_Reward_Kite_Reel>() is not { } source) return null;
        var pictures = set == 1 ? source.Kite_Texture_Img_India : source.Kite_Texture_Img_Pakistan;
        if (k - 1 >= pictures.Length) return null;
        if (set is 1 or 2) pictures[k - 1] ??= prefix == "REEL_" ? ShopArt.Reel(set, k) : ShopArt.Kite(set, k);
        return pictures[k - 1];
    }

    /// <summary>After a stop: the caption goes, the coin sound plays, and a coin award is counted in a second later.</summary>
    private IEnumerator HideCoinsDelta()
    {
        yield return new WaitSeconds(1f);
        CoinsDeltaText?.GameObject.SetActive(false);
        Consolation_TXT?.GameObject.SetActive(false);
        Sound_Manager.instance?.CoinCollect_Sound();
        if (Kite_Reel_Reward_Can is { ActiveSelf: true }) yield break;
        if (Get_REWARD_Anim != null)
        {
            Get_REWARD_Anim.Content = "+" + CurrentCoinsAmount.ToString(CultureInfo.InvariantCulture);
            (Get_REWARD_Anim.GameObject.GetComponent<CaptionRise>() ?? Get_REWARD_Anim.GameObject.AddComponent<CaptionRise>()).Play();
        }
        Coin_Particle?.Play();
        yield return new WaitSeconds(1f);
        World.Store.SetInt("TOTAL_COIN", World.Store.GetInt("TOTAL_COIN") + CurrentCoinsAmount);
    }
}
