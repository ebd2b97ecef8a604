using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>Level select (locks, the sliding strip, the highlight) and the country sets with the reset.</summary>
public sealed partial class HomeScreen
{
    public void BT_LEVEL_Select(int val)
    {
        Click();
        if (val < 1 || val > LevelCount) return; // no such level: nothing is written
        World.Store.Set(SavedKeys.LVL_NO, val);
        Unlock_Animation();
        BT_LVLSelect_NEXT();
    }

    public void BT_LVLSelect_NEXT()
    {
        Click();
        World.Scenes.Load(SceneNames.Loading);
        HideNative();
    }

    public void BT_LVLSelect_Back()
    {
        Click();
        HomeScreen_Can?.SetActive(true);
        LevelSelect_Can?.SetActive(false);
    }

    public void BT_Lock_Level_Info_NOTIFICATION()
    {
        Click();
        ShowInfo(GameTexts.LockedLevel(World));
    }

    /// <summary>Shows the info dialog with the text of the chosen language.</summary>
    public void ShowInfo(string english, string indonesian) => ShowInfo(Lauguage_script.Pick(World, english, indonesian));

    /// <summary>Shows the info dialog with a text already in the chosen language.</summary>
    public void ShowInfo(string text)
    {
        if (Valid_info_TXT != null) Valid_info_TXT.Content = text;
        Valid_Info_Dialog?.SetActive(true);
        Sounds?.Alert_Open_Sound();
    }

    public void BT_Info_Close()
    {
        Click();
        Valid_Info_Dialog?.SetActive(false);
    }

    /// <summary>Levels above "LVL_COMPLETED" are disabled and show their lock.</summary>
    public void DrawLevelLocks()
    {
        int unlocked = World.Store.Get(SavedKeys.LVL_COMPLETED);
        for (int i = 0; i < LevelCount; i++)
        {
            bool locked = i + 1 > unlocked;
            if (LVL_BTN[i] is { } b) b.Interactable = !locked;
            Lock_Obj[i]?.SetActive(locked);
        }
    }

    /// <summary>Slides the level strip so that level "LVL_NO" comes into view.</summary>
    public void Unlock_Animation()
    {
        var (right, left) = StripOffsetFor(World.Store.Get(SavedKeys.LVL_NO));
        lft_riht = left;
        isnextpress = true;
        if (Level_Panel != null) Level_Panel.OffsetMax = new Vector2(right, 0);
    }

    /// <summary>How far one press of the strip's arrows slides it.</summary>
    public const float StripPage = 1500;

    /// <summary>The strip's arrows: a page towards the higher levels (+1) or the lower ones (−1), within the strip.</summary>
    public void BT_Strip_Page(int direction)
    {
        Click();
        lft_riht = Math.Clamp(lft_riht - Math.Sign(direction) * StripPage, -StripReach, 0);
        isnextpress = true;
        if (Level_Panel != null) Level_Panel.OffsetMax = new Vector2(lft_riht + StripReach, 0);
    }

    private void SlideLevelStrip()
    {
        if (!isnextpress || Level_Panel == null) return;
        var min = Level_Panel.OffsetMin;
        if (min.X >= lft_riht - 10 && min.X <= lft_riht + 10)
        {
            isnextpress = false;
            Level_Panel.OffsetMax = new Vector2(lft_riht + StripReach, 0);
        }
        float t = Math.Clamp(10 * Time.DeltaTime, 0, 1);
        Level_Panel.OffsetMin = Vector2.Lerp(min, new Vector2(lft_riht, 0), t);
    }

    // ---- country sets ----

    public void BT_Mode1_IND() => ApplyCountry(1);
    public void BT_Mode2_PAK() => ApplyCountry(2);

    private void ApplyCountry(int set)
    {
        Click();
        World.Store.Set(SavedKeys.IND_PAK_MODE_SELECT, set);
        // The room service's country property is published here once online play exists.
        DrawCountryTicks();
        ReapplyThemes();
        if (Shown(Setting_Dialog_Obj))
        {
            Setting_Dialog_Obj!.SetActive(false);
            Setting_Dialog_Obj.SetActive(true);
        }
        MarkSettingsTab();
        RefreshProfile();
        GameObject.GetComponent<FreeCoin_Enable_Disable>()?.Check_All_Kite_Reel_Purchased_OR_NOT();
    }

    /// <summary>The settings dialog's country button: remembers the set and asks whether to start over.</summary>
    public void BT_Country_Change_ID(int val)
    {
        ProgressReset.Request(World.Store, val);
        LostAllData_Can?.SetActive(true);
    }

    /// <summary>The confirmation: progress starts over in the requested set.</summary>
    public void BT__LostAllDATA()
    {
        ProgressReset.Confirm(World.Store);
        DrawLevelLocks();
        LostAllData_Can?.SetActive(false);
        if (World.Store.Get(SavedKeys.CURRENT_ACTION_ID) == 1) BT_Mode1_IND(); else BT_Mode2_PAK();
    }

    public void BT_LostAllData_Cancel()
    {
        Click();
        LostAllData_Can?.SetActive(false);
    }

    /// <summary>The first country choice of a new player.</summary>
    public void FirstTime_Mode_Value(int Val)
    {
        Click();
        World.Store.Set(SavedKeys.IND_PAK_MODE_SELECT, Val);
        HomeScreen_Can?.SetActive(true);
        FirstTime_Country_Can?.SetActive(false);
        World.Store.Set(SavedKeys.FIRST_TIME_SELECT_COUNTRY, SavedStateSeeding.DoneMarker);
        DrawCountryTicks();
        NativeHome();
        // The name entry waits for the welcome's choice when that is still open.
        if (World.Store.Get(SavedKeys.LoggedType) != "Facebook" && Login_EnterName_Can != null && Login_Selection_Can is not { ActiveSelf: true })
        {
            Login_EnterName_Can.SetActive(false);
            Login_EnterName_Can.SetActive(true);
        }
        RefreshProfile();
    }

    private void DrawCountryTicks()
    {
        bool india = World.Store.Get(SavedKeys.IND_PAK_MODE_SELECT) == 1;
        SetTick(Ind_Tick, india);
        SetTick(Pak_Tick, !india);
    }

    private void SetTick(Image? tick, bool on)
    {
        if (tick == null) return;
        var picture = Tick_On_Off.Length > 1 ? Tick_On_Off[on ? 1 : 0] : null;
        if (picture != null) tick.Texture = picture;
    }

    /// <summary>Switches every themed element off and on, so each takes the look of the current set.</summary>
    private void ReapplyThemes()
    {
        foreach (var themed in UI_Obj)
        {
            if (themed == null || themed.IsDestroyed) continue;
            themed.Enabled = false;
            themed.Enabled = true;
        }
    }
}
