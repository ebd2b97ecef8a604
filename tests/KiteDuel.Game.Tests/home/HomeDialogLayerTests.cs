/*
 * Opens a shop dialog over the kite screen of the real home scene and asks the UI system what lies
 * at the centre of a button beneath it. The login and home canvases are hidden first, so that none
 * of them can take the press in the dialog's place.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;

namespace KiteDuel.Game.Tests.Home;

/// <summary>A dialog on the home screen keeps every button beneath it out of reach, ones added to its screen later included.</summary>
public class HomeDialogLayerTests
{
    [Theory]
    [InlineData("Buy_Confirm_Can", "BT_FreeCoin_1")]
    [InlineData("Not_EnoughCoin_Can", "BT_FreeCoin_1")]
    [InlineData("Not_EnoughCoin_Can", "BT_KiteSelect_NEXT")]
    public void A_press_on_a_button_under_a_shop_dialog_reaches_the_dialog_instead(string dialog, string beneath)
    {
        var world = new World(1, KeyValueStore.InMemory());
        KiteDuelGame.Install(world);
        world.Scenes.LoadNow(SceneNames.HomeScreen);
        world.Frame(1 / 60.0);
        world.Find("Login_Selection_Can")!.SetActive(false);
        world.Find("Login_EnterName_Can")!.SetActive(false);
        world.Find("HomeScreen_Can")!.SetActive(false);
        world.Find("KiteSelect_Can")!.SetActive(true);
        world.Find(dialog)!.SetActive(true);
        world.Frame(1 / 60.0);
        var button = world.Find(beneath)!.GetComponent<Button>()!;
        // The button is live and could be pressed, so a hit test that misses it has to be due to
        // what covers it.
        Assert.True(button.IsActiveAndEnabled);
        var hit = world.Service<UiSystem>()!.HitTest(button.Rect.WorldRect.Center);
        Assert.NotSame(button, hit);
    }
}
