using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Home;

namespace KiteDuel.Game.Tests.Language;

/// <summary>
/// Choosing a language on the home screen relabels what is shown at once, and every screen opened after it: the
/// same labels as a home screen built in that language from the start.
/// </summary>
public class LanguageSwitchTests
{
    /// <summary>Ways to reach a screen of the home scene, by the home screen's own handlers.</summary>
    public static TheoryData<string> Screens() => ["home", "modes", "levels", "shop", "settings", "tournament"];

    [Theory, MemberData(nameof(Screens))]
    public void A_screen_after_a_switch_to_Indonesian_reads_as_one_built_in_Indonesian(string screen)
    {
        var switched = Home(language: 0);
        switched.FindBehaviour<HomeScreen>()!.Select_Language(1);
        Open(switched, screen);
        var built = Home(language: 1);
        Open(built, screen);

        var want = Shown(built);
        var faults = Shown(switched).Where(kv => want.TryGetValue(kv.Key, out var w) && w != kv.Value)
            .Select(kv => $"{kv.Key}: \"{kv.Value}\", built in Indonesian \"{want[kv.Key]}\"").ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static World Home(int language)
    {
        var world = new World(1, KeyValueStore.InMemory());
        KiteDuelGame.Install(world);
        KiteDuelGame.AttachDevices(world, hasWindow: false);
        world.Store.SetInt("MULTIPLAYER_NEW_Update", 101); // past the one-time wipe of an old save
        world.Store.SetInt("SELECTED_LAUNGUAGE", language);
        world.Store.SetString("MAIN_Player_NAME", "Asha");
        world.Store.SetInt("MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW", 100);
        world.Scenes.LoadNow(SceneNames.HomeScreen);
        for (int i = 0; i < 3; i++) world.Frame(1 / 60.0);
        return world;
    }

    private static void Open(World world, string screen)
    {
        var home = world.FindBehaviour<HomeScreen>()!;
        switch (screen)
        {
            case "modes": home.BT_HomeScreen_Play(); break;
            case "levels": home.BT_Tournament_Mode(); break;
            case "shop": home.BT_Inventory_KiteReel(); break;
            case "settings": home.BT_Setting_Open(); break;
            case "tournament": home.Tournament_Can!.SetActive(true); break;
        }
        for (int i = 0; i < 3; i++) world.Frame(1 / 60.0);
    }

    /// <summary>Every shown label's text by its path.</summary>
    private static Dictionary<string, string> Shown(World world)
    {
        var texts = new Dictionary<string, string>();
        foreach (var go in world.AllObjects())
            if (go.ActiveInHierarchy && go.GetComponent<Text>() is { } t) texts[Path(go)] = t.Content;
        return texts;
    }

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
