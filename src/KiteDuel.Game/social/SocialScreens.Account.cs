/*
 * Lays out the account card on the social canvas and wires it to an AccountDialog. AccountCard
 * gets the dialog component from Build, creates the widgets, passes the dialog's own methods as
 * their actions, and stores in the dialog the fields, labels and rows it works with. What a press
 * does is decided in AccountDialog; the shared helpers Card, Words, Press and Box supply the
 * common look and the two languages.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Scenes;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Social;

/// <summary>The account card: picture, password, the invitations sent, and deleting the account.</summary>
public static partial class SocialScreens
{
    private static void AccountCard(GameObject canvas, AccountDialog d)
    {
        var root = Card(canvas, "Account_Can", new(1700, 1000), "YOUR ACCOUNT", "AKUNMU", d.BT_Close, out var card);
        CreateButton(card, "BT_Account_Close", TopRight, new(-20, -20), new(100, 100), Rose, "X", null, d.BT_Close, 50);

        // Both columns are 800 wide and stand 40 from the card's sides: 1700 - 80 - 1600 leaves 20
        // between them, so widening one soon runs into the other.
        var left = Node(card, "Account_Left", TopLeft, new(40, -130), new(800, 760), new Vector2(0, 1));
        d.Picture = Picture(left, "Account_Picture", Art.AvatarArt.Avatar(1, 1), TopLeft, Vector2.Zero, new(136, 136));
        d.NameLabel = PlayerNames.Fitted(Label(left, "Account_Name", "", 46, TopLeft, new(166, -33), new(634, 70), TextAnchor.MiddleLeft, Color.White));
        Words(left, "Account_Picture_Caption", "New picture: drop a PNG file on the window, or type its path",
            "Gambar baru: jatuhkan berkas PNG ke jendela, atau ketik jalurnya", 30, TopLeft, new(0, -136), new(800, 70), TextAnchor.MiddleLeft);
        d.PictureInput = Box(left, "Account_Picture_Input", -206, 260, "Path of a PNG file", "Jalur berkas PNG", d.BT_ChangePicture, 800);
        Press(left, "BT_Account_Picture", TopCenter, new(0, -332), new(440, 90), Saffron, "CHANGE PICTURE", "GANTI GAMBAR", d.BT_ChangePicture, 34);
        Words(left, "Account_Sent_Caption", "INVITATIONS YOU SENT", "UNDANGAN YANG KAMU KIRIM", 34, TopLeft, new(0, -470), new(800, 50),
            TextAnchor.MiddleLeft, Gold);
        // Lies where the first invitation row lies (530 and 520 down the column), so this text and
        // a row must not show together.
        d.No_Sent_Obj = Words(left, "No_Sent_TXT", "None waiting.", "Tidak ada yang menunggu.", 32, TopLeft, new(0, -530), new(800, 50),
            TextAnchor.MiddleLeft).GameObject;
        // Rows are 70 high with a step of 80. A third row runs from 680 to 750 in a column 760
        // high; a fourth would begin at 760, below its end, so SentRows cannot grow without a new
        // layout.
        for (int i = 0; i < AccountDialog.SentRows; i++)
        {
            string n = "Account_Sent_" + (i + 1);
            var row = Panel(left, n, TopLeft, new(0, -520 - i * 80), new(800, 70), new Color(52, 73, 120, 230), new Vector2(0, 1));
            var label = PlayerNames.Fitted(Label(row.GameObject, n + "_Name", "", 34, MiddleLeft, new(20, 0), new(520, 60), TextAnchor.MiddleLeft, Color.White));
            label.Rect.Pivot = new(0, 0.5f);
            var withdraw = Press(row.GameObject, n + "_Withdraw", MiddleRight, new(-10, 0), new(230, 56), Rose, "WITHDRAW", "TARIK", () => { }, 28);
            // The WITHDRAW button is built with an empty action. The tuple hands it over beside
            // its row and label, so the dialog can tie the three to one invitation.
            d.Sent.Add((row.GameObject, label, withdraw));
        }

        var right = Node(card, "Account_Right", TopRight, new(-40, -130), new(800, 760), new Vector2(1, 1));
        Words(right, "Account_Password_Caption", "CHANGE PASSWORD", "GANTI KATA SANDI", 34, TopLeft, Vector2.Zero, new(800, 50), TextAnchor.MiddleLeft, Gold);
        d.CurrentPassword = Box(right, "Account_Current_Password", -50, SocialLoginDialog.LongestPassword, "Current password", "Kata sandi sekarang", null, 800);
        d.NewPassword = Box(right, "Account_New_Password", -180, SocialLoginDialog.LongestPassword, "New password (6 or more)", "Kata sandi baru (6 atau lebih)",
            d.BT_ChangePassword, 800);
        Press(right, "BT_Account_Password", TopCenter, new(0, -310), new(480, 90), Leaf, "CHANGE PASSWORD", "GANTI KATA SANDI", d.BT_ChangePassword, 34);
        Words(right, "Account_Delete_Caption", "DELETE THE ACCOUNT: type its password", "HAPUS AKUN: ketik kata sandinya", 34, TopLeft,
            new(0, -440), new(800, 50), TextAnchor.MiddleLeft, Gold);
        // Passes no submit action, unlike the new password above: deletion is wired to the DELETE
        // ACCOUNT button alone.
        d.DeletePassword = Box(right, "Account_Delete_Password", -490, SocialLoginDialog.LongestPassword, "Password", "Kata sandi", null, 800);
        Press(right, "BT_Account_Delete", TopCenter, new(0, -620), new(480, 90), Rose, "DELETE ACCOUNT", "HAPUS AKUN", d.BT_DeleteAccount, 34);
        foreach (var field in new[] { d.CurrentPassword, d.NewPassword, d.DeletePassword }) field.MaskCharacter = '*';

        d.Message = Label(card, "Account_Message", "", 34, BottomCenter, new(0, 30), new(1600, 60), TextAnchor.MiddleCenter, Gold);
        d.Message.RichTextEnabled = false;
        root.GetComponent<FocusScope>()!.DefaultFocus = d.PictureInput;
        d.Root = root;
    }
}
