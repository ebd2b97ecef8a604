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
    public const int ConsolationCoins = WheelPrize.ConsolationCoins;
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

    private int Spins => World.Store.Get(SavedKeys.TOTAL_SPIN);
    private Routine? _payout;
    // A prize this wheel drew and may still owe; one owed from an earlier run is the home screen's to pay.
    private bool _owedHere;

    protected override void Awake()
    {
        PreviousCoinsAmount = CurrentCoinsAmount;
        if (CurrentCoinsText != null) CurrentCoinsText.Content = CurrentCoinsAmount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The spin button: one free spin turns the wheel. Ignored without spins or while the wheel turns.</summary>
    /// The prize is drawn and saved as owed here, with the spin's cost; the stop only shows it.
    public void TurnWheel()
    {
        if (Spins <= 0 || _isStarted) return;
        _currentLerpRotationTime = 0;
        _sectorsAngles = [.. StopAngles];
        float angle = _sectorsAngles[Random.Range(0, _sectorsAngles.Length)];
        // The last spin's payout is done with: its prize is paid before this one is owed (WheelPrize.Start),
        // so its routine must not count this spin's coins in.
        if (_payout != null) { StopRoutine(_payout); _payout = null; }
        if (!WheelPrize.Start(World.Store, (int)angle)) return;
        CoinsDeltaText?.GameObject.SetActive(false);
        Consolation_TXT?.GameObject.SetActive(false);
        _owedHere = true;
        _isStarted = true;
        _finalAngle = -(angle + 3600);
        PreviousCoinsAmount = CurrentCoinsAmount;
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
            _payout = StartRoutine(HideCoinsDelta());
        }
        float t = _currentLerpRotationTime / SpinSeconds;
        SetDisc(_startAngle + (_finalAngle - _startAngle) * Ease(t));
    }

    private void SetDisc(float angle)
    {
        DiscAngle = angle;
        if (Circle != null) Circle.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
    }

    /// <summary>Shows the owed prize of the spin that just stopped: a coin caption, or the won kite or reel.</summary>
    /// A kite or reel is granted at once (its card is the award); coins are counted in by the payout routine,
    /// or at once if the wheel is closed first.
    private void GiveAwardByAngle()
    {
        TEMP_ENTER = false;
        if (WheelPrize.Peek(World.Store) is not { } award) return;
        if (award.IsKite) World.Log("Kite");
        else if (award.Sector == 215) World.Log("REEL");
        if (award.IsItem)
        {
            WheelPrize.Settle(World.Store);
            ShowItem(award);
            return;
        }
        RewardCoins(award.Coins);
        if (award.Consolation && Consolation_TXT != null)
        {
            Lauguage_script.Attach(Consolation_TXT,
                award.IsKite ? "You own every kite!" : "You own every reel!",
                award.IsKite ? "Semua layangan sudah kamu miliki!" : "Semua gulungan sudah kamu miliki!");
            Consolation_TXT.GameObject.SetActive(true);
        }
    }

    private void RewardCoins(int amount)
    {
        CurrentCoinsAmount = amount;
        if (CoinsDeltaText != null)
        {
            CoinsDeltaText.Content = "+" + amount.ToString(CultureInfo.InvariantCulture);
            CoinsDeltaText.GameObject.SetActive(true);
        }
    }

    /// <summary>The card of a won kite or reel, with its picture.</summary>
    private void ShowItem(WheelPrize.Award award)
    {
        var (shown, hidden) = award.IsKite ? (Kite_Img, Reel_Img) : (Reel_Img, Kite_Img);
        shown?.GameObject.SetActive(true);
        hidden?.GameObject.SetActive(false);
        World.Log(award.ItemKey!.Name);
        int set = World.Store.Get(SavedKeys.IND_PAK_MODE_SELECT);
        if (shown != null) shown.Texture = Picture(shown, award.IsKite ? "KITE_" : "REEL_", set, award.ItemNumber);
        Kite_Reel_Reward_Can?.SetActive(true);
        SceneHooks.Run<FreeCoin_Enable_Disable>(World, coins => coins.Check_All_Kite_Reel_Purchased_OR_NOT());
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
        World.Single<Sound_Manager>()?.CoinCollect_Sound();
        if (WheelPrize.Peek(World.Store) is not { Coins: > 0 } award) yield break; // an item, or already paid
        if (Get_REWARD_Anim != null)
        {
            Get_REWARD_Anim.Content = "+" + award.Coins.ToString(CultureInfo.InvariantCulture);
            (Get_REWARD_Anim.GameObject.GetComponent<CaptionRise>() ?? Get_REWARD_Anim.GameObject.AddComponent<CaptionRise>()).Play();
        }
        Coin_Particle?.Play();
        yield return new WaitSeconds(1f);
        WheelPrize.Settle(World.Store);
    }

    /// <summary>
    /// The wheel closes (its X, the back key, the screen going): a spin still turning stops where it was bound
    /// to, and the owed prize is paid now rather than lost with the routine that would have counted it in.
    /// </summary>
    protected override void OnDisable()
    {
        if (_payout != null) { StopRoutine(_payout); _payout = null; }
        bool stoppedEarly = _isStarted;
        if (_isStarted)
        {
            _isStarted = false;
            _currentLerpRotationTime = SpinSeconds;
            _startAngle = _finalAngle % 360;
            SetDisc(_finalAngle);
        }
        if (_owedHere && WheelPrize.Settle(World.Store) is { } paid)
        {
            if (paid.ItemKey != null) World.Log(paid.ItemKey.Name);
            if (stoppedEarly) WheelPrize.Tell(World, paid); // its stop was never shown
        }
        _owedHere = false;
        CoinsDeltaText?.GameObject.SetActive(false);
        Consolation_TXT?.GameObject.SetActive(false);
        Kite_Reel_Reward_Can?.SetActive(false);
    }
}
