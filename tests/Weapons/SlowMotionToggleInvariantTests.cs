namespace GunSim.Tests.Weapons;

/// <summary>Whatever the frame lengths, the slow-motion control shows the gun's state and is usable when no reload runs.</summary>
public sealed class SlowMotionToggleInvariantTests
{
    // A reload runs from the empty magazine (or the shake) to the end of its clip; the magazine and the control
    // come back on the real-time clock, which may trail the clip's end by up to one (long) frame.
    private const double Grace = 0.6;
    private double _lastReload = double.NegativeInfinity;

    private static bool ReloadClipPlays(WeaponFixture f) =>
        f.Gun.GetComponent<GunSim.Platform.Animation.Animation>()!.IsPlaying(f.Gun.reloadAnim!.name);

    private static bool ReloadRuns(WeaponFixture f) => ReloadClipPlays(f) || f.Gun.currentammo <= 0;

    // Called for every frame stepped with the accelerometer shaken: a reload may start from it.
    private void Shaken() => _lastReload = (double)Time.UnscaledTime;

    private void AssertInvariant(WeaponFixture f, string when)
    {
        Assert.True(f.SlowMoToggle.IsOn == f.Gun.slowMoActive, $"{when}: toggle shows {f.SlowMoToggle.IsOn}, slow motion is {f.Gun.slowMoActive}");
        if (ReloadRuns(f)) _lastReload = (double)Time.UnscaledTime;
        if ((double)Time.UnscaledTime - _lastReload > Grace) Assert.True(f.SlowMoToggle.Interactable, $"{when}: no reload runs but the toggle is disabled");
    }

    [Fact]
    public void AFrameLongerThanTheClockTakesDuringAReloadLeavesTheToggleTrue()
    {
        using var f = WeaponFixture.Create();
        f.Step(120); // past the least interval between shakes
        f.ShakeOneFrame();
        f.Step(2);
        Assert.True(ReloadRuns(f));
        // A hitch: half a second of real time, of which the game clock takes only a third.
        f.Host.Step(1, 0.5);
        // From here on: click the toggle and shake on every frame until long after the reload.
        for (int i = 0; i < 200; i++)
        {
            f.Host.Input.PointerDown(WeaponFixture.SlowMoTogglePoint);
            bool shake = i % 7 == 0;
            f.Host.Input.SetAcceleration(new System.Numerics.Vector3(0f, shake ? 3f : 0f, -1f));
            f.Step();
            if (shake) Shaken();
            AssertInvariant(f, $"frame {i} down");
            f.Host.Input.PointerUp();
            f.Step();
            if (shake) Shaken();
            AssertInvariant(f, $"frame {i} up");
        }
        f.Host.Input.SetAcceleration(new System.Numerics.Vector3(0f, 0f, -1f));
        f.Step(200);
        Assert.False(ReloadClipPlays(f));
        Assert.Equal(f.Gun.clipSize, f.Gun.currentammo);
        AssertInvariant(f, "after");
    }

    [Fact]
    public void RandomInputAndFrameLengthsNeverSeparateTheToggleFromTheClock()
    {
        using var f = WeaponFixture.Create(g => g.clipSize = 5);
        var rng = new RandomService(20261223);
        bool down = false;
        for (int frame = 0; frame < 20000; frame++)
        {
            int roll = rng.Range(0, 100);
            if (roll < 6) { down = !down; if (down) f.Host.Input.PointerDown(WeaponFixture.SlowMoTogglePoint); else f.Host.Input.PointerUp(); }
            else if (roll < 9) f.Host.Input.SetButton("Fire1", rng.Range(0, 2) == 0);
            f.Host.Input.SetAcceleration(new System.Numerics.Vector3(0f, roll == 99 ? 3f : 0f, -1f));
            double dt = rng.Range(0, 40) == 0 ? rng.Range(0.34f, 0.5f) : rng.Range(1f / 144f, 1f / 20f);
            f.Host.Step(1, dt);
            if (roll == 99) Shaken();
            AssertInvariant(f, $"frame {frame}");
        }
    }
}
