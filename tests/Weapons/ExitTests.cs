/*
 * Checks the ways out of a weapon scene: the back key, GoToPreviousScreen and the three category
 * buttons. An exit sets the time scale back to 1, plays a click, may offer an interstitial and
 * asks for a scene, which becomes active only on the next step; that is why a Step stands between
 * an exit and the check of ActiveSceneName. WeaponExits.TryGetDestination maps categoryNo to the
 * scene for the back action, while the category buttons have fixed scenes.
 */
using GunSim.Startup;
using GunSim.Weapons;

namespace GunSim.Tests.Weapons;

public sealed class ExitTests
{
    [Theory]
    [InlineData(0, WeaponFixture.IndexOneScene)]
    [InlineData(1, "CategoryPistols")]
    [InlineData(2, "CategoryLight")]
    [InlineData(3, "CategoryHeavy")]
    [InlineData(99, "MainMenu")]
    [InlineData(100, "Categories_b")]
    [InlineData(4, null)]
    [InlineData(-1, null)]
    public void BackKeyLeadsToTheScreenOfCategoryNoAtNormalSpeed(int categoryNo, string? destination)
    {
        using var f = WeaponFixture.Create(g => g.categoryNo = categoryNo);
        f.Gun.SlowMoToggle();
        Assert.Equal(0.25f, Time.TimeScale);
        var gun = f.Gun;
        f.Host.Input.KeyDown(Key.Escape);
        // The back action runs in the frame of the release, not of the press, so the key needs one
        // step down and one step up.
        f.Step();
        f.Host.Input.KeyUp(Key.Escape);
        f.Step();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        if (destination is null)
        {
            // No destination: normal time, but no click and no load; the weapon keeps its slow-motion state.
            Assert.Equal(0, f.Count("click"));
            f.Step(3);
            Assert.Equal("Weapon", f.Host.ActiveSceneName);
            Assert.True(gun.slowMoActive);
            Assert.True(gun.slowMoBtn_v2!.IsOn);
            return;
        }
        var click = Assert.Single(f.Plays("click"));
        Assert.Equal(("FireAudio", 0.7f), (click.Source, click.Volume));
        f.Step();
        Assert.Equal(destination, f.Host.ActiveSceneName);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(nameof(GenericShooter2.LoadCatPistols), "CategoryPistols")]
    [InlineData(nameof(GenericShooter2.LoadCatLight), "CategoryLight")]
    [InlineData(nameof(GenericShooter2.LoadCatHeavy), "CategoryHeavy")]
    public void CategoryButtonsLeaveAtNormalSpeed(string exit, string destination)
    {
        // Category 4 has no destination of its own, so the scene reached can only come from the
        // button's method.
        using var f = WeaponFixture.Create(g => g.categoryNo = 4);
        f.Gun.SlowMoToggle();
        Run(f.Gun, exit);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        Assert.Equal(1, f.Count("click"));
        f.Step();
        Assert.Equal(destination, f.Host.ActiveSceneName);
    }

    /// <summary>
    /// The disabled flag is honoured by the exit and not by ShowInterstitial: GoToPreviousScreen
    /// and LoadCatHeavy show nothing when it is set, while LoadCatPistols and LoadCatLight show the
    /// advert either way.
    /// </summary>
    [Theory]
    [InlineData(nameof(GenericShooter2.GoToPreviousScreen), false, 1)]
    [InlineData(nameof(GenericShooter2.GoToPreviousScreen), true, 0)]
    [InlineData(nameof(GenericShooter2.LoadCatPistols), false, 1)]
    [InlineData(nameof(GenericShooter2.LoadCatPistols), true, 1)]
    [InlineData(nameof(GenericShooter2.LoadCatLight), false, 1)]
    [InlineData(nameof(GenericShooter2.LoadCatLight), true, 1)]
    [InlineData(nameof(GenericShooter2.LoadCatHeavy), false, 1)]
    [InlineData(nameof(GenericShooter2.LoadCatHeavy), true, 0)]
    public void ExitsOfferAnInterstitialUnlessTheyRespectDisabledAds(string exit, bool adsDisabled, int shown)
    {
        var ad = new InterstitialAd("unit");
        ad.MarkLoaded();
        using var f = WeaponFixture.Create(g => g.categoryNo = 1, ads: a =>
        {
            // The interval is shorter than one frame (0.01 s against 1/64 s), so the two steps
            // below bring the timer under zero and only the flag can hold the advert back.
            a.secsBetweenAds = 0.01f;
            a.areAdsDisabled = adsDisabled;
            a.interstitial = ad;
        });
        f.Step(2);
        Run(f.Gun, exit);
        Assert.Equal(shown, ad.ShowCount);
        f.Step();
        Assert.NotEqual("Weapon", f.Host.ActiveSceneName);
    }

    [Fact]
    public void ExitsWithoutAnAdvertControllerStillLeave()
    {
        using var f = WeaponFixture.Create(g => g.categoryNo = 3);
        // Without the ads callback the fixture makes no controller, so the exit has to cope with a
        // null instance.
        Assert.Null(AdController2.instance);
        f.Gun.GoToPreviousScreen();
        f.Step();
        Assert.Equal("CategoryHeavy", f.Host.ActiveSceneName);
    }

    /// <summary>
    /// A destination holds either a scene name or a build index: null stands for no name and -1 for
    /// no index. A row with neither, such as category 5, must not be found.
    /// </summary>
    [Theory]
    [InlineData(0, null, 1)]
    [InlineData(1, "CategoryPistols", -1)]
    [InlineData(99, "MainMenu", -1)]
    [InlineData(100, "Categories_b", -1)]
    [InlineData(5, null, -1)]
    public void DestinationTable(int categoryNo, string? scene, int buildIndex)
    {
        bool found = WeaponExits.TryGetDestination(categoryNo, out var d);
        Assert.Equal(scene is not null || buildIndex >= 0, found);
        if (found) Assert.Equal(new ExitDestination(scene, buildIndex), d);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows carry method names and this switch turns
    /// them into calls. An unknown name throws, so that a new row without a case cannot pass
    /// unnoticed.
    /// </summary>
    private static void Run(GenericShooter2 gun, string exit)
    {
        switch (exit)
        {
            case nameof(GenericShooter2.GoToPreviousScreen): gun.GoToPreviousScreen(); break;
            case nameof(GenericShooter2.LoadCatPistols): gun.LoadCatPistols(); break;
            case nameof(GenericShooter2.LoadCatLight): gun.LoadCatLight(); break;
            case nameof(GenericShooter2.LoadCatHeavy): gun.LoadCatHeavy(); break;
            default: throw new ArgumentException(exit);
        }
    }
}
