using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Art;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Match;
using KiteDuel.Game.Online;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// The room lobby over the home screen: a card per player (avatar, flag, name, ready mark, last five results) on
/// either side of a "VS", the figure that stands in for an awaited opponent, the wait and countdown lines and the
/// back button; and the matchmaking behaviour that fills it.
/// </summary>
public static class LobbyPanel
{
    /// <summary>
    /// The waiting figure uses the same red, green and blue with alpha 170 instead of 240, so an
    /// empty place looks fainter than a real card.
    /// </summary>
    private static readonly Color Card = new(24, 36, 72, 240);
    /// <summary>
    /// Shared by the player cards and the waiting figure, so an arriving opponent's card covers the
    /// same area as the figure it replaces.
    /// </summary>
    public static readonly Vector2 RowSize = new(600, 700);

    public static MatchNetworkManager Build(Scene scene)
    {
        var manager = scene.Create("MatchNetworkManager").AddComponent<MatchNetworkManager>();
        var canvas = CreateCanvas(scene, "Lobby_Can", 15);
        var panel = Node(canvas, "PlayerList_Panel", Center, Vector2.Zero, Vector2.Zero);
        panel.GetComponent<RectTransform>()!.Stretch(); // the whole window, however wide
        var backdrop = panel.AddComponent<Image>();
        backdrop.Texture = SceneryArt.SkyGradient();
        var title = Label(panel, "Lobby_Title", "ROOM LOBBY", 80, TopCenter, new(0, -40), new(1000, 110), TextAnchor.MiddleCenter, Gold);
        Lauguage_script.Attach(title, "ROOM LOBBY", "LOBI KAMAR");
        var versus = Label(panel, "Lobby_Versus_TXT", "VS", 130, Center, new(0, 45), new(260, 170), TextAnchor.MiddleCenter, Cream);
        versus.Outline = new Color(70, 24, 0, 235);

        manager.Waiting_Opponent_Obj = WaitingFigure(panel);
        // On a dark pill of its own: the lobby's sky is pale behind it.
        var waitPill = Panel(panel, "Wait_Info_Panel", BottomCenter, new(0, 166), new(620, 76), new Color(18, 28, 58, 230));
        waitPill.RaycastTarget = false;
        manager.Wait_Info_TXT = Label(waitPill.GameObject, "Wait_Info_TXT", "", 44, Center, Vector2.Zero, new(580, 64), TextAnchor.MiddleCenter, Cream);
        TextBacking.Attach(waitPill, manager.Wait_Info_TXT);
        // The start countdown that follows the wait, on a pill of its own.
        var startPill = Panel(panel, "StartWait_Panel", BottomCenter, new(0, 60), new(1040, 96), new Color(18, 28, 58, 230));
        startPill.RaycastTarget = false;
        manager.StartWait_TXT = Label(startPill.GameObject, "StartWait_TXT", "", 46, Center, Vector2.Zero, new(1000, 90));
        TextBacking.Attach(startPill, manager.StartWait_TXT);
        manager.Back_Button = CreateButton(panel, "BT_Lobby_Back", TopLeft, new(30, -30), new(150, 130), HomeScreenScene.Navy, null, "left",
            manager.OnLeaveGameButtonClicked).GameObject;
        manager.PlayerList_Panel = panel;
        manager.Row_Template = Row;
        // Keyboard players: the back key leaves the lobby while its back button is there to press.
        panel.AddComponent<FocusScope>().Back = () => { if (manager.Back_Button is { ActiveInHierarchy: true }) manager.OnLeaveGameButtonClicked(); };
        RoomListPanel.Build(canvas, manager);
        LobbyCodePanel.Build(canvas, panel, manager);
        panel.SetActive(false);
        return manager;
    }

    /// <summary>Stands where the opponent's card will be while nobody has come yet, its face changing as the search goes on.</summary>
    private static GameObject WaitingFigure(GameObject panel)
    {
        var card = Panel(panel, "Waiting_Opponent_Obj", Center, MatchNetworkManager.RightRow, RowSize, new Color(24, 36, 72, 170));
        var frame = Panel(card.GameObject, "Waiting_Opponent_Frame", TopCenter, new(0, -60), new(260, 260), new Color(255, 255, 255, 60));
        var face = Picture(frame.GameObject, "Waiting_Opponent_Avatar", null, Center, Vector2.Zero, new(240, 240));
        card.GameObject.AddComponent<SearchingAvatar>().Face = face; // the faces the opponent may have, one after another
        var text = Label(card.GameObject, "Waiting_Opponent_TXT", "", 44, Center, new(0, -110), new(540, 160), TextAnchor.MiddleCenter, Cream);
        Lauguage_script.Attach(text, "WAITING FOR AN OPPONENT…", "MENUNGGU LAWAN…");
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>One player's card, centred on the panel (the manager moves it to its side).</summary>
    public static PlayerListCustom Row(GameObject parent, string name)
    {
        var card = Panel(parent, name, Center, Vector2.Zero, RowSize, Card);
        var row = card.GameObject.AddComponent<PlayerListCustom>();
        var frame = Panel(card.GameObject, name + "_AvatarFrame", TopCenter, new(0, -40), new(280, 280), new Color(255, 255, 255, 235));
        frame.RaycastTarget = false;
        row.Selected_Avtar_Player = Picture(frame.GameObject, name + "_Avatar", null, Center, Vector2.Zero, new(256, 256));
        row.PlayerColorImage = Picture(card.GameObject, name + "_Flag", null, TopCenter, new(0, -340), new(120, 80));
        row.PlayerNameText = Social.PlayerNames.Fitted(Label(card.GameObject, name + "_Name", "", 58, TopCenter, new(0, -430), new(560, 80)));
        var ready = Panel(card.GameObject, name + "_Ready", TopCenter, new(0, -520), new(260, 66), Leaf);
        var readyText = Label(ready.GameObject, name + "_Ready_TXT", "READY", 40, Center, Vector2.Zero, new(240, 58));
        Lauguage_script.Attach(readyText, "READY", "SIAP");
        ready.GameObject.SetActive(false);
        row.readyTxt = ready.GameObject;
        var strip = new List<Image>();
        for (int i = 0; i < 5; i++)
            strip.Add(Picture(card.GameObject, $"{name}_Result_{i + 1}", null, BottomCenter, new(-160 + i * 80, 28), new(64, 64)));
        row.Last_5_Match = strip.ToArray();
        row.Achieve_Result_Image = ResultArt.Icons();
        row.Ind_PAK_SPR = [FlagArt.Flag(1), FlagArt.Flag(2)];
        row.All_Avtar_Image = AvatarArt.Avatars(1);
        row.All_Avtar_Image_China = AvatarArt.Avatars(2);
        row.ShowResults(new int[5]);
        return row;
    }
}
