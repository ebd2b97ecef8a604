using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Scenes;
using static KiteDuel.Game.Scenes.Ui;

namespace KiteDuel.Game.Platform;

/// <summary>
/// Tells the player, on the first screen, that the saved game could not be read and a fresh game was started,
/// and where the damaged file was kept. The language setting was in the lost save, so it says it in both
/// languages. It stays above every screen (the loading screen and the home screen after it) until OK.
/// </summary>
public static class SaveDamagedNotice
{
    public const string Name = "SaveDamaged_Can";
    public const int CanvasOrder = Toasts.CanvasOrder - 1;

    public const string English = "Your saved game could not be read, so a new game was started.";
    public const string Indonesian = "Simpanan permainanmu tidak dapat dibaca, jadi permainan baru dimulai.";

    /// <summary>Shows the notice when the store started fresh because no saved copy could be read; returns whether it did.</summary>
    public static bool ShowIfDamaged(World world)
    {
        if (world.Store.UnreadableFilesKept is not { } kept) return false;
        var canvas = CreateCanvas(world.Persistent, Name, CanvasOrder);
        world.DontDestroyOnLoad(canvas);
        var dialog = Dialog(canvas, "SaveDamaged", new(1500, 640), new(24, 36, 72, 250), out var card);
        Label(card, "SaveDamaged_TXT", English, 46, TopCenter, new(0, -40), new(1400, 80), TextAnchor.MiddleCenter, Gold);
        Label(card, "SaveDamaged_ID_TXT", Indonesian, 40, TopCenter, new(0, -130), new(1400, 70), TextAnchor.MiddleCenter, Cream);
        string keptAs = kept.Count == 1
            ? "The damaged file was kept as: / Berkas yang rusak disimpan sebagai:"
            : "The damaged files were kept as: / Berkas-berkas yang rusak disimpan sebagai:";
        Label(card, "SaveDamaged_Kept_TXT", keptAs, 32, TopCenter, new(0, -230), new(1400, 56), TextAnchor.MiddleCenter, Cream);
        Label(card, "SaveDamaged_Path_TXT", string.Join("\n", kept), 30, TopCenter, new(0, -300), new(1400, 130), TextAnchor.MiddleCenter, Color.White);
        var ok = CreateButton(card, "SaveDamaged_OK_BT", BottomCenter, new(0, 40), new(320, 110), Leaf, "OK", null, () => canvas.SetActive(false), 52);
        var scope = dialog.GetComponent<FocusScope>()!; // the dialog's own, modal
        scope.Back = () => ok.Click();
        scope.DefaultFocus = ok;
        dialog.SetActive(true);
        world.Log("saved state: the player is told the save could not be read (kept as " + string.Join(", ", kept) + ")");
        return true;
    }
}
