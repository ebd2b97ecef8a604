using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Tests.Flight;

namespace KiteDuel.Game.Tests.Match;

/// <summary>The real play area in-process, fed gamepad and keyboard events as the window's input layer feeds them.</summary>
public sealed class PlayAreaGame
{
    public readonly GameHost Host;
    public World World => Host.World;

    public PlayAreaGame(Action<KeyValueStore>? prefs = null, string scene = SceneNames.PlayArea)
    {
        var store = KeyValueStore.InMemory();
        KiteDuelGame.PrepareFirstScene(store, SceneNames.PlayArea); // a new player, straight into level 1
        store.Set(SavedKeys.FIRST_DUEL_SEEN, 100); // the taught first duel has tests of its own
        prefs?.Invoke(store);
        var world = new World(4, store);
        KiteDuelGame.Install(world);
        KiteDuelGame.AttachDevices(world, hasWindow: false);
        Host = new GameHost(world, new NullRenderer(), new FixedFrameClock(1 / 60.0));
        world.Scenes.LoadNow(scene);
        Run(0.3);
    }

    public void Run(double seconds) { for (int i = 0; i < (int)(seconds * 60); i++) Host.Frame(); }

    public void Input(Action<InputState> input) { Host.Enqueue(input); Host.Frame(); }
    public void Pad(PadButton b) => Input(i => i.PressPadButtonOnce(b));
    public void Key(Key k) => Input(i => i.PressKeyOnce(k));

    public bool Shown(string name) => World.Find(name)?.ActiveInHierarchy ?? false;
    public string? Focused => World.Service<UiSystem>()!.Focus.Focused?.Name;
}
