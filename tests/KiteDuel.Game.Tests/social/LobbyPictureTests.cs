using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Online;
using KiteDuel.Game.Scenes;
using KiteDuel.Game.Social;
using KiteDuel.Net.Social;

namespace KiteDuel.Game.Tests.Social;

public class LobbyPictureTests
{
    private const string Bilal = "00000000000000b2", Chen = "00000000000000c3";

    private static byte[] Png(byte shade) => PngWriter.Encode(4, 4, Enumerable.Repeat(shade, 64).ToArray());

    [Fact]
    public void Lobby_cards_show_account_pictures_and_never_one_that_arrives_for_a_player_who_left()
    {
        var game = new SocialGame(s => s.SetString("LoggedType", "Facebook"));
        using var _ = game;
        game.Tokens.Save(FakeAccounts.Token);
        game.Accounts.Images["http://127.0.0.1:1/pictures/" + FakeAccounts.AsId + ".png"] = Png(10);
        game.Accounts.Images[GraphPaths.SmallPicture(Bilal)] = Png(200);
        var late = game.Accounts.ImageGates[GraphPaths.SmallPicture(Chen)] = new();
        game.Open();
        var parent = game.World.CreateObject("Lobby_Test");
        PlayerListCustom Row(int number, string fbId, bool local = false)
        {
            var row = LobbyPanel.Row(parent, "Player_Row_" + number);
            row.Initialize(number, "P" + number, 2, 1, local, game.World.Store, fbId);
            game.Run(0.3f);
            return row;
        }
        var builtIn = LobbyPanel.Row(parent, "Built_In");
        builtIn.Initialize(9, "Guest", 2, 1, isLocal: false, game.World.Store);
        Texture avatar = builtIn.Selected_Avtar_Player!.Texture!;

        // This player's own picture, cut round: a corner is clear, the middle keeps its colour.
        var own = Row(1, FakeAccounts.AsId, local: true).Selected_Avtar_Player!.Texture!;
        Assert.Same(game.World.Single<Get_FB_Profile>()!.avatarMy, own);
        Assert.Equal((0, 10), (own.Rgba[3], own.Rgba[(2 * 4 + 2) * 4]));

        // Another player's picture arrives and is shown.
        Assert.Equal(200, Row(2, Bilal).Selected_Avtar_Player!.Texture!.Rgba[(2 * 4 + 2) * 4]);

        // A malformed or missing id keeps the built-in avatar.
        foreach (var id in new[] { "0", "../me/friends", "" })
            Assert.Same(avatar, Row(3, id).Selected_Avtar_Player!.Texture);

        // Chen's picture is still on its way when Chen leaves and a guest takes the place: it is dropped.
        var chen = Row(4, Chen);
        game.World.Destroy(chen.GameObject);
        var guest = Row(5, "");
        late.SetResult(new SocialResult<byte[]>(SocialStatus.Ok, "", Png(90)));
        game.Run(0.3f);
        Assert.Same(avatar, guest.Selected_Avtar_Player!.Texture);
        Assert.Null(game.World.Single<Get_FB_Profile>()!.Opponent_FB_avtar);
        Assert.Null(Get_FB_Profile.OpponentPictureOf(game.World, Chen));
    }
}
