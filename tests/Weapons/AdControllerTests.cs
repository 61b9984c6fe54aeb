/*
 * Pins how the advert controller behaves across scene loads and over time. Each test builds a
 * weapon scene through WeaponFixture, whose ads callback fills in the controller's fields, then
 * steps frames and reads the controller back from the static AdController2.instance. The countdown
 * in timer decides when ShowInterstitial may show an advert, and showing one starts it again;
 * ShowLaunchAd passes it by. The fixture is disposed at the end of each test.
 */
using GunSim.Startup;

namespace GunSim.Tests.Weapons;

public sealed class AdControllerTests
{
    [Fact]
    public void SecondControllerDestroysItsOwnObjectAndTheFirstKeepsItsState()
    {
        var banner = new BannerView("banner");
        using var f = WeaponFixture.Create(ads: a => { a.bannerView = banner; a.timesFailed = 2; a.secsBetweenAds = 10f; },
            secondScene: _ => new GameObject("Ads2").AddComponent<AdController2>().secsBetweenAds = 99f);
        var first = AdController2.instance!;
        f.Step(10);
        float timer = first.timer;
        f.Host.LoadScene("Second");
        f.Step(2);

        Assert.Equal("Second", f.Host.ActiveSceneName);
        Assert.Same(first, AdController2.instance);
        Assert.True(first.IsAlive);
        Assert.Null(f.Host.FindObject("Ads2"));
        Assert.NotNull(f.Host.FindObject("Ads"));
        Assert.Same(banner, first.bannerView);
        Assert.Equal(2, first.timesFailed);
        Assert.True(first.timer < timer, "the first controller's timer keeps running");
    }

    /// <summary>
    /// The frame counts are exact because a frame lasts 1/64 s, which a float holds without
    /// rounding. The creation frame runs at scale 1 and leaves 63/64 s: 63 frames at full speed, or
    /// 63 * 4 = 252 frames of 1/256 s in slow motion.
    /// </summary>
    [Theory]
    [InlineData(false, 63)]  // 1 s at scale 1: the creation frame and 63 more reach exactly zero
    [InlineData(true, 252)]  // at scale 0.25 the same game time takes four times the frames
    public void InterstitialWaitsUntilTheTimerIsBelowZeroOnTheGameClock(bool slowMotion, int framesToZero)
    {
        var ad = new InterstitialAd("unit");
        ad.MarkLoaded();
        using var f = WeaponFixture.Create(ads: a => { a.secsBetweenAds = 1f; a.interstitial = ad; });
        var ads = AdController2.instance!;
        if (slowMotion) f.Gun.SlowMoToggle();
        f.Step(framesToZero - 1);
        ads.ShowInterstitial();
        Assert.Equal(0, ad.ShowCount);
        f.Step();
        Assert.Equal(0f, ads.timer);
        ads.ShowInterstitial(); // exactly zero does not qualify
        Assert.Equal(0, ad.ShowCount);
        f.Step();
        ads.ShowInterstitial();
        Assert.Equal(1, ad.ShowCount);
        Assert.Equal(1f, ads.timer);

        // The timer starts again: a second exit right away shows nothing, even with an advert ready.
        ad.MarkLoaded();
        ads.ShowInterstitial();
        Assert.Equal(1, ad.ShowCount);
    }

    [Fact]
    public void LaunchAdShowsAtOnceAndLeavesTheTimerRunning()
    {
        var ad = new InterstitialAd("unit");
        ad.MarkLoaded();
        using var f = WeaponFixture.Create(ads: a => { a.secsBetweenAds = 5f; a.interstitial = ad; });
        var ads = AdController2.instance!;
        Assert.True(ads.isAFullScreenAdReady());
        float timer = ads.timer;
        // With almost five seconds left ShowInterstitial would refuse here; the launch advert
        // ignores the timer and does not restart it.
        ads.ShowLaunchAd();
        Assert.Equal(1, ad.ShowCount);
        Assert.Equal(timer, ads.timer);
        f.Step();
        Assert.True(ads.timer < timer);
    }

    [Fact]
    public void EveryOperationIsHarmlessWithNothingHeld()
    {
        // A zero interval puts the timer below zero after the two frames, so ShowInterstitial gets
        // past its time check and meets the missing advert.
        using var f = WeaponFixture.Create(ads: a => a.secsBetweenAds = 0f);
        var ads = AdController2.instance!;
        f.Step(2);
        ads.RequestBanner();
        ads.ShowBanner();
        ads.HideBanner();
        ads.ShowInterstitial();
        ads.ShowLaunchAd();
        ads.DestroyAd();
        Assert.False(ads.isAFullScreenAdReady());
        Assert.Equal(0, ads.numberOfTimesFailed());
        Assert.DoesNotContain(f.Host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void BannerShowsHidesAndTheInterstitialIsDestroyed()
    {
        var banner = new BannerView("banner");
        var ad = new InterstitialAd("unit");
        ad.MarkLoaded();
        using var f = WeaponFixture.Create(ads: a => { a.bannerView = banner; a.interstitial = ad; });
        var ads = AdController2.instance!;
        // Enabling the gun has already shown the banner, so it is hidden first; otherwise the
        // check after ShowBanner would prove nothing.
        ads.HideBanner();
        Assert.False(banner.IsShown);
        ads.ShowBanner();
        Assert.True(banner.IsShown);
        ads.DestroyAd();
        Assert.True(ad.IsDestroyed);
        Assert.Null(ads.interstitial);
    }
}
