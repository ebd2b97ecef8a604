using System.Numerics;
using System.Runtime.InteropServices;
using KiteDuel.Game.Flight;
using KiteDuel.Game.Platform;
using KiteDuel.Game.Services;

namespace KiteDuel.Game.Tests.Services;

public class DeviceServiceTests
{
    [Theory]
    [InlineData("https://kiteduel.example/more-games", "https://kiteduel.example/more-games")]
    [InlineData("  http://kiteduel.example/a b?x=1;rm -rf ~  ", "http://kiteduel.example/a%20b?x=1;rm%20-rf%20~")]
    [InlineData("HTTPS://KiteDuel.Example/Top", "https://kiteduel.example/Top")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://kiteduel.example/file", null)]
    [InlineData("--help", null)]
    [InlineData("/usr/bin/xcalc", null)]
    [InlineData("kiteduel.example", null)]
    [InlineData("https://user:secret@kiteduel.example/", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void OnlyWebAddressesAreOpenedAndAlwaysAsOneArgument(string? address, string? opened)
    {
        foreach (var os in new[] { OSPlatform.Linux, OSPlatform.OSX, OSPlatform.Windows })
        {
            var psi = WebLinks.LaunchFor(address, os);
            if (opened == null) { Assert.Null(psi); continue; }
            Assert.NotNull(psi);
            if (os == OSPlatform.Windows)
            {
                Assert.Equal(opened, psi.FileName);
                Assert.True(psi.UseShellExecute);
                Assert.Empty(psi.ArgumentList);
            }
            else
            {
                Assert.Equal(os == OSPlatform.OSX ? "open" : "xdg-open", psi.FileName);
                Assert.False(psi.UseShellExecute);
                Assert.Equal([opened], psi.ArgumentList);
                Assert.Equal("", psi.Arguments);
            }
        }
    }

    [Fact]
    public void RatingOpensTheStoreListingAndEndsThePromptAndABadLinkIsRefused()
    {
        var f = new ServicesFixture();
        var buttons = f.World.Find("RateUS_Share")!.GetComponent<RateUS_Share>()!;
        buttons.User_RateUS_Click();
        Assert.Equal(1, f.World.Store.GetInt("RATE_CLICK"));
        Assert.Equal([f.Settings.StoreListingAddress], f.Launched.SelectMany(p => p.ArgumentList.DefaultIfEmpty(p.FileName)));

        buttons.Extra_MOREGAME_URL = "file:///home/player/.ssh/id_rsa";
        buttons.EXtra_MoreGame_Link_Open();
        Assert.Single(f.Launched);
        Assert.Contains(f.Log, l => l.StartsWith("Refused to open 'file:///home/player/.ssh/id_rsa'", StringComparison.Ordinal));
        Assert.Equal([WebLinks.FailedToastEnglish], f.World.Single<Toasts>()!.Shown);
    }

    [Fact]
    public void A_store_page_that_does_not_open_is_a_toast_and_leaves_the_rating_prompt_to_come_back()
    {
        var f = new ServicesFixture(prefs: s => s.SetInt("SELECTED_LAUNGUAGE", 1));
        BrowserLauncher.Of(f.World).Start = _ => false; // no browser on this machine
        f.World.Find("RateUS_Share")!.GetComponent<RateUS_Share>()!.User_RateUS_Click();
        Assert.Equal(0, f.World.Store.GetInt("RATE_CLICK"));
        Assert.Equal([WebLinks.FailedToastIndonesian], f.World.Single<Toasts>()!.Shown);
    }

    [Fact]
    public void An_opener_that_starts_but_finds_no_browser_is_reported_on_the_game_thread_and_undoes_the_rating()
    {
        if (OperatingSystem.IsWindows()) return; // the stand-in opener below is a POSIX tool
        var f = new ServicesFixture();
        var launcher = BrowserLauncher.Of(f.World);
        // The system's real launch path, with an opener that exits with an error as xdg-open does without a browser.
        launcher.Start = _ => launcher.SystemStart(new System.Diagnostics.ProcessStartInfo("false") { UseShellExecute = false });
        f.World.Find("RateUS_Share")!.GetComponent<RateUS_Share>()!.User_RateUS_Click();
        Assert.Equal(1, f.World.Store.GetInt("RATE_CLICK"));
        for (int i = 0; i < 500 && f.World.Store.GetInt("RATE_CLICK") == 1; i++)
        {
            Thread.Sleep(10);
            f.Frame();
        }
        Assert.Equal(0, f.World.Store.GetInt("RATE_CLICK"));
        Assert.Contains(WebLinks.FailedToastEnglish, f.World.Single<Toasts>()!.Shown);
    }

    [Theory]
    [InlineData("KiteDuel Team", "https://store.kiteduel.example/apps/developer?id=KiteDuel%20Team")]
    [InlineData("Kites & Reels #1 = best?", "https://store.kiteduel.example/apps/developer?id=Kites%20%26%20Reels%20%231%20%3D%20best%3F")]
    public void The_developer_page_keeps_the_whole_company_name_as_one_value(string company, string address)
    {
        var settings = ServiceSettings.Default with { CompanyName = company };
        Assert.Equal(address, settings.DeveloperPageAddress);
        var query = new Uri(settings.DeveloperPageAddress).Query.TrimStart('?').Split('&');
        Assert.Equal(["id=" + Uri.EscapeDataString(company)], query);
        Assert.Equal("", (settings with { StoreDeveloperAddress = "store/developer?id=" }).DeveloperPageAddress);
    }

    [Fact]
    public void SharingWithoutAWindowLogsTheTextAndSaysSo()
    {
        var f = new ServicesFixture();
        RateUS_Share.shareApp(f.World);
        Assert.Contains(f.Log, l => l == "Share (no window for a clipboard): " + f.Settings.ShareText);
        Assert.Equal("Download KiteDuel from https://store.kiteduel.example/apps/details?id=com.kiteduel.game&hl=en", f.Settings.ShareText);
        Assert.Single(f.World.Single<Toasts>()!.Shown);
    }

    [Fact]
    public void ToastsStayTwoRealSecondsThenFadeAndGoEvenWithTheClockStopped()
    {
        var f = new ServicesFixture();
        f.World.Time.TimeScale = 0;
        f.World.Find("ToastExample")!.GetComponent<ToastExample>()!.Toast();
        f.RunSeconds(Toasts.ShowSeconds - 0.1f);
        Assert.Equal([ToastExample.Message], f.World.Single<Toasts>()!.Shown);
        f.RunSeconds(Toasts.FadeSeconds + 0.2f);
        Assert.Empty(f.World.Single<Toasts>()!.Shown);
        Assert.Empty(f.World.Find("Toast_Can")!.Transform.Children);

        for (int i = 1; i <= 5; i++) f.World.Single<Toasts>()!.Show("note " + i);
        f.World.Single<Toasts>()!.Show("note 5");
        Assert.Equal(["note 3", "note 4", "note 5"], f.World.Single<Toasts>()!.Shown);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void CrossingStringsShakeTheCameraBrieflyUnlessVibrationIsOff(int vibrateKey, int buzzes)
    {
        var f = new ServicesFixture("PlayArea", prefs: s => s.SetInt("VIBRATE", vibrateKey));
        var camera = f.World.Find("Camera")!.Transform;
        camera.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 0);
        var rest = camera.LocalRotation;
        var rig = f.World.CreateObject("Rig").AddComponent<Camera_Follow>();
        rig.Mobile_Vibrate();
        f.Frame();
        f.Frame();
        Assert.Equal(buzzes, f.World.Single<Vibration>()!.Count);
        Assert.Equal(buzzes == 1, camera.LocalRotation != rest);
        f.RunSeconds(Vibration.ShakeSeconds + 0.1f);
        Assert.False(f.World.Single<Vibration>()!.Shaking);
        Assert.Equal(rest, camera.LocalRotation);
    }

    [Fact]
    public void TheProgressDialogShowsAndHidesFromTheAdObjects()
    {
        var f = new ServicesFixture();
        f.World.Single<ProgressDialog>()!.Show();
        Assert.True(f.World.Find("Progress_Dialog")!.ActiveInHierarchy);
        Assert.Equal("Please wait…", f.World.Single<ProgressDialog>()!.Message);
        f.World.Single<InterstitialAdsScript>()!.HideProgressDialog();
        Assert.False(f.World.Single<ProgressDialog>()!.IsShown);
        f.World.Single<ProgressDialog>()!.Show("Sharing…");
        f.World.Single<Ads_Manager>()!.HideProgressDialog();
        Assert.False(f.World.Single<ProgressDialog>()!.IsShown);
    }
}
