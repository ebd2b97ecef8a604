using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Home;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// Keyboard and gamepad on the home screen: every canvas and dialog is a focus scope, so the arrows or the d-pad
/// move a visible focus, Enter, Space or A press, and Escape or B take the back key's way out of that screen.
/// </summary>
public static partial class HomeScreenScene
{
    private static void WireFocus(HomeScreen home, BACK_PRESSED back, GameObject? wheel)
    {
        // The main canvases and the home dialogs go back as the back key does there: a main canvas asks whether
        // to quit, a dialog closes. The mode choice, which the back key passes over, goes back to the home canvas.
        Scope(home.HomeScreen_Can, back.Back, "BT_HomeScreen_Play");
        Scope(home.ModeSelect_Can, home.BT_ModeSelect_Back, "BT_Tournament_Mode");
        Scope(home.LevelSelect_Can, back.Back, "BT_LVLSelect_NEXT");
        Scope(home.KiteSelect_Can, back.Back, "BT_KiteSelect_NEXT");
        Scope(home.Exit_Can, back.Back, "BT_Exit_No");
        Scope(home.LostAllData_Can, back.Back, "BT_LostAllData_No");
        Scope(home.RateUS_Can, back.Back, "BT_Rate_Later");
        Scope(home.No_Internet_Can, back.Back, "No_Internet_Can_OK");
        Scope(home.Valid_Info_Dialog, back.Back, "Valid_Info_Dialog_OK");
        Scope(home.Login_Selection_Can, back.Back, "BT_Guest_Login");
        Scope(home.FirstTime_Country_Can, back.Back, "BT_FirstTime_IND");
        Scope(home.Setting_Dialog_Obj, back.Back, null);
        if (home.Login_EnterName_Can is { } entry && home.PlayerNameInput is { } field)
            Scope(entry, back.Back, null)!.DefaultFocus = field; // the name is typed at once

        if (Scope(home.Language_MAIN_OBJ, home.Language_Main_BT, null) is { } languages)
            languages.GameObject.AddComponent<LanguageFocus>().Scope = languages;
        if (home.KiteSelect_Can?.GetComponent<Kite_Buy_Select>() is { } shop)
        {
            ScopeClosedBy(shop.Buy_Confirm_Can, "BT_Buy_Cancel", "BT_Kite_BUY_YES");
            ScopeClosedBy(shop.Not_EnoughCoin_Can, "BT_Not_EnoughCoin_OK", "BT_Not_EnoughCoin_OK");
            StripFollower(home.KiteSelect_Can, "Kite_Panel_Window", "Kite_Panel_Scroll", shop.ScrollStrip);
            StripFollower(home.KiteSelect_Can, "Reel_Panel_Window", "Reel_Panel_Scroll", shop.ScrollStrip);
        }
        // The wheel and the tournaments: each card goes back through its own close button.
        foreach (var (canvas, card, closer, first) in OtherCards)
            if ((canvas == FortuneWheelCanvas.Name ? wheel : home.Tournament_Can)?.Transform.Find(card)?.GameObject is { } root)
                ScopeClosedBy(root, closer, first);
        if (home.LevelSelect_Can != null) StripFollower(home.LevelSelect_Can, "Level_Viewport", "Level_Panel", home.BT_Strip_Page);
    }

    private static readonly (string Canvas, string Card, string Closer, string First)[] OtherCards =
    [
        (FortuneWheelCanvas.Name, "FortuneWheel", "FortuneWheel_Close_BT", "TurnButton"),
        (FortuneWheelCanvas.Name, "Kite_Reel_Reward_Can", "Kite_Reel_Collect_BT", "Kite_Reel_Collect_BT"),
        (TournamentCanvas.Name, "Tournament_Hub", "Tournament_Close_BT", "Tournament_Close_BT"),
        (TournamentCanvas.Name, "Login_Can", "Login_DialogClose_BT", "Login_DialogClose_BT"),
        (TournamentCanvas.Name, "Daily_Can", "Daily_Close_BT", "Daily_Close_BT"),
        (TournamentCanvas.Name, "Weekly_Can", "Weekly_Close_BT", "Weekly_Close_BT"),
        (TournamentCanvas.Name, "Tournament_No_Internet_Can", "Tournament_No_Internet_Can_OK_BT", "Tournament_No_Internet_Can_OK_BT"),
        (TournamentCanvas.Name, "TryAginSomeTime_Can", "TryAginSomeTime_Can_OK_BT", "TryAginSomeTime_Can_OK_BT"),
    ];

    /// <summary>Makes <paramref name="root"/> a focus scope (or finds the one its builder gave it) with its back action and first button.</summary>
    private static FocusScope? Scope(GameObject? root, Action back, string? first)
    {
        if (root == null) return null;
        var scope = root.GetComponent<FocusScope>() ?? root.AddComponent<FocusScope>();
        scope.Back = back;
        if (first != null && root.Transform.Find(first)?.GameObject.GetComponent<Button>() is { } b) scope.DefaultFocus = b;
        return scope;
    }

    /// <summary>A dialog whose back key presses its own closing button.</summary>
    private static void ScopeClosedBy(GameObject? root, string closer, string first)
    {
        if (root?.Transform.Find(closer)?.GameObject.GetComponent<Button>() is not { } close) return;
        Scope(root, () => close.Click(), first);
    }

    private static void StripFollower(GameObject canvas, string window, string strip, Action<int> scroll)
    {
        if (canvas.Transform.Find(window) is not { } w || canvas.Transform.Find(strip) is not { } s) return;
        var follower = w.GameObject.AddComponent<FocusStripFollower>();
        follower.Window = w.GameObject.GetComponent<RectTransform>();
        follower.Strip = s;
        follower.Scroll = scroll;
    }
}
