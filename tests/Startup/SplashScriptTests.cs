/*
 * Runs SplashScript from the launch scene and checks when it moves on to Categories_b. Launch
 * builds a host holding the splash object, the two transforms it refers to and the ad controller.
 * Each test then steps frames and reads the active scene, the load logs, the recorded shows and
 * the stored LastShown text, which decides on the next start whether an advert is due.
 */
using GunSim.Startup;

namespace GunSim.Tests.Startup;

public sealed class SplashScriptTests
{
    /// <summary>
    /// configure runs after the defaults below, so a test can turn launch ads off or keep a
    /// reference to the component before the first step.
    /// </summary>
    private static GameHost Launch(Action<GameHost>? setup = null, Action<SplashScript>? configure = null, Action<AdController2>? ads = null) =>
        LaunchFixture.Host(_ =>
        {
            LaunchFixture.AddAds(ads);
            var buttons = new GameObject("Buttons");
            var spinner = new GameObject("Spinner");
            var splash = new GameObject("Splash").AddComponent<SplashScript>();
            splash.showLaunchAds = true;
            splash.ButtonContainer = buttons.Transform;
            splash.LoadingCircle = spinner.Transform;
            configure?.Invoke(splash);
        }, setup);

    /// <summary>
    /// Counts loads by exact log text, because the active scene's name would look the same after a
    /// second load.
    /// </summary>
    private static int CategoryLoads(GameHost h) => h.Logs.Count(l => l.Text == "Scene 'Categories_b' loaded");

    [Fact]
    public void WithLaunchAdsOffTheNextSceneStartsOnceAndNothingIsScheduled()
    {
        SplashScript? splash = null;
        using var h = Launch(configure: s => { s.showLaunchAds = false; splash = s; });
        Assert.False(splash!.IsInvoking("CheckIfInterstitialIsReady"));
        h.Step(200, LaunchFixture.Dt);
        Assert.Equal("Categories_b", h.ActiveSceneName);
        Assert.Equal(1, CategoryLoads(h));
        Assert.Empty(LaunchFixture.Shows(h));
        Assert.Null(h.FindObject("Buttons"));
    }

    /// <summary>
    /// The limit lies between the two middle rows: 30 minutes is still too recent, 31 is due. A
    /// missing value counts as due.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(30.0, false)]
    [InlineData(31.0, true)]
    [InlineData(130.0, true)]
    [InlineData(-1.0, true)] // stands for a text the parser cannot read
    public void LastShownDecidesWhetherTheAdvertIsDue(double? minutesAgo, bool due)
    {
        SplashScript? splash = null;
        using var h = Launch(configure: s => splash = s, setup: x =>
        {
            if (minutesAgo is { } m)
                x.Engine.Prefs.SetString("LastShown", m < 0 ? "yesterday-ish" : LaunchFixture.Stored(LaunchFixture.Now.AddMinutes(-m)));
        });
        Assert.Equal(due, splash!.IsInvoking("CheckIfInterstitialIsReady"));
        h.Step(1, LaunchFixture.Dt);
        // One step separates the outcomes: without a due advert the scene has already changed,
        // otherwise the splash is still waiting.
        Assert.Equal(due ? "Launch" : "Categories_b", h.ActiveSceneName);
    }

    [Fact]
    public void AReadyAdvertRefusedByTheControllersTimerStillLoadsTheNextScene()
    {
        using var h = Launch(ads: a => a.secsBetweenAds = 300f);
        Assert.True(h.StepUntil(() => h.ActiveSceneName == "Categories_b", 200, LaunchFixture.Dt));
        // Loaded after 0.5 s, noticed at the first check after 1 s; the timer refuses the show.
        Assert.Empty(LaunchFixture.Shows(h));
        // Allows three frames beyond the one-second check for the scene change to come through.
        Assert.InRange((double)Time.GameTime, 1.0, 1.0 + 3 * LaunchFixture.Dt);
        Assert.Equal(1, CategoryLoads(h));
        Assert.Equal(LaunchFixture.Now, LaunchFixture.Parse(h.Engine.Prefs.GetString("LastShown")));
        // Saved with the store, not left to the quit.
        var saved = File.ReadAllText(Path.Combine(h.Engine.Prefs.Folder, Directory.GetFiles(h.Engine.Prefs.Folder).Select(Path.GetFileName).First()!));
        // The host is disposed when the test ends, so this text was on disk while the game was
        // still running.
        Assert.Contains("LastShown", saved);
        Assert.NotNull(AdController2.instance!.bannerView);
    }

    [Fact]
    public void WithNoAdvertEverReadyItGivesUpAfterItsChecks()
    {
        using var h = Launch(setup: x => x.Ads.SetFillDelay(LaunchFixture.Interstitials[0], 1000));
        Assert.True(h.StepUntil(() => h.ActiveSceneName == "Categories_b", 64 * 20, LaunchFixture.Dt));
        // Zero decimals compares rounded values, so roughly 13.5 to 14.5 seconds passes.
        Assert.Equal(14, (double)Time.GameTime, 0);
        Assert.True(h.Engine.Prefs.HasKey("LastShown"));
    }
}
