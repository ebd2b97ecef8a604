using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Match;

/// <summary>
/// The controller of every match scene: starts the match in its mode, runs the clock and the kite lives,
/// notices a won level, a lost kite and the end of time, and plays the fixed end sequences.
/// </summary>
public partial class Playarea : Behaviour, Services.IRewardedVideoScreen
{
    private MatchSession Session => MatchSession.Of(World);
    // The match flags live in the running world's match session; these names reach them from outside a
    // behaviour (the driver, tests). Game code uses its own world's session.
    private static MatchFlags SessionFlags => MatchSession.Current.Flags;
    /// <summary>A dialog or an end sequence owns the screen (1 = set): the level clock stops and no end check runs.</summary>
    public static int CHK_ALERT_OPEN { get => SessionFlags.DialogOpen; set => SessionFlags.DialogOpen = value; }
    /// <summary>The pause menu or the objective dialog is open (1 = set): kites hold still.</summary>
    public static int CHK_PauseALERT_OPEN { get => SessionFlags.PauseOpen; set => SessionFlags.PauseOpen = value; }
    /// <summary>The player's kite is lost (1 = set).</summary>
    public static int CHK_GameOver { get => SessionFlags.GameOver; set => SessionFlags.GameOver = value; }
    /// <summary>The online match asks for the result panel (1 = set).</summary>
    public static int CHK_ShowResult { get => SessionFlags.ShowResult; set => SessionFlags.ShowResult = value; }
    /// <summary>Seconds left on the match clock.</summary>
    public static float timeLeft { get => SessionFlags.TimeLeft; set => SessionFlags.TimeLeft = value; }
    /// <summary>Coins paid by the last end sequence.</summary>
    public static int LVL_Earn_Coin { get => SessionFlags.EarnedCoins; set => SessionFlags.EarnedCoins = value; }

    public GameObject? Pause_Can, LVL_Complete_Can, Info_Can, LVL_Failed_Can_QuickMode, Playarea_Can, Gameover_Camera_Obj;
    public GameObject? RateUS_Can, Reward_Collect_Can, Joystic_Can, Tutorial_Obj, Timer_Obj_For_LVL, KiteLife_Obj_For_LVL, Level_NO_For_LVL;
    public GameObject? Leave_Confirm_Can;
    public GameObject? Control_POS_Change_Can, Home_Button, PlayAgain_Button, PlayWithOther_Button, ScorePart1, ScorePart2;
    public GameObject[] QuickMode_LVL_Obj = [];
    public Text? Timer_TXT, Kite_Life_TXT;
    public Image[] KiteLife = [], KiteLife_Info_Dialog = [];
    public Texture? KiteLife_ON, KiteLife_Off;
    public Button? LVL_Fail_WatchVideo_BT;
    public Image? sceenShotImage;
    public float minutes, seconds;
    public int LVL_MODE_KITE_LIFE = 1;
    /// <summary>The wait before a lost kite flies again while lives remain.</summary>
    public readonly RespawnCountdown Respawn = new();
    public GameObject? Respawning_Wait_Dialog { get => Respawn.Panel; set => Respawn.Panel = value; }
    public Text? Respawning_info_TXT { get => Respawn.Info; set => Respawn.Info = value; }
    public int Respan_Delay_TIME { get => Respawn.SecondsLeft; set => Respawn.SecondsLeft = value; }
    public string defaultSSName = "";
    public bool isProcessing;

    private int ModeSelect => Session.Kind.ModeSelect;
    private bool LevelMode => ModeSelect == 2;
    private bool OfflineRoom => Session.Kind.OfflineRoom;

    protected override void Awake()
    {
        World.TakeSingle(this);
        if (Control_POS_Change_Can != null)
        {
            Control_POS_Change_Can.SetActive(true);
            Control_POS_Change_Can.SetActive(false);
        }
    }

    protected override void OnDestroy() => World.ReleaseSingle(this);

    protected override void Start()
    {
        var store = World.Store;
        World.Time.TimeScale = 1;
        store.Set(SavedKeys.ONETIME_GAME_OPEN_MOREGAME, 1);
        HideBanner();
        sceenShotImage?.GameObject.SetActive(false);
        PlayAgain_Button?.SetActive(false);
        PlayWithOther_Button?.SetActive(false);
        Session.Flags.GameOver = 0;
        Session.Flags.ShowResult = 0;
        Session.LastDecision = null;

        if (store.Get(SavedKeys.FirstTime_Tutorial_Open) == 0)
        {
            store.Set(SavedKeys.FirstTime_Tutorial_Open, 100);
            Tutorial_Obj?.SetActive(true);
            // The first play puts the controls where they were designed, unless the player already laid them
            // out (the editor can be opened from the home screen before any match).
            if (!SavedLayoutExists(store)) ResetControlLayout();
        }

        CheckSound_Music();

        if (ModeSelect == 1)
        {
            Info_Can?.SetActive(false);
            Session.Flags.DialogOpen = 0;
            Session.Flags.PauseOpen = 0;
            Timer_Obj_For_LVL?.SetActive(false);
            KiteLife_Obj_For_LVL?.SetActive(false);
            Level_NO_For_LVL?.SetActive(false);
            if (!Session.Kind.Online && !OfflineRoom) ShowInterstitial(2);
            HideBanner();
            MatchUnderWay();
        }
        else
        {
            Session.Flags.DialogOpen = 1;
            Session.Flags.PauseOpen = 1;
            Info_Can?.SetActive(true);
            Timer_Obj_For_LVL?.SetActive(true);
            KiteLife_Obj_For_LVL?.SetActive(true);
            Level_NO_For_LVL?.SetActive(true);
            ShowInterstitial(6);
            ShowBanner();
            if (store.Get(SavedKeys.MUSIC) == 0) Sound_Manager_Objective_Music();
        }

        Session.Flags.TimeLeft = 130;
        Session.Flags.EarnedCoins = 0;
        if (ModeSelect == 2) StartRoutine(Delay_LVL_Target_Set());
        if (QuickMode_LVL_Obj.Length > 0) QuickMode_LVL_Obj[SceneryVariant.Pick(World, Random, QuickMode_LVL_Obj.Length)].SetActive(true);
        if (OfflineRoom)
        {
            Session.Flags.TimeLeft = 120;
            LVL_MODE_KITE_LIFE = 100;
            Timer_Obj_For_LVL?.SetActive(true);
        }
    }

    /// <summary>The level's clock, target and lives, a moment after start (the rig sets its own default target first).</summary>
    private System.Collections.IEnumerator Delay_LVL_Target_Set()
    {
        yield return new WaitSeconds(0.1f);
        var level = LevelTable.For(World.Store.Get(SavedKeys.LVL_NO));
        Session.Flags.TimeLeft = level.Seconds;
        Session.Rig.CutTarget = level.CutTarget;
        LVL_MODE_KITE_LIFE = level.Lives;
        SplitClock();
    }

    protected override void Update()
    {
        TrackEndAndRespawn();

        // 1. The back key pauses a running match (a shown card takes the back key itself: Escape on the pause
        // menu resumes). The pause key of the binding table pauses and resumes.
        if (World.Input.BackPressed && CanPause)
        {
            BT_Pause();
            HideNative();
        }
        else if (RigControls.Of(World).Pressed(World.Input, RigControls.Pause))
        {
            // Only the top card takes keys: under the controls or settings card the pause menu stays.
            if (Pause_Can?.ActiveInHierarchy ?? false) { if (World.Service<UiSystem>()?.Focus.Scope is not { } top || top.GameObject == Pause_Can) BT_Resume(); }
            else if (CanPause && !CardShown) { BT_Pause(); HideNative(); }
        }

        // 2. The clock, in levels and offline rooms.
        if (ModeSelect == 2 || OfflineRoom)
        {
            if (Session.Flags.TimeLeft > 0 && (Session.Flags.DialogOpen == 0 || OfflineRoom) && !FirstDuelCoach.HoldsClock(World))
            {
                Session.Flags.TimeLeft -= Time.DeltaTime;
                SplitClock();
            }
            else if (Session.Flags.TimeLeft <= 0)
            {
                minutes = seconds = 0;
            }
            if (Timer_TXT != null) Timer_TXT.Content = ClockText(Session.Flags.TimeLeft);
        }

        // 3. Lives, in levels.
        if (LevelMode) ShowLives();

        // 4 to 7. End checks: each needs the screen free and takes it, so the earlier check wins a frame.
        if (LevelMode && Session.Rig.Cuts >= Session.Rig.CutTarget && TakeScreen())
        {
            _ending = true;
            StartRoutine(AfterTheCut(LVL_Complete()));
        }
        if (Session.Flags.GameOver == 1 && TakeScreen())
        {
            // A first duel lost while it is being taught costs no life: the kite flies again.
            bool spared = FirstDuelCoach.SparesLoss(World);
            if (LVL_MODE_KITE_LIFE > 1 || spared)
            {
                _respawning = true;
                Respawn.Start(this, ready: () => true, flyAgain: KiteLife_Increase);
                if (!spared)
                {
                    LVL_MODE_KITE_LIFE--;
                    Session.Rig.ComputerCuts++;
                }
            }
            else
            {
                _ending = true;
                EndReason = MatchEnd.KiteLost;
                StartGameOver();
            }
        }
        if ((ModeSelect == 2 || OfflineRoom) && Session.Flags.TimeLeft <= 0 && TakeScreen())
        {
            _ending = true;
            EndReason = MatchEnd.TimeUp;
            StartGameOver();
        }
        if (Session.Flags.ShowResult == 1 && TakeScreen())
        {
            _ending = true;
            EndReason = MatchEnd.Result;
            StartGameOver();
        }
    }

    /// <summary>Why the match ended, for the end card's words.</summary>
    public enum MatchEnd { None, KiteLost, TimeUp, Result }

    public MatchEnd EndReason { get; private set; }

    /// <summary>Seconds between the winning cut and the level-complete sequence: the banner, and the cut kite falling.</summary>
    public const float WatchTheFallSeconds = 1.5f;

    private System.Collections.IEnumerator AfterTheCut(System.Collections.IEnumerator sequence)
    {
        yield return new WaitSeconds(WatchTheFallSeconds);
        yield return sequence;
    }

    // The match has ended (a result sequence runs or its card is up) / the kite is waiting to fly again.
    // Neither can be paused: a resume would clear the screen flag and the frame checks would end the match
    // again (coins paid twice) or take another life.
    private bool _ending, _respawning;

    /// <summary>An end ends when a continue gives the screen back; a respawn ends when the kite flies again.</summary>
    private void TrackEndAndRespawn()
    {
        if (_ending && Session.Flags.DialogOpen == 0) _ending = false;
        if (_respawning && Session.Flags.GameOver == 0) _respawning = false;
    }

    /// <summary>The back key and the pause key can pause now: a match running, not ended, not respawning.</summary>
    public bool CanPause =>
        !(Pause_Can?.ActiveInHierarchy ?? false) && Session.Flags.PauseOpen == 0 && Session.Flags.ShowResult == 0 && Session.Flags.TimeLeft > 0
        && !_ending && !_respawning;

    /// <summary>A card (the how-to card, say) is up: the pause key leaves it alone rather than stacking the pause menu on it.</summary>
    private bool CardShown => World.Service<UiSystem>()?.Focus.Scope is { Modal: true };

    /// <summary>The match has ended and shows (or is about to show) its result.</summary>
    public bool Ended => _ending;

    /// <summary>
    /// The window was minimised or another window took the keyboard: the match pauses, so the player comes
    /// back to the pause menu instead of a match that ran on (or went on without them). An online match runs
    /// by a clock both players share and cannot stop: while its window is still on screen it goes on and shows
    /// it (two windows on one machine take the keyboard in turns).
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && World.PausedButShown && FlightModes.Online(World)) return;
        if (paused && CanPause)
        {
            BT_Pause();
            HideNative();
        }
    }

    private bool TakeScreen()
    {
        if (Session.Flags.DialogOpen != 0) return false;
        Session.Flags.DialogOpen = 1;
        return true;
    }

    private void SplitClock()
    {
        minutes = MathF.Floor(Session.Flags.TimeLeft / 60f);
        seconds = Session.Flags.TimeLeft % 60f;
    }

    /// <summary>
    /// "MM:SS" of the time left. The time is rounded to whole seconds before it is split, so 59.6 s reads 01:00
    /// and the seconds never show 60; a time at or below zero reads 00:00.
    /// </summary>
    public static string ClockText(float secondsLeft)
    {
        int whole = float.IsFinite(secondsLeft) && secondsLeft > 0
            ? (int)Math.Min(Math.Round(secondsLeft, MidpointRounding.AwayFromZero), int.MaxValue)
            : 0;
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private void ShowLives()
    {
        if (Kite_Life_TXT != null)
            Kite_Life_TXT.Content = GameTexts.Lives(World, LVL_MODE_KITE_LIFE);
        for (int i = 0; i < KiteLife.Length; i++)
        {
            var tex = i < LVL_MODE_KITE_LIFE ? KiteLife_ON : KiteLife_Off;
            KiteLife[i].Texture = tex;
            if (i < KiteLife_Info_Dialog.Length) KiteLife_Info_Dialog[i].Texture = tex;
        }
    }

    /// <summary>The match is under way (quick start, or the objective dialog closed): the player is no longer new.</summary>
    private void MatchUnderWay() => KiteDuel.Game.Platform.SponsorAds.Of(World).Pacing.MatchStarted();

    /// <summary>The player's kite, when the rig and its kite exist.</summary>
    private FlyingKite? PlayerKite => World.Single<Player_Camera>()?.LookObj?.GetComponent<FlyingKite>();
}
