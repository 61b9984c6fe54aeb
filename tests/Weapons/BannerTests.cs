/*
 * Presses the screen inside the strip of a bottom banner and checks that the gun fires only when
 * the banner is hidden.
 */
using System.Numerics;
using GunSim.Startup;

namespace GunSim.Tests.Weapons;

public sealed class BannerTests
{
    [Theory]
    [InlineData(true, 0)]   // a press on the banner strip: no shot
    [InlineData(false, 1)]  // the same press with the banner hidden: the shot
    public void AWeaponNeverFiresThroughTheBanner(bool shown, int shots)
    {
        using var f = WeaponFixture.Create(ads: a =>
        {
            // Ads are disabled in the hidden case because enabling the gun would otherwise show
            // the banner again and undo Hide.
            a.areAdsDisabled = !shown;
            a.bannerView = new BannerView("banner", AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Bottom);
            if (!shown) a.bannerView.Hide();
            a.bannerView.LoadAd(new AdRequest());
        });
        f.Host.Ads.CompletePending();
        f.Step(100);
        Assert.Equal(shown, AdController2.instance!.bannerView!.IsShown);
        // Height 700 of 720 lies 20 from the bottom edge.
        f.Host.Input.PointerDown(new Vector2(760f, 720f - 20f));
        f.Step();
        Assert.Equal(shots, f.Count("shot"));
    }
}
