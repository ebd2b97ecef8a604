using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>The settings dialog: its tabs, the sound settings (the play area's rules, home variant) and the language.</summary>
public sealed partial class HomeScreen
{
    /// <summary>The dialog's tabs in order; tab n (counted from 1) is element n − 1.</summary>
    public SettingsTabs? Settings_Tabs;

    public void BT_Setting_Open()
    {
        Sounds?.Alert_Open_Sound();
        Setting_Dialog_Obj?.SetActive(true);
        BT_SET_Setting_ID_SET(Setting_Dialog_ID);
    }

    public void BT_SET_Setting_ID_SET(int val)
    {
        if (val > 0 && Settings_Tabs != null && val <= Settings_Tabs.Count) Setting_Dialog_ID = val;
        ReapplyThemes();
        MarkSettingsTab();
        BT_Avtar_Index_SET(World.Store.Get(SavedKeys.Selected_Avtar_ID));
        if (PlayerNameInput_SettingDialog != null) PlayerNameInput_SettingDialog.Text = World.Store.Get(SavedKeys.MAIN_Player_NAME);
    }

    /// <summary>Shows the chosen tab's page and marks its button.</summary>
    private void MarkSettingsTab() => Settings_Tabs?.Select(Setting_Dialog_ID);

    // The sound settings: the same rules as the play area's panel, in their home-screen variant.
    public void CheckSound_Music() => Audio?.CheckSound_Music();
    public void Sound_BT() => Audio?.Sound_BT();
    public void Music_BT() => Audio?.Music_BT();
    public void Vibrate_BT() => Audio?.Vibrate_BT();
    public void BT_Sound_Slider_Value_Set() => Audio?.BT_Sound_Slider_Value_Set();
    public void BT_Music_Slider_Value_Set() => Audio?.BT_Music_Slider_Value_Set();
    public void BT_TapSound_Slider_Value_Set() => Audio?.BT_TapSound_Slider_Value_Set();
    public void BT_Music_Button_OnOff() => Audio?.BT_Music_Button_OnOff();
    public void BT_TapSound_Button_OnOff() => Audio?.BT_TapSound_Button_OnOff();
    public void BT_GameSound_Button_OnOff() => Audio?.BT_GameSound_Button_OnOff();
    public void BT_ButtonSound() => Click();
    public void BT_Alert_Sound() => Sounds?.Alert_Open_Sound();

    // ---- language ----

    public void Select_Language(int val)
    {
        Click();
        Lauguage_script.Choose(World, val);
        DrawLanguageTicks();
    }

    public void Language_Main_BT()
    {
        Click();
        Language_MAIN_OBJ?.SetActive(!Shown(Language_MAIN_OBJ));
    }

    private void DrawLanguageTicks()
    {
        bool english = World.Store.Get(SavedKeys.SELECTED_LAUNGUAGE) == 0;
        Selected_ENG?.SetActive(english);
        Selected_Indonesia?.SetActive(!english);
    }

    /// <summary>Opens the control layout editor (built on first use).</summary>
    public void BT_Control_Layout()
    {
        Click();
        Scenes.LayoutEditorCanvas.Open(World);
    }
}
