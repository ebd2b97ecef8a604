using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Match;

/// <summary>
/// One player's entry on a room match's scoreboard: flag, "name : score" (green for this client's player) and the
/// place where that player's emoji appear for three seconds.
/// </summary>
public sealed class ScoreManager : Behaviour
{
    public Image? flag;
    public Text? Scoretext;
    public Texture[] flagImages = [];
    public int myScore;
    public GameObject? Chat_BT;
    public Image? Emoji_Obj;
    public Texture[] All_Emoji = [];

    /// <summary>The player the row was built for.</summary>
    public INetworkPlayer? Player { get; private set; }

    public const int NameLength = 12;

    public void Initalize(INetworkPlayer player, int flagS, int scoreS)
    {
        Player = player;
        myScore = scoreS;
        if (Scoretext != null)
        {
            Scoretext.RichTextEnabled = false; // a name is shown as typed, tags and all
            Scoretext.Content = RowText(player.NickName, scoreS);
            Scoretext.Color = player.IsLocal ? Color.Green : Color.White;
        }
        if (flag != null && flagS is 1 or 2 && flagS - 1 < flagImages.Length) flag.Texture = flagImages[flagS - 1];
    }

    /// <summary>"name : score", the name cut to twelve characters and ".".</summary>
    public static string RowText(string nickName, int score)
    {
        string name = nickName.Length > NameLength ? nickName[..NameLength] + "." : nickName;
        return name + " : " + score.ToString(CultureInfo.InvariantCulture);
    }

    public void BT_Send_Emoji() => Selected_Emoji_Send(1);

    public void Selected_Emoji_Send(int val) => World.Single<Player_Spawner>()?.WaitFor_SendEmoji(val);

    /// <summary>This client's own emoji, shown at once on its own row.</summary>
    public void Chat_Show_Emoji(INetworkPlayer player, int emoji_val)
    {
        if (player.IsLocal) Show(emoji_val);
    }

    /// <summary>The other player's emoji, shown on that player's row when it arrives.</summary>
    public void Chat_Show_Emoji_OtherPlayer(INetworkPlayer player, int emoji_val)
    {
        if (!player.IsLocal) Show(emoji_val);
    }

    /// <summary>The emoji shows where the row's flag is, for as long as it shows.</summary>
    private void Show(int emoji_val) => EmojiFlash.Show(this, Emoji_Obj, All_Emoji, emoji_val, "score row", flag?.GameObject);
}
