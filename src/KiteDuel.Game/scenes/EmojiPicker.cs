/*
 * Adds the emoji button and its dialog to the HUD object, with one Emoji_Dialog_Manage on that
 * object taking the clicks. The chat button calls the manager's BT_Chat; each grid button sends
 * its index in MatchArt.AllEmoji(). Build hands the dialog to the manager near the end, then
 * returns the manager.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The emoji button beside the reset button (clear of the duel bar, which takes the top centre during a crossing)
/// and the picker it opens: one button per emoji, in two rows.
/// </summary>
public static class EmojiPicker
{
    public const int PerRow = 4;

    public static Emoji_Dialog_Manage Build(GameObject hud, Playarea controller)
    {
        var manager = hud.AddComponent<Emoji_Dialog_Manage>();
        var emoji = MatchArt.AllEmoji();
        var chat = CreateButton(hud, "BT_Chat", TopLeft, new(300, -300), new(110, 110), new Color(52, 73, 120), null, null, manager.BT_Chat);
        Picture(chat.GameObject, "BT_Chat_Icon", emoji[0], Center, Vector2.Zero, new(84, 84));

        // Rounds up so a part-filled last row still gets its height: 8 emoji give 2 rows, 9 give
        // 3.
        int rows = (emoji.Length + PerRow - 1) / PerRow;
        var dialog = Panel(hud, "Emoji_Dialog_Obj", TopLeft, new(474, -296), new(PerRow * 116 + 24, rows * 116 + 84), new Color(18, 28, 58, 235));
        var title = Label(dialog.GameObject, "Emoji_Dialog_TXT", "SEND AN EMOJI", 30, TopCenter, new(0, -10), new(PerRow * 116, 44), color: Gold);
        Lauguage_script.Attach(title, "SEND AN EMOJI", "KIRIM EMOJI");
        for (int i = 0; i < emoji.Length; i++)
        {
            // Copied on each pass, because the handlers would otherwise share i and all send its
            // final value.
            int n = i;
            // With i = 5 (column 1, row 1) this is (128, -180).
            var at = new Vector2(12 + (i % PerRow) * 116, -64 - (i / PerRow) * 116);
            var b = CreateButton(dialog.GameObject, "BT_Emoji_" + i, TopLeft, at, new(104, 104), new Color(255, 255, 255, 40), null, null,
                () => manager.Selected_Emoji_Send(n));
            Picture(b.GameObject, "BT_Emoji_" + i + "_Icon", emoji[i], Center, Vector2.Zero, new(84, 84));
        }
        manager.Emoji_Dialog_Obj = dialog.GameObject;
        return manager;
    }
}
