using GunSim.Weapons;

namespace GunSim.Tests.Weapons;

public sealed class ShakeTests
{
    // The fixture's gun: threshold 2, interval 1.5 s (96 frames of 1/64 s).
    private const int IntervalFrames = 96;

    [Theory]
    [InlineData(2f, true)]      // exactly the threshold counts
    [InlineData(1.999f, false)]
    [InlineData(5f, true)]
    public void ShakeAtOrAboveTheThresholdReloadsAFullMagazine(float length, bool reloads)
    {
        using var f = WeaponFixture.Create();
        f.Step(IntervalFrames);
        Assert.Equal(20, f.Gun.currentammo);
        f.ShakeOneFrame(length);
        f.Step();

        Assert.Equal(reloads ? 1 : 0, f.Count("reload"));
        if (!reloads) return;
        Assert.False(f.SlowMoToggle.Interactable);
        f.Step(64);
        Assert.Equal(20, f.Gun.currentammo);
        Assert.True(f.SlowMoToggle.Interactable);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)] // the interval is on the unscaled clock: slow motion does not stretch it
    public void SecondShakeWithinTheIntervalDoesNothingAndExactlyAtItReloads(float scale)
    {
        using var f = WeaponFixture.Create(g => g.slowMoSpeed = scale);
        if (scale < 1f) f.Gun.SlowMoToggle();
        f.Step(IntervalFrames);
        f.ShakeOneFrame();                    // frame A: accepted
        Assert.Equal(0, f.Count("reload"));
        f.Step();                             // A+1: the reload plays
        Assert.Equal(1, f.Count("reload"));
        f.Step(IntervalFrames - 3);           // A+94; the reload is over by A+65
        Assert.True(f.SlowMoToggle.Interactable);

        f.ShakeOneFrame();                    // A+95: inside the interval, refused
        Assert.True(f.SlowMoToggle.Interactable);
        f.ShakeOneFrame();                    // A+96: exactly at it; the refused one did not move it
        Assert.False(f.SlowMoToggle.Interactable);
        f.Step();
        Assert.Equal(2, f.Count("reload"));
    }

    [Fact]
    public void ShakeDuringTheReloadClipStartsNoSecondReload()
    {
        using var f = WeaponFixture.Create(g => g.MinShakeInterval = 0.25f);
        f.Step(IntervalFrames);
        f.ShakeOneFrame();                    // frame A
        f.Step(32);                           // A+32: half-way through the reload clip
        f.ShakeOneFrame();                    // A+33
        Assert.False(f.SlowMoToggle.Interactable);
        f.Step(2);
        Assert.Equal(1, f.Count("reload"));

        // The first reload finishes on its own schedule: the refill 64 frames after its clip began at A+1.
        f.Step(29);                           // A+64
        Assert.False(f.SlowMoToggle.Interactable);
        f.Step();
        Assert.True(f.SlowMoToggle.Interactable);
        Assert.Equal(20, f.Gun.currentammo);
    }

    public enum Reference { None, Pistol, Flame, Rocket, Minigun, DestroyedPistol }

    [Theory]
    [InlineData(Reference.None, true)]
    [InlineData(Reference.Pistol, false)]
    [InlineData(Reference.Flame, false)]   // the flame thrower is found first and nothing is reloaded
    [InlineData(Reference.Rocket, false)]
    [InlineData(Reference.Minigun, false)]
    [InlineData(Reference.DestroyedPistol, true)] // a destroyed controller does not count as set
    public void DetectorServesOnlyTheFirstSetReference(Reference before, bool genericReloads)
    {
        ShakeDetector? detector = null;
        GameObject? other = null;
        using var f = WeaponFixture.Create(
            g => g.ShakeDetectionThreshold = 1000f, // the gun's own check stays quiet
            extras: _ =>
            {
                var obj = new GameObject("Detector");
                detector = obj.AddComponent<ShakeDetector>();
                detector.ShakeDetectionThreshold = 2f;
                detector.MinShakeInterval = 0.5f;
                other = new GameObject("OtherController");
                switch (before)
                {
                    case Reference.Pistol:
                    case Reference.DestroyedPistol: detector.PistolScript2 = other.AddComponent<PistolScript2>(); break;
                    case Reference.Flame: detector.flamethrowerScript = other.AddComponent<flamethrower>(); break;
                    case Reference.Rocket: detector.RpgScript = other.AddComponent<RPG>(); break;
                    case Reference.Minigun: detector.minigunScript = other.AddComponent<Minigun2>(); break;
                }
            });
        detector!.genericShooterScript = f.Gun;
        if (before == Reference.DestroyedPistol) Component.Destroy(other!);
        f.Step(64);
        f.ShakeOneFrame();
        f.Step();

        Assert.Equal(genericReloads ? 1 : 0, f.Count("reload"));
    }

    [Fact]
    public void DetectorWithNoReferenceStillStartsANewInterval()
    {
        ShakeDetector? detector = null;
        using var f = WeaponFixture.Create(g => g.ShakeDetectionThreshold = 1000f, extras: _ =>
        {
            detector = new GameObject("Detector").AddComponent<ShakeDetector>();
            detector.ShakeDetectionThreshold = 2f;
            detector.MinShakeInterval = 0.5f;
        });
        f.Step(64);
        f.ShakeOneFrame();               // accepted, nothing to serve
        detector!.genericShooterScript = f.Gun;
        f.Step(30);
        f.ShakeOneFrame();               // 31 frames later: inside the 32-frame interval
        f.Step();
        Assert.Equal(0, f.Count("reload"));
        f.ShakeOneFrame();               // 33 frames after the first: accepted
        f.Step();
        Assert.Equal(1, f.Count("reload"));
    }
}
