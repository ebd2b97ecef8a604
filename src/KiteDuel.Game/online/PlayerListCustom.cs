using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Social;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Online;

/// <summary>
/// One player's card in the room lobby: name, avatar, flag, the ready mark and the strip of the last five results.
/// An offline row (the player and the computer opponent of an offline room) is always ready.
/// </summary>
public sealed class PlayerListCustom : Behaviour
{
    public enum Mode { online = 0, offline = 1 }

    public Text? PlayerNameText;
    public Image? PlayerColorImage;
    public Button? PlayerReadyButton;
    public GameObject? readyTxt;
    public Image? Selected_Avtar_Player;
    /// <summary>Flags of country set 1 and 2.</summary>
    public Texture[] Ind_PAK_SPR = [];
    public Texture[] All_Avtar_Image = [], All_Avtar_Image_China = [];
    public Image[] Last_5_Match = [];
    /// <summary>Result icons indexed by the saved result code.</summary>
    public Texture[] Achieve_Result_Image = [];
    public int ownerId;
    public bool isPlayerReady, isClickReady;
    public Mode mode;

    /// <summary>
    /// Fills an offline row: avatar and country are indices from 0 (an index out of range shows the first picture);
    /// player 1 is this client, whose strip shows the saved results; the opponent's strip is made up.
    /// </summary>
    public void Initialize(string nickName, int avatarIndex, int countryIndex, int playerNumber)
    {
        mode = Mode.offline;
        ownerId = playerNumber;
        if (PlayerNameText != null)
        {
            PlayerNameText.RichTextEnabled = false;
            PlayerNameText.Content = nickName;
        }
        var avatars = countryIndex != 0 ? All_Avtar_Image_China : All_Avtar_Image;
        if (Selected_Avtar_Player != null && Pick(avatars, avatarIndex) is { } face) Selected_Avtar_Player.Texture = face;
        if (PlayerColorImage != null && Pick(Ind_PAK_SPR, countryIndex) is { } flag) PlayerColorImage.Texture = flag;
        readyTxt?.SetActive(true);
        if (playerNumber == 1) ShowOwnPicture();
        ShowResults(playerNumber == 1 ? MatchResults.Saved(World.Store) : MadeUpResults());
    }

    /// <summary>
    /// Fills a row of a real room from a member's published values: avatar 1..8 and country 1..2 are checked (another
    /// client's number outside them shows the first picture), the name is cut to its length and shown as typed.
    /// A logged-in player's account picture replaces the avatar: this player's own at once, another's when its
    /// download arrives.
    /// </summary>
    public void Initialize(int playerNumber, string nickName, int avatarNumber, int countrySet, bool isLocal, KiteDuel.Engine.Storage.KeyValueStore store, string fbId = "")
    {
        mode = Mode.online;
        ownerId = playerNumber;
        readyTxt?.SetActive(false);
        if (PlayerNameText != null)
        {
            PlayerNameText.RichTextEnabled = false;
            PlayerNameText.Content = nickName.Length > NameLength ? nickName[..NameLength] : nickName; // the label fits it
        }
        int country = countrySet is 1 or 2 ? countrySet : 1;
        var avatars = country == 1 ? All_Avtar_Image : All_Avtar_Image_China;
        if (Selected_Avtar_Player != null && Pick(avatars, avatarNumber - 1) is { } face) Selected_Avtar_Player.Texture = face;
        if (PlayerColorImage != null && Pick(Ind_PAK_SPR, country - 1) is { } flag) PlayerColorImage.Texture = flag;
        if (isLocal)
        {
            ShowOwnPicture();
            ShowResults(MatchResults.Saved(store));
        }
        else
        {
            AwaitPicture(fbId);
            store.Set(SavedKeys.Opponent_Player_Name_Save, nickName);
            ShowResults(MadeUpResults());
        }
    }

    private void ShowOwnPicture()
    {
        if (Selected_Avtar_Player != null && Get_FB_Profile.Own(World) is { } own) Selected_Avtar_Player.Texture = own;
    }

    /// <summary>
    /// Asks for another player's picture and looks for it every 0.1 s while this row lives; the holder keeps only
    /// the picture of the id it was last asked for, so a row never shows one meant for an earlier player. A guest
    /// (no id) or a malformed id only clears the holder; the built-in avatar stays.
    /// </summary>
    private void AwaitPicture(string fbId)
    {
        StopRoutine(_picturePoll);
        _picturePoll = null;
        if (World.Single<Get_FB_Profile>() is not { } holder) return;
        if (!SocialIds.IsWellFormed(fbId))
        {
            holder.ClearOpponent();
            return;
        }
        holder.loadImageFBID(fbId);
        _picturePoll = Repeat(PicturePoll, PicturePoll, () =>
        {
            if (Get_FB_Profile.OpponentPictureOf(World, fbId) is not { } picture) return;
            if (Selected_Avtar_Player != null) Selected_Avtar_Player.Texture = picture;
            StopRoutine(_picturePoll);
            _picturePoll = null;
        });
    }

    private const float PicturePoll = 0.1f;
    private KiteDuel.Engine.Core.Routine? _picturePoll;

    /// <summary>The longest name a row takes: an account's longest (a longer one can only come from a misbehaving client).</summary>
    public static int NameLength => Social.PlayerNames.MaxLength;

    private int[] MadeUpResults()
    {
        var r = new int[MatchResults.Slots];
        for (int i = 0; i < r.Length; i++) r[i] = Random.RangeInclusive(MatchResults.Won, MatchResults.Lost);
        return r;
    }

    /// <summary>Shows one icon per result; a saved value outside 0..2 shows as no result.</summary>
    public void ShowResults(int[] results)
    {
        for (int i = 0; i < Last_5_Match.Length && i < results.Length; i++)
        {
            int code = results[i] >= 0 && results[i] < Achieve_Result_Image.Length ? results[i] : 0;
            if (Achieve_Result_Image.Length > 0) Last_5_Match[i].Texture = Achieve_Result_Image[code];
        }
    }

    public void SetPlayerReady(bool ready) => readyTxt?.SetActive(ready);

    protected override void Start()
    {
        PlayerReadyButton?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (mode == Mode.offline && readyTxt is { ActiveSelf: false } mark) mark.SetActive(true);
    }

    private static Texture? Pick(Texture[] list, int i) => list.Length == 0 ? null : list[i >= 0 && i < list.Length ? i : 0];
}
