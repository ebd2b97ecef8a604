using KiteDuel.Engine.Storage;
using KiteDuel.Game.Art;

namespace KiteDuel.Game.Scenes;

/// <summary>
/// Paints the first screens' pictures on worker threads from the start of the process, while the window and its
/// GL context are being made: the loading scene's first, then the home screen's, then the shop's sixty item
/// pictures, which the home screen would otherwise paint one a frame on the main thread. The scene builds ask
/// the art cache as before and wait only for a picture that is still being painted.
/// </summary>
public static class PaintAhead
{
    /// <summary>Starts painting for a game that opens on <paramref name="firstScene"/>; nothing for other first scenes.</summary>
    public static Task Start(KeyValueStore store, string firstScene)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (firstScene is not (SceneNames.Loading or SceneNames.HomeScreen)) return Task.CompletedTask;
        int loadingSet = LoadingScene.KiteSet(store), homeSet = HomeScreenScene.KiteSet(store);
        Action[] first = [.. LoadingScene.Pictures(loadingSet), .. HomeScreenScene.Pictures(homeSet)];
        Action[] shop = [.. ShopPictures(homeSet), .. ShopPictures(3 - homeSet)];
        return Task.Run(() =>
        {
            // A few workers are enough to stay ahead of the main thread, which opens the window and builds the
            // scenes meanwhile; more only compete with it (and with the software renderer's threads) for cores.
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) };
            Parallel.ForEach(first, options, paint => paint());
            Parallel.ForEach(shop, options, paint => paint());
        });
    }

    private static IEnumerable<Action> ShopPictures(int set) =>
    [
        .. Enumerable.Range(1, 15).Select(i => (Action)(() => ShopArt.Kite(set, i))),
        .. Enumerable.Range(1, 15).Select(i => (Action)(() => ShopArt.Reel(set, i))),
    ];
}
