using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Home;

/// <summary>
/// The player's name and avatar: the name-entry dialog, the login choice, the avatar pickers and every place
/// the home screen shows them. The room manager takes over publishing them to the room service once online play
/// exists; until then these handlers keep the saved name, avatar and name-entered marker themselves.
/// </summary>
public sealed partial class HomeScreen
{
    public const int AvatarCount = 8;
    /// <summary>A name typed in the settings dialog is kept only when it is longer than this.</summary>
    public const int ShortestSettingsName = 3;

    public InputField? PlayerNameInput, PlayerNameInput_SettingDialog;
    /// <summary>The avatar pickers (name entry and settings): each avatar's button and the marker shown on the chosen one.</summary>
    public List<(Button Button, GameObject Marker)> Avatar_Pickers = new();
    public List<Text> Player_Name_Labels = new();
    public List<Selected_Avtar_IMG> Player_Avatar_Pictures = new();
    public List<Selected_Country_Flag> Country_Flags = new();
    /// <summary>Labels that show a saved value, chosen by their object name ("TotalCoin_TXT", "ModeName_TXT", "LVL_NO_TXT").</summary>
    public List<Text> Status_Labels = new();

    public int Avtar_ID = 1;

    /// <summary>Selects avatar number <paramref name="val"/>; a number outside 1..8 falls back to the starting avatar.</summary>
    public void BT_Avtar_Index_SET(int val)
    {
        if (val < 1 || val > AvatarCount) val = SavedStateSeeding.StartingAvatar;
        Avtar_ID = val;
        World.Store.Set(SavedKeys.Selected_Avtar_ID, val);
        Services.SceneHooks.Run<Online.MatchNetworkManager>(World, rooms => rooms.BT_Avtar_Index_SET(val)); // an online player's room sees the new face
        foreach (var (button, marker) in Avatar_Pickers)
        {
            marker.SetActive(false);
            button.Transform.LocalScale = Vector3.One;
        }
        for (int i = 0; i < Avatar_Pickers.Count; i++)
        {
            if (i % AvatarCount != val - 1) continue;
            Avatar_Pickers[i].Marker.SetActive(true);
            Avatar_Pickers[i].Button.Transform.LocalScale = new Vector3(1.2f);
        }
        RefreshProfile();
    }

    /// <summary>The name-entry dialog's confirm button.</summary>
    public void OnLoginButtonClicked()
    {
        HideBanner();
        // Spaces around a name are a slip of the thumb, and a name of spaces alone is no name.
        string typed = (PlayerNameInput?.Text ?? "").Trim();
        if (PlayerNameInput_SettingDialog != null) PlayerNameInput_SettingDialog.Text = typed;
        if (typed.Length == 0)
        {
            ShowInfo(GameTexts.EnterValidDetail(World));
            NativeDialog();
            return;
        }
        Click();
        Login_EnterName_Can?.SetActive(false);
        Login_Selection_Can?.SetActive(false);
        var store = World.Store;
        store.Set(SavedKeys.MAIN_Player_NAME, typed);
        if (store.Get(SavedKeys.MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW) == 0)
            store.Set(SavedKeys.MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW, SavedStateSeeding.DoneMarker);
        RefreshProfile();
        NameEntered();
    }

    /// <summary>The login choice: playing as a guest closes the welcome and then asks for the name.</summary>
    public void BT_Guest_Login()
    {
        Click();
        World.Store.Set(SavedKeys.LoggedType, "Guest");
        Login_Selection_Can?.SetActive(false);
        Login_EnterName_Can?.SetActive(true);
    }

    /// <summary>Leaving the settings dialog keeps an edited name of three characters or more; a shorter one is ignored.</summary>
    public void BT_Setting_Back_OnSavePlayerName()
    {
        Click();
        Setting_Dialog_Obj?.SetActive(false); // its keeper saves the name (see SettingsNameKeeper)
        KeepSettingsName();
        RefreshProfile();
    }

    /// <summary>
    /// Saves the name typed in the settings dialog when it has three characters or more. Enter in the name box
    /// runs it, and so does every way of leaving the dialog (its X, Escape, pad B, the back key).
    /// </summary>
    public void KeepSettingsName()
    {
        if (IsDestroyed) return;
        string typed = (PlayerNameInput_SettingDialog?.Text ?? "").Trim();
        if (typed.Length < ShortestSettingsName || typed == World.Store.Get(SavedKeys.MAIN_Player_NAME)) return;
        World.Store.Set(SavedKeys.MAIN_Player_NAME, typed);
        if (PlayerNameInput != null) PlayerNameInput.Text = typed;
        RefreshProfile();
    }

    /// <summary>Shows the saved name, the avatar and flag of the set everywhere the home screen has them.</summary>
    public void RefreshProfile()
    {
        var store = World.Store;
        int set = store.Get(SavedKeys.IND_PAK_MODE_SELECT) == 1 ? 1 : 2;
        string name = store.Get(SavedKeys.MAIN_Player_NAME);
        foreach (var label in Player_Name_Labels)
            label.Content = name.Length > 0 ? name : Lauguage_script.Pick(World, "GUEST", "TAMU");
        int avatar = store.Get(SavedKeys.Selected_Avtar_ID);
        if (avatar < 1 || avatar > AvatarCount) avatar = SavedStateSeeding.StartingAvatar;
        foreach (var holder in Player_Avatar_Pictures)
            if (holder.GetComponent<Image>() is { } picture)
                picture.Texture = Social.Facebook_Manager.SocialPicture(World) ?? holder.Avatar(set, avatar) ?? AvatarArt.Avatar(set, avatar);
        for (int i = 0; i < Avatar_Pickers.Count; i++)
            if (Avatar_Pickers[i].Button.GetComponent<Image>() is { } face)
                face.Texture = AvatarArt.Avatar(set, i % AvatarCount + 1);
        foreach (var flag in Country_Flags) flag.Apply();
        RefreshStatusLabels();
    }

    /// <summary>
    /// Writes the status labels from the saved state at once; their <see cref="TEXT_Update_LBL"/> keeps them
    /// current from the next frame on.
    /// </summary>
    public void RefreshStatusLabels()
    {
        foreach (var label in Status_Labels)
            label.Content = TEXT_Update_LBL.Compose(World, label.GameObject.Name) ?? label.Content;
    }
}
