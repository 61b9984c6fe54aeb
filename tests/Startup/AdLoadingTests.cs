/*
 * Drives an advert controller in a headless host against scripted network outcomes, and checks
 * which units it requests, how it retries and what it logs. Outcomes, fill delays and consent
 * settings go in through a setup callback that runs before the launch scene loads, since requests
 * can leave in that scene's first frame. The host has already stepped that frame when a test
 * receives it; further steps of 1/64 s carry loads and callbacks forward. Results come from the
 * host's records and log and from the static AdController2.instance, which is read after the test
 * has created its own host.
 */
using GunSim.Startup;

namespace GunSim.Tests.Startup;

public sealed class AdLoadingTests
{
    /// <summary>
    /// Setup acts on the host before the scene exists; configure acts on the controller while the
    /// scene is being built, after the fixture has given it its unit ids.
    /// </summary>
    private static GameHost Ads(Action<GameHost>? setup = null, Action<AdController2>? configure = null) =>
        LaunchFixture.Host(_ => LaunchFixture.AddAds(configure), setup);

    /// <summary>
    /// Keeps the order in which requests were recorded, so comparing it with a unit array checks
    /// the retry order as well as the count.
    /// </summary>
    private static List<string> Units(GameHost h, AdKind kind) => h.Ads.Requests(kind).Select(r => r.Unit).ToList();

    [Fact]
    public void ThreeInterstitialFailuresTryTheThreeUnitsInOrderThenStop()
    {
        using var h = Ads(x => { foreach (var u in LaunchFixture.Interstitials) x.Ads.SetDefault(u, AdOutcome.NoFill); });
        // 200 frames are 3.125 s. Three attempts at the fixture's 0.5 s delay need about 1.5 s, so
        // a fourth request would have time to appear in the list below.
        h.Step(200, LaunchFixture.Dt);
        var ads = AdController2.instance!;
        Assert.Equal(LaunchFixture.Interstitials, Units(h, AdKind.Interstitial));
        Assert.Equal(3, ads.numberOfTimesFailed());
        Assert.False(ads.isAFullScreenAdReady());
        Assert.True(h.Ads.Initialised);
    }

    [Fact]
    public void TestModeFailsOnceAndDoesNotRetry()
    {
        // The error is set on the test unit alone. The three house units keep their default
        // outcome, so falling back to one of them would show up as a second request.
        using var h = Ads(x => x.Ads.SetDefault(AdNetwork.TestUnitId, AdOutcome.Error(2, "Network error")), a => a.useTestAds = true);
        h.Step(200, LaunchFixture.Dt);
        Assert.Equal([AdNetwork.TestUnitId], Units(h, AdKind.Interstitial));
        Assert.Equal(1, AdController2.instance!.timesFailed);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void NoInterstitialIsRequestedBeforeTheDateOrWithFullScreenAdsOff(bool beforeDate, bool fullScreenOff)
    {
        using var h = Ads(configure: a =>
        {
            // The fixture holds the clock at Now, so a date one day later is still ahead for the
            // whole test.
            if (beforeDate) a.specifiedDate = LaunchFixture.Now.AddDays(1);
            if (fullScreenOff) a.usingFullScreenAds = false;
        });
        h.Step(100, LaunchFixture.Dt);
        Assert.Empty(h.Ads.Requests(AdKind.Interstitial));
        Assert.False(AdController2.instance!.isAFullScreenAdReady());
    }

    [Fact]
    public void ThreeBannerFailuresTryTheThreeBannerUnitsThenStopEachWithItsLogLine()
    {
        // The unit id is put into each error message so that the log lines can be matched to their
        // units, in order.
        using var h = Ads(x => { foreach (var u in LaunchFixture.Banners) x.Ads.SetDefault(u, AdOutcome.Error(0, "Internal error " + u)); });
        AdController2.instance!.RequestBanner();
        h.Step(200, LaunchFixture.Dt);
        Assert.Equal(LaunchFixture.Banners, Units(h, AdKind.Banner));
        var lines = h.Logs.Where(l => l.Text.StartsWith("HandleFailedToReceiveAd event received with message: ")).Select(l => l.Text).ToList();
        Assert.Equal(LaunchFixture.Banners.Select(u => "HandleFailedToReceiveAd event received with message: Internal error " + u), lines);
        // The count ends at 2 although three loads failed: it goes from 0 to 1 to 2 as the
        // controller moves from the first unit to the third, and the last failure leaves it there.
        Assert.Equal(2, AdController2.instance!.bannerFailedTimes);
        // The failed third view stays held; a later request goes straight to the third unit without retrying.
        Assert.Equal(LaunchFixture.Banners[2], AdController2.instance.bannerView!.AdUnitId);
        // Because the count is still 2, this request starts at the third unit. It makes four
        // requests in all, the new one at index 3, and its failure leads to no fifth.
        AdController2.instance.RequestBanner();
        h.Step(100, LaunchFixture.Dt);
        Assert.Equal(4, Units(h, AdKind.Banner).Count);
        Assert.Equal(LaunchFixture.Banners[2], Units(h, AdKind.Banner)[3]);
    }

    [Theory]
    [InlineData("Categories_b", false)]
    [InlineData("Other", true)]
    public void ABannerThatFinishesLoadingOnTheCarouselIsHidden(string scene, bool shown)
    {
        // One second is 64 frames, so the banner is still loading when the scene changes below and
        // finishes within the 100 frames that follow. Its load callback therefore meets the new
        // scene.
        using var h = Ads(x => x.Ads.SetFillDelay(LaunchFixture.Banners[0], 1.0));
        AdController2.instance!.RequestBanner();
        h.LoadScene(scene);
        h.Step(100, LaunchFixture.Dt);
        var banner = AdController2.instance.bannerView!;
        Assert.True(banner.IsLoaded);
        Assert.Equal(shown, banner.IsShown);
        // The strip is what the host draws for a banner. It must agree with the banner's own flag:
        // a hidden banner stays loaded but has no strip.
        Assert.Equal(shown, h.Ads.StripOf(banner) is not null);
        Assert.Contains(h.Logs, l => l.Text == "HandleAdLoaded event received");
    }

    [Theory]
    [InlineData(0, ConsentRegion.Elsewhere, ConsentChoice.None, true)]
    [InlineData(1, ConsentRegion.Elsewhere, ConsentChoice.None, false)]
    [InlineData(-1, ConsentRegion.Elsewhere, ConsentChoice.None, false)]
    [InlineData(1, ConsentRegion.ConsentRegion, ConsentChoice.None, true)]        // consent still required
    [InlineData(1, ConsentRegion.ConsentRegion, ConsentChoice.DoNotConsent, true)]
    [InlineData(1, ConsentRegion.ConsentRegion, ConsentChoice.Consent, false)]
    [InlineData(0, ConsentRegion.ConsentRegion, ConsentChoice.Consent, true)]     // the stricter answer wins
    public void RequestsAreNonPersonalisedUnlessThePlayerAllowedPersonalisedAdverts(int adConsent, ConsentRegion region, ConsentChoice choice, bool npa)
    {
        using var h = LaunchFixture.Host(_ =>
        {
            new GameObject("Consent").AddComponent<ConsentFormManager>();
            // Full-screen adverts start switched off to hold back the launch request, which would
            // otherwise leave before the consent information arrives. They are switched on again
            // below.
            LaunchFixture.AddAds(a => a.usingFullScreenAds = false);
        }, x =>
        {
            // A value of -1 leaves the preference unset, which the rows expect to count as
            // personalised adverts being allowed outside the consent region.
            if (adConsent >= 0) x.Engine.Prefs.SetInt("AdConsent", adConsent);
            x.Consent.Region = region;
            // With no form to load, none can open and suspend the engine while the requests are
            // being made.
            x.Consent.FormAvailable = false;
            // The stored choice is 1 for consent and 2 for refusal; with None the key stays
            // absent.
            if (choice != ConsentChoice.None) x.Engine.Prefs.SetInt(ConsentService.ChoiceKey, choice == ConsentChoice.Consent ? 1 : 2);
        });
        h.Step(2, LaunchFixture.Dt); // the consent information is up to date
        var ads = AdController2.instance!;
        ads.usingFullScreenAds = true;
        // The request is invoked by name with no delay, so it runs during the steps below,
        // together with the banner request. That gives the two records expected.
        ads.Invoke("RequestInterstitial", 0f);
        ads.RequestBanner();
        h.Step(100, LaunchFixture.Dt);
        var requests = h.Ads.Records.Where(r => r.What == AdRecordKind.Request).ToList();
        Assert.Equal(2, requests.Count);
        // A request counts as non-personalised when its extras hold "npa" with the value "1"; a
        // missing key counts as personalised.
        Assert.All(requests, r => Assert.Equal(npa, r.Extras.TryGetValue("npa", out var v) && v == "1"));
        Assert.Equal(npa, ads.interstitial!.NonPersonalised);
        // This factory method gives a non-personalised request in each row, whatever the player's
        // settings.
        Assert.True(ads.CreateNPAAdRequest().IsNonPersonalised);
    }

    [Theory]
    [InlineData(ConsentChoice.None, true)]
    [InlineData(ConsentChoice.Consent, false)]
    public void TheFirstRunsRequestGoesOutBeforeTheConsentInformationAndFollowsTheStoredChoice(ConsentChoice earlier, bool npa)
    {
        using var h = LaunchFixture.Host(_ =>
        {
            new GameObject("Consent").AddComponent<ConsentFormManager>();
            LaunchFixture.AddAds();
        }, x =>
        {
            x.Consent.Region = ConsentRegion.ConsentRegion;
            // The consent answer takes 1 s, while the host has run one frame of 1/64 s by the time
            // the request is checked. The request can therefore rest on the stored choice alone.
            x.Consent.CallbackDelay = 1.0;
            if (earlier != ConsentChoice.None) x.Engine.Prefs.SetInt(ConsentService.ChoiceKey, 1);
        });
        var request = Assert.Single(h.Ads.Requests(AdKind.Interstitial));
        Assert.Equal(npa, request.Extras.ContainsKey("npa"));
    }

    [Fact]
    public void TheInterstitialsEventsAreLoggedWordForWord()
    {
        using var h = Ads(x => x.Ads.PaidValue = new AdValue(4500, "EUR"));
        // 60 frames are about 0.94 s, which covers the 0.5 s fill delay, so the advert is ready to
        // show.
        h.Step(60, LaunchFixture.Dt);
        var ads = AdController2.instance!;
        Assert.True(ads.isAFullScreenAdReady());
        ads.ShowLaunchAd();
        h.Step(2, LaunchFixture.Dt);
        h.Ads.ClickOpenAdvert();
        h.Step(2, LaunchFixture.Dt);
        h.Ads.CloseOpenAdvert();
        h.Step(2, LaunchFixture.Dt);
        ads.ShowLaunchAd(); // used up: the held advert fails to open again
        h.Step(2, LaunchFixture.Dt);
        string[] expected =
        [
            "Interstitial ad full screen content opened.",
            "Interstitial ad recorded an impression.",
            "Interstitial ad paid 4500 EUR.",
            "Interstitial ad was clicked.",
            "Interstitial ad full screen content closed.",
            "Interstitial ad failed to open full screen content with error : The advert has already been shown.",
        ];
        Assert.Equal(expected, h.Logs.Where(l => l.Text.StartsWith("Interstitial ad")).Select(l => l.Text));
        // A failure to open is not a failure to load, so it leaves the retry count at zero.
        Assert.Equal(0, ads.timesFailed);
        Assert.Single(h.Ads.Requests(AdKind.Interstitial)); // closing requests nothing new
    }

    [Fact]
    public void NoInterstitialOpensOverTheConsentForm()
    {
        using var h = LaunchFixture.Host(_ =>
        {
            new GameObject("Consent").AddComponent<ConsentFormManager>();
            LaunchFixture.AddAds();
        }, x => x.Consent.Region = ConsentRegion.ConsentRegion);
        h.Step(60, LaunchFixture.Dt);
        Assert.True(h.Consent.IsFormOpen);
        var ads = AdController2.instance!;
        Assert.True(ads.isAFullScreenAdReady()); // loads go on under the form
        // The advert is loaded at this point, so the open form is what makes the show fail. The
        // failure is logged as an error and the form stays up.
        ads.ShowLaunchAd();
        h.Step(2, LaunchFixture.Dt);
        Assert.Null(h.Ads.OpenInterstitial);
        Assert.True(h.Consent.IsFormOpen);
        Assert.Single(h.Logs, l => l.Level == LogLevel.Error
            && l.Text.StartsWith("Interstitial ad failed to open full screen content with error : "));
    }
}
