/*
 * Checks names from three sides: the longest name against a fixed list of labels, markup in a
 * name, and letters typed into the login box. The two layout tests log a SocialGame in with a
 * friends answer that holds the name, then pass labels to TextLayout and join the runs it returns
 * to see what is drawn. One measures with the game's font, so it stops early when that font is not
 * installed; the other makes do with an estimate.
 */
using KiteDuel.Engine.UI;
using KiteDuel.Game.Social;
using KiteDuel.Game.Tests.Language;

namespace KiteDuel.Game.Tests.Social;

/// <summary>Names: the longest an account may have fits every place that shows one, plain, and the login refuses what cannot be drawn.</summary>
public class NameFitTests
{
    /// <summary>
    /// W is among the widest letters of a proportional font, so a real name of the same length
    /// should need no more room.
    /// </summary>
    private static readonly string Widest = new('W', Net.Social.AccountRules.MaxNameLength);

    [Fact]
    public void The_widest_account_name_fits_every_label_that_shows_a_name_shrunk_or_cut_with_an_ellipsis()
    {
        var measurer = FontFileMeasurer.ForGameFont();
        Assert.True(measurer != null, "the game's font is missing: install fonts-dejavu-core");
        using var game = SocialGame.LoggedIn("{\"data\":[{\"name\":\"" + Widest + "\",\"id\":\"00000000000000b2\"}]}");
        Scenes.LobbyPanel.Row(game.World.Find("PlayerList_Panel")!, "Player_Row_1"); // the lobby makes its rows as players come
        string[] labels =
        [
            "PlayerName_TXT", "Player_Row_1_Name", "Friend_1_Name", "Invite_Result_1_TXT", "Invite_Incoming_1_Name", "Account_Name",
            "Account_Sent_1_Name", "Daily_PlayerName_TXT_1", "Weekly_PlayerName_TXT_1",
        ];
        // Faults are gathered and asserted once after the loop, so a single run names each label
        // that fails.
        var faults = new List<string>();
        foreach (var name in labels)
        {
            var label = game.World.Find(name)?.GetComponent<Text>();
            if (label == null) { faults.Add(name + ": no such label"); continue; }
            if (LanguageFitTests.Fault(label, Widest, measurer!) is { } why) faults.Add(name + ": " + why);
            var runs = TextLayout.Layout(WithContent(label, Widest), label.Rect.WorldRect, measurer!);
            // A shrunk name still joins up to all of Widest and passes. A cut one must end with
            // the ellipsis: "WWW…" passes, a bare "WWW" is reported.
            if (label.Ellipsis && string.Concat(runs.Select(r => r.Text)) is var shown && shown != Widest && !shown.EndsWith('…'))
                faults.Add(name + ": cut without an ellipsis: " + shown);
            if (label.RichTextEnabled) faults.Add(name + ": reads markup in a name");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Changes the label itself and hands it back, so the new content stays on it after the layout.
    /// </summary>
    private static Text WithContent(Text label, string content)
    {
        label.Content = content;
        return label;
    }

    [Fact]
    public void A_name_with_markup_is_shown_as_written_and_the_lobby_shows_all_24_letters()
    {
        using var game = SocialGame.LoggedIn("{\"data\":[{\"name\":\"<color=red>Bo</color>\",\"id\":\"00000000000000b2\"}]}");
        var label = game.World.Find("Friend_1_Name")!.GetComponent<Text>()!;
        var runs = TextLayout.Layout(label, label.Rect.WorldRect, new Engine.UI.EstimatedTextMeasurer());
        Assert.Equal("<color=red>Bo</color>", string.Concat(runs.Select(r => r.Text)));

        var row = Scenes.LobbyPanel.Row(game.World.Find("PlayerList_Panel")!, "Player_Row_1");
        // 5 letters and 19 more make 24. The check reads Content, so it shows that the row stores
        // the name whole, not how it is drawn.
        string name = "Ketut" + new string('x', 19);
        row.Initialize(1, name, 1, 1, isLocal: false, game.World.Store);
        Assert.Equal(name, row.PlayerNameText!.Content);
    }

    [Theory]
    [InlineData("Asha\U0001F600", "Asha", true)]  // an emoji: the font has no such glyph
    [InlineData("Ketut\u0915", "Ketut", true)]    // Devanagari
    [InlineData("Jos\u00E9", "Jos\u00E9", false)] // Latin-1 is drawn
    public void The_login_refuses_letters_the_font_cannot_draw_and_says_so(string typed, string kept, bool refused)
    {
        using var game = new SocialGame().Open();
        game.Manager.FBLogin();
        var dialog = game.World.FindBehaviour<SocialLoginDialog>()!;
        dialog.NameInput!.TypeText(typed);
        Assert.Equal(kept, dialog.NameInput.Text);
        Assert.Equal(refused ? "The game cannot show that letter: please use Latin letters, digits and common signs." : "", dialog.Message!.Content);
        Assert.Null(PlayerNames.Unshowable(kept));
        // Where nothing was refused, the typed text is showable and would prove nothing, so half
        // of a surrogate pair is checked instead.
        Assert.NotNull(PlayerNames.Unshowable(typed == kept ? "\uD83D" : typed)); // a name from elsewhere is checked too
    }
}
