/*
 * Drives a gun frame by frame through its firing and reloading and reads the result from recorded
 * sounds, haptic pulses, currentammo and the HUD. A frame lasts 1/64 s, so the expected frame
 * counts follow from clip lengths and delays. A shot needs the fire button, no control under the
 * pointer, no selected element and no running clip. The last round schedules DoReload; a shake
 * starts the reload directly. From there the clip and its sound begin one frame later and the
 * magazine fills when the clip is over.
 */
using System.Numerics;

namespace GunSim.Tests.Weapons;

public sealed class FiringTests
{
    [Theory]
    [InlineData(true, 0, false)]   // a press over a control: no shot and no shake check
    [InlineData(false, 1, true)]   // a press on the open screen: the shot and the shake reload
    public void TouchOverUiSkipsShotAndShakeCheck(bool overUi, int shots, bool reloadStarted)
    {
        using var f = WeaponFixture.Create();
        f.Step(100); // past the first shake interval
        f.Host.Input.SetAcceleration(new Vector3(0f, 3f, 0f));
        f.Host.Input.PointerDown(overUi ? WeaponFixture.SlowMoTogglePoint : WeaponFixture.EmptyScreenPoint);
        f.Step();

        Assert.Equal(shots, f.Count("shot"));
        // The slow-motion toggle is locked from the frame a reload starts, one frame before the
        // reload sound, so it gives the earliest sign that a reload has begun.
        Assert.Equal(reloadStarted, !f.SlowMoToggle.Interactable);
    }

    [Fact]
    public void SelectedElementBlocksFiringButNotTheShakeCheck()
    {
        using var f = WeaponFixture.Create();
        f.Step(100);
        // Selecting the toggle directly keeps the pointer off the controls, so the selection alone
        // has to stop the shot. Unlike a press over a control, it leaves the shake check running.
        EventSystem.Current!.SetSelectedGameObject(f.InfiniteToggle.GameObject);
        f.HoldFire();
        f.ShakeOneFrame();

        Assert.Equal(0, f.Count("shot"));
        Assert.False(f.SlowMoToggle.Interactable);
        f.Step();
        Assert.Equal(1, f.Count("reload"));
    }

    [Fact]
    public void ReloadClipBlocksFiringUntilItEnds()
    {
        using var f = WeaponFixture.Create();
        f.Step(100);
        f.ShakeOneFrame();
        f.Step();
        var anim = f.Gun.GetComponent<Animation>()!;
        Assert.True(anim.IsPlaying("reload"));

        f.HoldFire();
        int frames = 0;
        // The button is held throughout, so the clip is the only thing that keeps the gun from
        // firing.
        while (anim.IsPlaying("reload"))
        {
            f.Step();
            frames++;
            if (anim.IsPlaying("reload")) Assert.Equal(0, f.Count("shot"));
        }
        // The magazine was full: the first frame after the clip has ended fires.
        Assert.Equal(0, f.Count("shot"));
        // The added one is the frame above in which the clip began: 64 frames of 1/64 s make one
        // second.
        Assert.Equal(64, frames + 1);
        f.Step();
        Assert.Equal(1, f.Count("shot"));
    }

    [Fact]
    public void EscapeRunsTheBackActionAndTheShotStillHappensInThatFrame()
    {
        using var f = WeaponFixture.Create();
        f.Host.Input.KeyDown(Key.Escape);
        f.Step();
        f.Host.Input.KeyUp(Key.Escape);
        f.HoldFire();
        // The release of Escape and the press of fire meet in this frame. The scene change waits
        // for the next step, so the gun still gets to shoot.
        f.Step();

        Assert.Equal(1, f.Count("shot"));
        Assert.Equal(1, f.Count("click"));
        Assert.Equal("Weapon", f.Host.ActiveSceneName);
        f.Step();
        Assert.Equal("CategoryLight", f.Host.ActiveSceneName);
    }

    /// <summary>
    /// At speed 1 the fire clip fills 8 frames, or 0.125 s. Speed 2 halves that to 0.0625 s, which
    /// is 4 frames, and speed 0.5 doubles it to 16.
    /// </summary>
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(2f, 4)]
    [InlineData(0.5f, 16)]
    public void HeldFireShootsOnTheFirstFrameAfterTheFireClipEnds(float fireAnimSpeed, int framesPerShot)
    {
        using var f = WeaponFixture.Create(g => g.fireAnimSpeed = fireAnimSpeed);
        f.HoldFire();
        f.StepUntilShot();
        for (int shot = 0; shot < 3; shot++)
        {
            int ammo = f.Gun.currentammo;
            for (int i = 1; i < framesPerShot; i++)
            {
                f.Step();
                Assert.Equal(ammo, f.Gun.currentammo);
            }
            f.Step();
            Assert.Equal(ammo - 1, f.Gun.currentammo);
        }
        // The first shot came before the loop, which adds three more.
        Assert.Equal(4, f.Count("shot"));
        Assert.Equal(4, f.Host.HapticPulses.Count);
        Assert.All(f.Host.HapticPulses, p => Assert.Equal(HapticKind.MediumImpact, p.Kind));
        Assert.All(f.Plays("shot"), p => Assert.True(p.OneShot && p.Volume == 1f && p.Source == "FireAudio"));
    }

    [Fact]
    public void TwentiethShotSchedulesTheReloadWhichRefillsAfterTheClipInRealTime()
    {
        using var f = WeaponFixture.Create();
        f.HoldFire();
        for (int i = 0; i < 20; i++) f.StepUntilShot();

        Assert.Equal(0, f.Gun.currentammo);
        Assert.True(f.Gun.IsInvoking("DoReload"));
        // doReloadTime 0.3 s of game time: 19 frames are 0.297 s, the 20th reaches 0.3125 s.
        f.Step(19);
        Assert.True(f.SlowMoToggle.Interactable);
        f.Step();
        Assert.False(f.SlowMoToggle.Interactable);
        Assert.False(f.Gun.IsInvoking("DoReload"));
        Assert.Equal(0, f.Count("reload"));

        f.Step();
        Assert.Equal(1, f.Count("reload"));
        Assert.True(f.Gun.GetComponent<Animation>()!.IsPlaying("reload"));
        // The clip began in the step above, and the refill comes 64 frames after that one: 63 here
        // still leave the magazine empty, and the next step fills it.
        f.Step(63);
        Assert.Equal(0, f.Gun.currentammo);
        Assert.False(f.SlowMoToggle.Interactable);
        f.Step();
        Assert.Equal(20, f.Gun.currentammo);
        Assert.True(f.SlowMoToggle.Interactable);

        // Fire1 was held all along: nothing fired, nothing was scheduled twice.
        Assert.Equal(20, f.Count("shot"));
        Assert.Equal(1, f.Count("reload"));
        // Fire is still held, so the full magazine gives its first shot within two frames without
        // a new press.
        f.StepUntilShot(2);
        Assert.Equal(19, f.Gun.currentammo);
    }

    /// <summary>
    /// Each range is 0.09 either side of a centre. At normal speed that is 1; in slow motion the
    /// rows fit 1 - 0.9 * slowMoSpeed, so 0.25 gives 0.775 and 0.5 gives 0.55.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, 0.91f, 1.09f)]
    [InlineData(true, 0.25f, 0.685f, 0.865f)]
    [InlineData(true, 0.5f, 0.46f, 0.64f)]
    public void ShotPitchLiesInItsRange(bool slowMotion, float slowMoSpeed, float low, float high)
    {
        // A magazine of 30 holds every shot of the test, so no reload comes between them.
        using var f = WeaponFixture.Create(g => { g.slowMoSpeed = slowMoSpeed; g.clipSize = 30; });
        if (slowMotion) f.Gun.SlowMoToggle();
        f.HoldFire();
        for (int i = 0; i < 30; i++) f.StepUntilShot();

        var pitches = f.Plays("shot").Select(p => p.Pitch).ToList();
        Assert.Equal(30, pitches.Count);
        Assert.All(pitches, p => Assert.InRange(p, low - 1e-4f, high + 1e-4f));
        // A fixed pitch inside the range would pass the check above; this one demands that it
        // varies.
        Assert.True(pitches.Max() - pitches.Min() > 0.1f, "the pitch should spread over its range");
    }

    [Fact]
    public void EnablingShowsTheBannerAndKeepsTheScreenAwake()
    {
        var banner = new BannerView("banner");
        using var f = WeaponFixture.Create(ads: a => a.bannerView = banner);
        Assert.True(banner.IsShown);
        Assert.Equal(ScreenState.NeverSleep, f.Host.Engine.Screen.SleepTimeout);
    }

    [Fact]
    public void BannerStaysHiddenWhenAdsAreDisabled()
    {
        var banner = new BannerView("banner");
        using var f = WeaponFixture.Create(ads: a => { a.bannerView = banner; a.areAdsDisabled = true; });
        Assert.False(banner.IsShown);
    }

    [Fact]
    public void CounterShowsTheCountInDigitSpritesOrOnTheSegmentDisplay()
    {
        // One shot from 12 leaves 11, a count of two digits, so the label must hold one sprite tag
        // per digit.
        using var f = WeaponFixture.Create(g => g.clipSize = 12);
        f.HoldFire();
        f.StepUntilShot();
        Assert.Equal("<sprite=1><sprite=1>", f.Gun.ammoCounttxt!.Text);

        using var s = WeaponFixture.Create(g => { g.clipSize = 12; g.usingSegmentedDisplay = true; });
        s.HoldFire();
        s.StepUntilShot();
        Assert.Equal("11", s.Gun.segmentDisplay!.DisplayText);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)] // nothing to pick: the reload itself still plays and refills
    public void ReloadCanAddARandomSound(int clips)
    {
        using var f = WeaponFixture.Create(g =>
        {
            // With a single round each shot empties the magazine and so brings on one reload.
            g.clipSize = 1;
            g.playARandomSoundOnReload = true;
            g.randomSounds = Enumerable.Range(0, clips).Select(i => WeaponFixture.Clip("rack" + i)).ToList();
        });
        for (int reload = 0; reload < 6; reload++)
        {
            f.HoldFire();
            f.StepUntilShot();
            // Fire is released so that the refilled round stays in the gun; otherwise it would be
            // shot at once. The refill comes about 85 frames after the shot (20 of delay, 1 to
            // start the clip, 64 of clip), well inside the limit of 200.
            f.ReleaseFire();
            Assert.True(f.Host.StepUntil(() => f.Gun.currentammo == 1, 200, WeaponFixture.Dt));
        }

        Assert.Equal(6, f.Count("reload"));
        var racks = f.Host.Sounds.Where(s => s.Clip.StartsWith("rack")).ToList();
        Assert.Equal(clips == 0 ? 0 : 6, racks.Count);
        Assert.All(racks, r => Assert.True(r.Source == "ShellAudio" && r.Volume == 0.7f && r.OneShot));
        if (clips > 0) Assert.Equal(clips, racks.Select(r => r.Clip).Distinct().Count());
    }
}
