using System.Collections;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Match;

/// <summary>Taking a picture of the end panel and sharing it.</summary>
public partial class Playarea
{
    public const int ScreenshotReadAttempts = 3;

    private ScreenshotFolder? _screenshots;

    /// <summary>The game's own picture folder, inside the data folder where the saved state lives.</summary>
    public ScreenshotFolder Screenshots => _screenshots ??= new ScreenshotFolder(World.Store.DataDirectory, World.Log);

    public void ScreenShot()
    {
        // Only the newest picture is kept: the ones the game took before go, nothing else.
        Screenshots.RemoveWritten();
        StartRoutine(takeScreenShot());
    }

    private IEnumerator takeScreenShot()
    {
        Home_Button?.SetActive(false);
        var folder = Screenshots;
        string name = folder.NewName(() => Random.Range(0, 9999));
        string? failure = null;
        bool captured = false;
        var renderer = World.Service<IRenderer>();
        if (renderer == null) failure = "no renderer";
        else renderer.CaptureNextFrame(folder.PathOf(name), error =>
        {
            failure = error;
            captured = true;
            if (error == null) folder.Written(name);
        });
        defaultSSName = name;
        yield return WaitEndOfFrame.Instance;
        yield return new WaitRealSeconds(1.5f);
        if (!captured && failure == null) failure = "the frame was not drawn";
        if (failure != null) World.Log("screenshot: " + failure);
        // Shown after the capture, so the note is not in the picture itself.
        KiteDuel.Game.Platform.Toasts.Show(World, ScreenshotToast(failure == null, folder.Location));
        GetPhoto(name);
    }

    /// <summary>Reads the picture back and shows it on the end panel; a damaged file is read again a few times.</summary>
    public void GetPhoto(string name)
    {
        string path = Screenshots.PathOf(name);
        World.Log(path);
        for (int attempt = 0; attempt < ScreenshotReadAttempts; attempt++)
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { World.Log("Image Load Failed"); continue; }
            if (!PngReader.TryRead(bytes, name, out var texture, out _)) { World.Log("Image Load Failed"); continue; }
            World.Log("Image Load Success : " + texture!.Width + "x" + texture.Height);
            if (sceenShotImage != null)
            {
                sceenShotImage.Texture = texture;
                sceenShotImage.GameObject.SetActive(true);
            }
            Home_Button?.SetActive(true);
            return;
        }
        Home_Button?.SetActive(true); // the way home never stays hidden
    }

    public const string SavedToast = "Picture saved in ", SavedToastIndonesian = "Gambar disimpan di ";
    public const string NotSavedToast = "The picture could not be saved", NotSavedToastIndonesian = "Gambar tidak dapat disimpan";

    /// <summary>The note after SCREENSHOT: the folder the picture went to, or that it could not be saved.</summary>
    private string ScreenshotToast(bool saved, string folder) => saved
        ? KiteDuel.Game.Foundation.Lauguage_script.Pick(World, SavedToast, SavedToastIndonesian) + folder
        : KiteDuel.Game.Foundation.Lauguage_script.Pick(World, NotSavedToast, NotSavedToastIndonesian);

    public void ShareScreenShot()
    {
        if (isProcessing) return;
        StartRoutine(ShareSs());
    }

    private IEnumerator ShareSs()
    {
        isProcessing = true;
        World.Log(Screenshots.Location);
        string path = Screenshots.PathOf(defaultSSName);
        // On the desktop the share sheet is the clipboard: the share text and the picture's address go there.
        KiteDuel.Game.Platform.Share.Text(World, KiteDuel.Game.Services.ServiceSettings.Default.ShareText + "\n" + "file://" + path);
        isProcessing = false;
        yield return WaitEndOfFrame.Instance;
    }
}
