/*
 * Builds a modal two-button dialog in code, on a canvas under the world's persistent root so that
 * a scene change does not take it away. Show creates the card, gives its texts an English and an
 * Indonesian wording through Lauguage_script, then sets the focus and activates the dialog. It
 * returns at once; the player's choice arrives later through the button callbacks.
 */
using System.Globalization;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Platform;

/// <summary>
/// Shown when this game's data folder was already another game's: this window plays with a separate guest
/// profile, so neither writes over the other's save. PLAY AS GUEST goes on; QUIT closes this window and leaves
/// both saves as they are.
/// </summary>
public static class DataFolderBusyNotice
{
    public const string Name = "DataFolderBusy_Can";

    public static void Show(World world, string asked, string guestFolder, int? owner)
    {
        // A null, zero or negative owner reads as "?", so 4120 gives "process 4120" and null gives
        // "process ?", in the log line too.
        string who = owner is > 0 ? owner.Value.ToString(CultureInfo.InvariantCulture) : "?";
        var canvas = CreateCanvas(world.Persistent, Name, SaveDamagedNotice.CanvasOrder);
        world.DontDestroyOnLoad(canvas);
        var dialog = Dialog(canvas, "DataFolderBusy", new(1500, 660), new(24, 36, 72, 250), out var card);
        var title = Label(card, "DataFolderBusy_TXT", "", 44, TopCenter, new(0, -40), new(1400, 90), TextAnchor.MiddleCenter, Gold);
        Lauguage_script.Attach(title,
            $"Another KiteDuel window (process {who}) is playing with this saved game.",
            $"Jendela KiteDuel lain (proses {who}) sedang memakai simpanan ini.");
        var info = Label(card, "DataFolderBusy_Info_TXT", "", 36, TopCenter, new(0, -150), new(1400, 150), TextAnchor.MiddleCenter, Cream);
        Lauguage_script.Attach(info,
            "This window plays with a separate guest profile, so nothing of that game is changed or lost.",
            "Jendela ini memakai profil tamu tersendiri, jadi tidak ada yang berubah atau hilang dari permainan itu.");
        // The path is the same in both languages, so it is set directly rather than attached.
        Label(card, "DataFolderBusy_Path_TXT", guestFolder, 28, TopCenter, new(0, -310), new(1400, 60), TextAnchor.MiddleCenter, Color.White);
        var play = CreateButton(card, "DataFolderBusy_Guest_BT", BottomCenter, new(-220, 40), new(400, 110), Leaf, "", null, () => canvas.SetActive(false), 44);
        // The label is looked up by the button's name plus "_TXT"; rename one without the other
        // and this lookup fails on null.
        Lauguage_script.Attach(play.GameObject.Transform.Find("DataFolderBusy_Guest_BT_TXT")!.GameObject.GetComponent<Text>()!, "PLAY AS GUEST", "MAIN SEBAGAI TAMU");
        var quit = CreateButton(card, "DataFolderBusy_Quit_BT", BottomCenter, new(220, 40), new(400, 110), Rose, "", null, world.RequestQuit, 44);
        Lauguage_script.Attach(quit.GameObject.Transform.Find("DataFolderBusy_Quit_BT_TXT")!.GameObject.GetComponent<Text>()!, "QUIT", "KELUAR");
        var scope = dialog.GetComponent<FocusScope>()!; // the dialog's own, modal
        // Back clicks the guest button, so backing out hides the notice and does not quit.
        scope.Back = () => play.Click();
        scope.DefaultFocus = play;
        dialog.SetActive(true);
        world.Log($"data folder: {asked} belongs to process {who}; told the player this game uses {guestFolder}");
    }
}
