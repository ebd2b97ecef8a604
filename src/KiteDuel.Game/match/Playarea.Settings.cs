using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Match;

/// <summary>
/// The play area's sound settings. The panel (built by <see cref="SettingsPanel.Build"/>) carries the switches,
/// sliders and pictures; these handlers are the play area's names for its rules. Without a panel the audio
/// side still applies: saved settings reach the audio manager and the listener.
/// </summary>
public partial class Playarea
{
    /// <summary>The settings panel of this play area, when the scene has one.</summary>
    public SettingsPanel? Setting_Panel;

    private SettingsPanel SettingsRules => Setting_Panel ??= MakeSettingsPanel();

    /// <summary>
    /// A scene that built no settings panel gets one on the canvas of the pause menu (which opens it), the first
    /// time the settings are applied; with no canvas at all only the audio rules run.
    /// </summary>
    private SettingsPanel MakeSettingsPanel()
    {
        var canvas = World.Find("Pause_Can")?.Transform.Root.GameObject;
        if (canvas?.GetComponent<KiteDuel.Engine.UI.Canvas>() != null) return SettingsPanel.Build(canvas, SettingsScreen.PlayArea);
        return new SettingsPanel(World, SettingsScreen.PlayArea);
    }

    public void CheckSound_Music() => SettingsRules.CheckSound_Music();
    public void Sound_BT() => SettingsRules.Sound_BT();
    public void Music_BT() => SettingsRules.Music_BT();
    public void Vibrate_BT() => SettingsRules.Vibrate_BT();
    public void BT_Sound_Slider_Value_Set() => SettingsRules.BT_Sound_Slider_Value_Set();
    public void BT_Music_Slider_Value_Set() => SettingsRules.BT_Music_Slider_Value_Set();
    public void BT_TapSound_Slider_Value_Set() => SettingsRules.BT_TapSound_Slider_Value_Set();
    public void BT_Music_Button_OnOff() => SettingsRules.BT_Music_Button_OnOff();
    public void BT_TapSound_Button_OnOff() => SettingsRules.BT_TapSound_Button_OnOff();
    public void BT_GameSound_Button_OnOff() => SettingsRules.BT_GameSound_Button_OnOff();

    /// <summary>The click sound of the play area's buttons.</summary>
    public void BT_ButtonSound() => SettingsRules.BT_ButtonSound();
}
