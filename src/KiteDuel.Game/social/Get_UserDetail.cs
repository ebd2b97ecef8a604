using KiteDuel.Engine.Core;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Home;

namespace KiteDuel.Game.Social;

/// <summary>
/// The prize-claim form: an address and a mobile number, each kept in the saved state as it is typed. Nothing
/// is sent anywhere, so the form says the details are saved on this computer, never that they were submitted.
/// </summary>
public sealed class Get_UserDetail : Behaviour
{
    /// <summary>A mobile number is taken once it is longer than this.</summary>
    public const int ShortestMobile = 9;

    public InputField? Address, Mobile_NO;
    public GameObject? UserDetail_Can;

    protected override void Start()
    {
        var store = World.Store;
        if (Address != null)
        {
            Address.Text = store.Get(SavedKeys.User_Address_Store);
            Address.ValueChanged += text => store.Set(SavedKeys.User_Address_Store, text);
        }
        if (Mobile_NO != null)
        {
            Mobile_NO.Text = store.Get(SavedKeys.User_Mobile_Store);
            Mobile_NO.ValueChanged += text => store.Set(SavedKeys.User_Mobile_Store, text);
        }
    }

    public void Open()
    {
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        UserDetail_Can?.SetActive(true);
    }

    public void BT_Close()
    {
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        UserDetail_Can?.SetActive(false);
    }

    /// <summary>Closes the form once the mobile number is long enough, and says where the details went.</summary>
    public void WinnerDataUpload()
    {
        if ((Mobile_NO?.Text.Length ?? 0) <= ShortestMobile) return;
        World.Single<Sound_Manager>()?.BT_CLICK_Sound();
        UserDetail_Can?.SetActive(false);
        World.Store.Save();
        string saved = Lauguage_script.Pick(World, "Your details are saved on this computer.", "Datamu disimpan di komputer ini.");
        if (World.Single<HomeScreen>() is { } home) home.ShowInfo(saved);
    }
}
