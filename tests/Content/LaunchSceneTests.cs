/*
 * Drives the launch scenes headless, from the first frame to the menu that follows. The full path
 * has a fixed order: the consent form opens, a choice is made, an interstitial shows and is
 * closed, and only then does the play button appear and lead to the carousel. Two tests follow
 * that path, one of them with key and pad input, while another shows that it is skipped with
 * adverts off. The rest check that the scenes hold the components and references they need, and
 * that weapon scenes carry no frame pacer.
 */
using GunSim.Startup;
using GunSim.Tests.Menus;

namespace GunSim.Tests.Content;

/// <summary>The two launch scenes of the content load cleanly with their parts in place.</summary>
public sealed class LaunchSceneTests
{
    [Fact]
    public void TheLaunchSceneIsBuildIndexZeroWithItsControllerConsentManagerAndPacer()
    {
        // The region is set through Setup because the start scene is already active when
        // CreateHeadless returns; setting it afterwards would come too late for the scene's start.
        using var host = GameHost.CreateHeadless(new HostOptions
        {
            StartBuildIndex = 0,
            Setup = h => h.Consent.Region = ConsentRegion.Elsewhere,
        });
        Assert.Equal("Launch", host.ActiveSceneName);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
        var splash = host.Find<SplashScreen>()!;
        Assert.NotNull(splash);
        Assert.NotNull(host.Find<ConsentFormManager>());
        var ads = AdController2.instance!;
        Assert.NotNull(ads);
        foreach (var unit in new[] { ads.AndroidFSID, ads.AndroidFSID_2, ads.AndroidFSID_3, ads.AndroidBannerID_1, ads.AndroidBannerID_2, ads.AndroidBannerID_3 })
            Assert.False(string.IsNullOrEmpty(unit));
        var pacer = host.Find<ForceRenderRate>()!;
        // The pacer must refer to the camera on its own object, not to some other camera.
        Assert.Same(pacer.GetComponent<Camera>(), pacer.cam);
        Assert.True(pacer.frameRate > 0);
        // The play button waits for the advert; the spinner turns meanwhile.
        Assert.True(splash.hasPlayButton);
        // ActiveSelf reads the button's own switch, while the spinner is tested through its
        // parents too, since it has to be really visible.
        Assert.False(splash.playButton!.ActiveSelf);
        Assert.True(splash.LoadingCircle!.GameObject.ActiveInHierarchy);
        var button = splash.playButton.GetComponent<Button>()!;
        // The scene stores the handler as text. Renaming the method changes nameof but not the
        // scene file, and this line catches the mismatch.
        Assert.Contains(button.onClick, c => c.method == nameof(SplashScreen.LoadMainMenu));
    }

    [Fact]
    public void TheGameStartsAtTheLaunchScreenAndWithAdsOffReachesTheCarouselAtOnce()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { AdsOff = true });
        Assert.Equal("Launch", host.Engine.Scenes.StartSceneName);
        host.LoadScene(host.Engine.Scenes.StartSceneName!);
        // Three steps are all the launch screen gets here, so any wait for consent or an advert
        // would fail the test.
        host.Step(3);
        Assert.Equal("Categories_b", host.ActiveSceneName);
        Assert.False(host.Consent.IsFormOpen);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePlayButtonTakesEnterAndThePadOnceItShows(bool pad)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartBuildIndex = 0 });
        Assert.True(host.StepUntil(() => host.Consent.IsFormOpen, 30));
        Assert.True(host.Consent.Choose(ConsentChoice.Consent));
        // The limit is 60 * 16 = 960, far above the 30 allowed for the form, because the advert
        // comes much later.
        Assert.True(host.StepUntil(() => host.Ads.OpenInterstitial is not null, 60 * 16));
        // Waits before closing the advert; the first-launch test below shows that the close button
        // is there after the same 150 steps.
        host.Step(150);
        host.Ads.CloseOpenAdvert();
        var splash = host.Find<SplashScreen>()!;
        // The button must be active before any input is sent, as a press made earlier would have
        // nothing to act on.
        Assert.True(host.StepUntil(() => splash.playButton!.ActiveSelf, 60));
        if (pad) host.Pad(PadButton.A);
        else host.Key(Key.Enter);
        host.Step(2);
        Assert.Equal("Categories_b", host.ActiveSceneName);
    }

    [Fact]
    public void AFirstLaunchShowsTheConsentFormThenTheHouseAdvertThenThePlayButtonLeadsOn()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartBuildIndex = 0 });
        Assert.True(host.StepUntil(() => host.Consent.IsFormOpen, 30));
        Assert.True(host.Consent.Choose(ConsentChoice.DoNotConsent));
        Assert.True(host.StepUntil(() => host.Ads.OpenInterstitial is not null, 60 * 16));
        // Ties the two halves together: the refusal given in the form has to reach the advert
        // request.
        Assert.True(host.Ads.OpenInterstitial!.NonPersonalised);
        host.Step(150);
        Assert.True(host.Ads.CloseButtonShown);
        host.Ads.CloseOpenAdvert();
        var splash = host.Find<SplashScreen>()!;
        Assert.True(host.StepUntil(() => splash.playButton!.ActiveSelf, 60));
        splash.playButton!.GetComponent<Button>()!.Click();
        host.Step(2);
        Assert.Equal("Categories_b", host.ActiveSceneName);
        // Fetched after the change of scene through the static instance, so the controller has to
        // outlive the launch scene.
        var banner = AdController2.instance!.bannerView!;
        host.Step(120);
        Assert.True(banner.IsLoaded);
        // On the carousel the banner is loaded but kept hidden, so being ready and being shown are
        // tested apart.
        Assert.False(banner.IsShown);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheSecondLaunchSceneCarriesTheSimplerScreen()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartScene = "Launch2" });
        Assert.Equal("Launch2", host.ActiveSceneName);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
        var splash = host.Find<SplashScript>()!;
        Assert.NotNull(splash);
        Assert.NotNull(AdController2.instance);
        Assert.NotNull(host.Find<ForceRenderRate>());
        // The buttons start switched off, like the play button of the first launch scene.
        Assert.False(splash.ButtonContainer!.GameObject.ActiveSelf);
    }

    [Fact]
    public void NoWeaponSceneHoldsAFramePacer()
    {
        // Runs as one fact over the whole list, so the first scene with a pacer ends the test.
        foreach (var scene in WeaponSceneTests.Scenes)
        {
            using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene });
            Assert.Null(host.Find<ForceRenderRate>());
        }
    }
}
