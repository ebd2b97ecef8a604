/*
 * Drives a real Playarea in a windowless test world and checks which picture files lie on disk
 * afterwards. StartPlayarea builds the world around a store and a fake renderer, TakePicture calls
 * ScreenShot, runs frames and hands back the path, and the tests compare those paths and the files
 * around them. A store with a data folder puts the pictures in a named folder under it, and an
 * in-memory store in a folder somewhere below temp. The files are real, so each test deletes the
 * folder it used, even when an assertion fails.
 */
using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Match;

namespace KiteDuel.Game.Tests.Match;

/// <summary>The end panel's pictures: where they go and what a new one clears away.</summary>
public class ScreenshotTests
{
    /// <summary>Writes a small real PNG wherever the game asks for its next frame.</summary>
    private sealed class PictureRenderer(string? failure = null) : IRenderer
    {
        public bool HasWindow => true;
        public bool CloseRequested => false;
        public bool Minimized => false;
        public ITextMeasurer Measurer { get; } = new EstimatedTextMeasurer();
        public void Draw(World world) { }
        public string? Screenshot(World world, string path) => null;
        public void CaptureNextFrame(string path, Action<string?> done)
        {
            // The 16 bytes are four for each of the 2 × 2 pixels. With a failure set, no file is
            // written, and the same message reaches the callback, which runs before this method
            // returns.
            if (failure == null) File.WriteAllBytes(path, PngWriter.Encode(2, 2, new byte[16]));
            done(failure);
        }
        public Vector2 ScreenToCanvas(Vector2 screen) => screen;
        public void Dispose() { }
    }

    /// <summary>
    /// The interface, renderer and toasts join the world before the scene loads, so the play area
    /// has them from its first frame. A capture failure, if given, is what the renderer reports for
    /// each picture.
    /// </summary>
    private static Playarea StartPlayarea(KeyValueStore store, string? captureFailure = null)
    {
        var world = new World(3, store);
        _ = new UiSystem(world);
        world.AddService<IRenderer>(new PictureRenderer(captureFailure));
        KiteDuel.Game.Platform.Toasts.Create(world);
        world.Store.SetInt("MODE_SELECT", 1);
        world.Store.SetInt("FirstTime_Tutorial_Open", 100);
        Playarea? area = null;
        // The scene builder hands its component out through the local, so the return below relies
        // on the builder having run by the end of the first frame.
        world.Scenes.Register("PlayArea", s => area = s.Create("Playarea").AddComponent<Playarea>());
        world.Scenes.LoadNow("PlayArea");
        world.Frame(1 / 60.0);
        return area!;
    }

    private static string TakePicture(Playarea area)
    {
        area.ScreenShot();
        // 120 frames of 1/60 second give the request two seconds of game time to end in a file.
        for (int i = 0; i < 120; i++) area.World.Frame(1 / 60.0);
        // The name is read only after the frames have run, because it differs from one picture to
        // the next.
        var path = area.Screenshots.PathOf(area.defaultSSName);
        Assert.True(File.Exists(path), path);
        return path;
    }

    [Fact]
    public void Pictures_go_to_the_games_own_folder_and_a_new_one_removes_only_what_the_game_wrote()
    {
        // A fresh GUID keeps runs apart, so the recursive delete at the end takes away nothing but
        // this run's files.
        var data = Path.Combine(Path.GetTempPath(), "kiteduel-shots-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(data, ScreenshotFolder.FolderName);
        Directory.CreateDirectory(folder);
        // The player's own files: beside the saved state, and inside the picture folder under the game's naming.
        string[] players = [Path.Combine(data, "holiday.png"), Path.Combine(folder, "mine.png"), Path.Combine(folder, "Photo_7.png")];
        foreach (var p in players) File.WriteAllText(p, "not the game's");
        try
        {
            // The store is declared inside the try block, so it is disposed before the finally
            // block deletes the folder it works in.
            using var store = new KeyValueStore(data);
            var area = StartPlayarea(store);
            var first = TakePicture(area);
            Assert.Equal(folder, Path.GetDirectoryName(first));
            // An edited list that names files outside the game's own reaches none of them.
            var stamp = " 12 " + DateTime.UtcNow.Ticks;
            File.AppendAllLines(Path.Combine(folder, ScreenshotFolder.WrittenListName), ["../holiday.png" + stamp, "mine.png" + stamp, "Photo_7.png" + stamp]);
            var second = TakePicture(area);
            Assert.NotEqual(first, second);
            Assert.False(File.Exists(first));
            Assert.All(players, p => Assert.True(File.Exists(p), p));
            // Existing is not enough: the file whose name follows the game's pattern must also
            // still hold its old text, which shows that no picture was written over it.
            Assert.Equal("not the game's", File.ReadAllText(players[2]));

            // A fresh start reads the same list; a listed picture the player has since replaced stays.
            var later = new ScreenshotFolder(data, _ => { });
            var third = TakePicture(area);
            File.WriteAllText(third, "the player's picture now");
            // Taking the third picture already removed the second, and the third no longer holds
            // what the game wrote, so nothing is left to remove and the count is 0.
            Assert.Equal(0, later.RemoveWritten());
            Assert.True(File.Exists(third));
            Assert.False(File.Exists(second));
            Assert.All(players, p => Assert.True(File.Exists(p), p));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Theory]
    [InlineData(null, "en")]
    [InlineData(null, "id")]
    [InlineData("the disk is full", "en")]
    public void After_a_picture_a_note_says_which_folder_it_went_to_or_that_it_failed(string? failure, string language)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("SELECTED_LAUNGUAGE", language == "en" ? 0 : 1);
        var area = StartPlayarea(store, failure);
        try
        {
            area.ScreenShot();
            for (int i = 0; i < 120; i++) area.World.Frame(1 / 60.0);
            var shown = area.World.Single<KiteDuel.Game.Platform.Toasts>()!.Shown;
            // The arms are tried in order: ("id" without a failure) passes the first and matches
            // the second, and a failure falls through to the last whatever the language.
            string expected = (failure, language) switch
            {
                (null, "en") => Playarea.SavedToast + area.Screenshots.Location,
                (null, _) => Playarea.SavedToastIndonesian + area.Screenshots.Location,
                _ => Playarea.NotSavedToast,
            };
            // The whole list is compared, so a second note, or one in the other language, fails
            // too.
            Assert.Equal([expected], shown);
            Assert.Equal(failure == null, File.Exists(area.Screenshots.PathOf(area.defaultSSName)));
        }
        finally { Directory.Delete(area.Screenshots.Location, recursive: true); }
    }

    [Fact]
    public void Without_a_data_folder_pictures_go_to_a_private_folder_and_nothing_in_temp_is_touched()
    {
        var stranger = Path.Combine(Path.GetTempPath(), "kiteduel-stranger-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllText(stranger, "someone else's");
        // Declared outside the try block so the cleanup can reach its folder; it stays null if the
        // start itself throws, and then there is no folder to delete.
        Playarea? area = null;
        try
        {
            area = StartPlayarea(KeyValueStore.InMemory());
            var first = TakePicture(area);
            var second = TakePicture(area);
            // GetDirectoryName gives no trailing separator while the temp path ends in one.
            // Without the trim the two strings would differ even for a picture lying directly in
            // temp, and the check would prove nothing.
            Assert.NotEqual(Path.GetFullPath(Path.GetTempPath()).TrimEnd('/'), Path.GetDirectoryName(first));
            Assert.StartsWith(Path.GetTempPath(), first);
            Assert.False(File.Exists(first));
            Assert.True(File.Exists(second));
            Assert.True(File.Exists(stranger));
        }
        finally
        {
            File.Delete(stranger);
            if (area != null) Directory.Delete(area.Screenshots.Location, recursive: true);
        }
    }
}
