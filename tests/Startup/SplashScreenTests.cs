/*
 * Follows the splash screen from launch to the next scene: it either waits for an interstitial or
 * moves straight on, depending on the stored "LastLaunch" time and on whether adverts can be had.
 * While waiting it checks twice a second of game time whether an advert is ready or the units have
 * all failed. Showing an advert or running out of units records the time, which later launches
 * compare with the clock. The tests set preferences and advert behaviour before the scene loads,
 * then step frames and read the active scene, the advert records and the preferences.
 */
using GunSim.Startup;

namespace GunSim.Tests.Startup;

public sealed class SplashScreenTests
{
    /// <summary>
    /// The advert controller is created before the splash screen, and configure runs last so that
    /// it can override the wiring. With withAds false the scene has no controller at all.
    /// </summary>
    private static GameHost Launch(Action<GameHost>? setup = null, Action<SplashScreen>? configure = null, bool withAds = true,
        string? prefsFolder = null, Action<AdController2>? ads = null) =>
        LaunchFixture.Host(_ =>
        {
            if (withAds) LaunchFixture.AddAds(ads);
            var play = new GameObject("Play");
            var spinner = new GameObject("Spinner");
            var splash = new GameObject("Splash").AddComponent<SplashScreen>();
            splash.playButton = play;
            splash.hasPlayButton = true;
            splash.LoadingCircle = spinner.Transform;
            configure?.Invoke(splash);
        }, setup, prefsFolder);

    [Fact]
    public void FirstLaunchEverWaitsForTheAdvert()
    {
        using var h = Launch();
        h.Step(10, LaunchFixture.Dt);
        Assert.Equal("Launch", h.ActiveSceneName);
        // A hidden object is not found by name, so a null result stands for "not visible" here and
        // in the tests below.
        Assert.False(h.FindObject("Play") is not null, "the play button is hidden while waiting");
        Assert.NotNull(h.FindObject("Spinner"));
    }

    /// <summary>
    /// The limit is one hour and includes its end: 59 minutes moves on, exactly 60 waits for an
    /// advert. A time in the future gives a negative interval, which is below the limit.
    /// </summary>
    [Theory]
    [InlineData(59.0, false)]
    [InlineData(60.0, true)]
    [InlineData(60.5, true)]
    [InlineData(-30.0, false)] // recorded in the future: the device clock went back
    public void TheIntervalSinceLastLaunchDecides(double minutesAgo, bool waits)
    {
        using var h = Launch(setup: x => x.Engine.Prefs.SetString("LastLaunch", LaunchFixture.Stored(LaunchFixture.Now.AddMinutes(-minutesAgo))));
        h.Step(1, LaunchFixture.Dt);
        Assert.Equal(waits ? "Launch" : "Categories_b", h.ActiveSceneName);
        // 200 frames are 3.125 s, enough for the 0.5 s fill and the next check, so a launch that
        // waits has shown its advert by now.
        h.Step(200, LaunchFixture.Dt);
        Assert.Equal(waits ? 1 : 0, LaunchFixture.Shows(h).Count);
    }

    [Fact]
    public void AnAdvertReadyAfterTwoSecondsIsShownAtTheNextCheckAndThePlayButtonFollows()
    {
        using var h = Launch(setup: x => x.Ads.SetFillDelay(LaunchFixture.Interstitials[0], 2.0));
        double start = (double)Time.GameTime - LaunchFixture.Dt; // the splash first ran in the host's first frame
        Assert.True(h.StepUntil(() => LaunchFixture.Shows(h).Count > 0, 400, LaunchFixture.Dt));
        double shownAt = (double)Time.GameTime - start;
        // Checks come every 0.5 s of game time from the first run: the one at 2.0 s sees the advert.
        Assert.InRange(shownAt, 2.0 - 1e-6, 2.0 + LaunchFixture.Dt + 1e-6);
        Assert.NotNull(h.Ads.OpenInterstitial);
        Assert.Null(h.FindObject("Spinner"));
        Assert.Null(h.FindObject("Play"));
        Assert.True(h.Find<SplashScreen>()!.isShowingAnAd);
        // Exact equality works because the fixed date has no fraction of a second, which the
        // stored text would lose.
        Assert.Equal(LaunchFixture.Now, LaunchFixture.Parse(h.Engine.Prefs.GetString("LastLaunch")));

        // The game clock stands still under the advert; the button comes 0.25 s of game time after the show.
        h.Step(60, LaunchFixture.Dt);
        Assert.Null(h.FindObject("Play"));
        h.Ads.CloseOpenAdvert();
        double closedAt = (double)Time.GameTime;
        Assert.True(h.StepUntil(() => h.FindObject("Play") is not null, 100, LaunchFixture.Dt));
        Assert.InRange((double)Time.GameTime - closedAt, 0.25 - 1e-6, 0.25 + 2 * LaunchFixture.Dt);
        Assert.Equal("Launch", h.ActiveSceneName); // the player moves on with the button
    }

    [Fact]
    public void AllThreeUnitsFailingRecordsTheTimeAndMovesOnAtTheNextCheck()
    {
        using var h = Launch(setup: x =>
        {
            foreach (var unit in LaunchFixture.Interstitials)
            {
                x.Ads.Enqueue(unit, AdOutcome.Error(2, "Network error"));
                // The units are tried one after another at 0.3 s each, so the third failure falls
                // between two checks and the wait for the next one can be seen.
                x.Ads.SetFillDelay(unit, 0.3);
            }
        });
        var ads = AdController2.instance!;
        Assert.True(h.StepUntil(() => ads.timesFailed == 3, 200, LaunchFixture.Dt));
        double failedAt = (double)Time.GameTime;
        // The third failure alone does not change the scene; that is left to the next check.
        Assert.Equal("Launch", h.ActiveSceneName);
        Assert.True(h.StepUntil(() => h.ActiveSceneName == "Categories_b", 200, LaunchFixture.Dt));
        // Third failure at about 0.9 s; the check at 1.0 s notices it and the load lands in the next frame.
        Assert.InRange((double)Time.GameTime - failedAt, 0.0, 0.5 + 2 * LaunchFixture.Dt);
        Assert.Equal(LaunchFixture.Now, LaunchFixture.Parse(h.Engine.Prefs.GetString("LastLaunch")));
    }

    [Fact]
    public void QuittingOnTheLaunchScreenRecordsTheTimeSoARelaunchWithinTheHourShowsNoAdvert()
    {
        string folder = Path.Combine(Path.GetTempPath(), "gunsim-splash-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A 30 s fill delay keeps the advert from arriving in the 20 frames run. Disposing the
            // host at the end of this block is the quit that records the time.
            using (var first = Launch(prefsFolder: folder, setup: x => x.Ads.SetFillDelay(LaunchFixture.Interstitials[0], 30)))
                first.Step(20, LaunchFixture.Dt);
            // The same folder carries the preferences over, and 45 minutes is under the one-hour
            // limit. This host is disposed when the try block ends, before the folder is deleted.
            using var second = Launch(prefsFolder: folder, setup: x => x.Clock.Set(LaunchFixture.Now.AddMinutes(45)));
            second.Step(200, LaunchFixture.Dt);
            Assert.Equal("Categories_b", second.ActiveSceneName);
            Assert.Empty(LaunchFixture.Shows(second));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void LoadMainMenuLeavesABannerRequestedAndHidden()
    {
        using var h = Launch(configure: s => s.showLaunchAds = false);
        // About 0.94 s, longer than the 0.5 s fill delay, so the banner has finished loading after
        // the scene change and must have been kept hidden.
        h.Step(60, LaunchFixture.Dt);
        Assert.Equal("Categories_b", h.ActiveSceneName);
        var banner = AdController2.instance!.bannerView;
        Assert.NotNull(banner);
        Assert.True(banner!.IsLoaded);
        Assert.False(banner.IsShown);
        Assert.Single(h.Ads.Requests(AdKind.Banner));
        Assert.Null(h.Ads.StripOf(banner));
    }

    /// <summary>
    /// One value is plain words; the others look like dates but have a month or day out of range,
    /// so parsing fails whatever the culture.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("31/31/2025 99:99:99")]
    [InlineData("2025-13-45T25:61")]
    public void AnUnreadableLastLaunchCountsAsNeverShownAndIsWrittenAgainReadably(string stored)
    {
        using var h = Launch(setup: x => x.Engine.Prefs.SetString("LastLaunch", stored));
        Assert.DoesNotContain(h.Logs, l => l.Level == LogLevel.Error);
        // An advert being shown proves that the screen took the waiting path, as on a first
        // launch. Showing it then replaces the bad text with a readable time.
        Assert.True(h.StepUntil(() => LaunchFixture.Shows(h).Count > 0, 200, LaunchFixture.Dt));
        Assert.Equal(LaunchFixture.Now, LaunchFixture.Parse(h.Engine.Prefs.GetString("LastLaunch")));
    }

    [Fact]
    public void WithoutAnAdvertControllerTheNextSceneLoadsAtOnce()
    {
        using var h = Launch(withAds: false);
        // The scene change asked for in the host's first frame lands in this one.
        h.Step(1, LaunchFixture.Dt);
        Assert.Equal("Categories_b", h.ActiveSceneName);
        Assert.DoesNotContain(h.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void WithAdsOffTheScreenMovesOnAtOnce()
    {
        using var h = Launch(setup: x => x.Ads.AdsOff = true);
        Assert.True(AdController2.instance!.areAdsDisabled);
        h.Step(1, LaunchFixture.Dt);
        Assert.Equal("Categories_b", h.ActiveSceneName);
        h.Step(10, LaunchFixture.Dt);
        Assert.Empty(LaunchFixture.Shows(h));
        // No advert was shown and none failed, so moving on here records no time.
        Assert.False(h.Engine.Prefs.HasKey("LastLaunch"));
        Assert.All(h.Ads.Records.Where(r => r.What == AdRecordKind.Load), r => Assert.Contains("switched off", r.Detail));
    }
}
