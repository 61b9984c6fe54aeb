/*
 * Checks that the gun's slow-motion flag, its toggle and the shared clock stay in step through
 * switching and reloads, and how infinite ammunition counts and displays. Some tests click the
 * toggle, which calls the gun through its value-changed event; others call the gun directly to
 * reach cases the control blocks. Slow motion stretches game time while the fixture's frames stay
 * 1/64 s of real time, so frame counts depend on which clock a wait uses.
 */
using GunSim.Menus;

namespace GunSim.Tests.Weapons;

public sealed class SlowMotionTests
{
    /// <summary>
    /// The fixed step shrinks with the scale: 0.25 × 0.02 = 0.005.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.005f)]
    [InlineData(0.5f, 0.01f)]
    [InlineData(0.1f, 0.002f)]
    public void SwitchingSlowMotionSetsTheScaleAndItsFixedStep(float slowMoSpeed, float fixedStep)
    {
        using var f = WeaponFixture.Create(g => g.slowMoSpeed = slowMoSpeed);
        f.Click(WeaponFixture.SlowMoTogglePoint);
        Assert.True(f.Gun.slowMoActive);
        Assert.True(f.SlowMoToggle.IsOn);
        Assert.Equal(slowMoSpeed, Time.TimeScale);
        Assert.Equal(fixedStep, Time.FixedDeltaTime, 6);
        Assert.Equal(1, f.Count("speedDown"));

        f.Click(WeaponFixture.SlowMoTogglePoint);
        Assert.False(f.Gun.slowMoActive);
        Assert.False(f.SlowMoToggle.IsOn);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        var up = Assert.Single(f.Plays("speedUp"));
        Assert.Equal(1f, up.Pitch);
        // Still one from the first click: switching off plays only the other sound.
        Assert.Equal(1, f.Count("speedDown"));
    }

    [Fact]
    public void SwitchingSlowMotionOffCutsTheShotStillRinging()
    {
        using var f = WeaponFixture.Create();
        f.Gun.SlowMoToggle();
        f.HoldFire();
        f.StepUntilShot();
        var fire = f.Gun.fireAudioSource!;
        Assert.True(fire.IsPlaying);

        f.Gun.SlowMoToggle();
        // Reads the voices still sounding, not the sound log, which would keep listing the shot
        // after it was cut.
        var voices = f.Host.Engine.Audio.Voices.Where(v => v.Source == fire).Select(v => v.Clip.Name);
        Assert.Equal(["speedUp"], voices);
    }

    [Fact]
    public void ReloadInSlowMotionPlaysAtNormalSpeedThenSlowMotionResumes()
    {
        using var f = WeaponFixture.Create(g => g.clipSize = 3);
        f.Gun.SlowMoToggle();
        f.HoldFire();
        // The third shot empties the magazine and schedules the reload 0.3 s of game time later,
        // about 77 frames at scale 0.25, well within the 200 allowed.
        for (int i = 0; i < 3; i++) f.StepUntilShot();
        Assert.True(f.Host.StepUntil(() => f.Count("reload") == 1, 200, WeaponFixture.Dt));

        // The reload frame: scale 1, the slow fixed step kept, the reload sound at pitch 1.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.005f, Time.FixedDeltaTime, 6);
        Assert.Equal(1f, f.Plays("reload")[0].Pitch);
        Assert.Equal(0.7f, f.Plays("reload")[0].Volume);
        Assert.True(f.Gun.slowMoActive);
        Assert.True(f.SlowMoToggle.IsOn);
        Assert.False(f.SlowMoToggle.Interactable);

        // After the reload clip's length in real time (64 frames of 1/64 s).
        f.Step(63);
        Assert.Equal(1f, Time.TimeScale);
        // The magazine is refilled only when the reload's real-time wait ends, together with the
        // scale and the control.
        Assert.Equal(0, f.Gun.currentammo);
        f.Step();
        Assert.Equal(0.25f, Time.TimeScale);
        Assert.Equal(0.005f, Time.FixedDeltaTime, 6);
        // A full three although fire is still held: no round has gone yet on this frame.
        Assert.Equal(3, f.Gun.currentammo);
        Assert.True(f.SlowMoToggle.Interactable);
    }

    /// <summary>
    /// The shot before it leaves a random offset in the pitch of the same audio source, so exactly
    /// 1 shows that the reload does not inherit it.
    /// </summary>
    [Fact]
    public void ReloadAtNormalSpeedPlaysAtPitchOne()
    {
        using var f = WeaponFixture.Create(g => g.clipSize = 1);
        f.HoldFire();
        f.StepUntilShot();
        Assert.True(f.Host.StepUntil(() => f.Count("reload") == 1, 200, WeaponFixture.Dt));
        Assert.Equal(1f, f.Plays("reload")[0].Pitch);
        Assert.Equal("FireAudio", f.Plays("reload")[0].Source);
    }

    [Fact]
    public void SlowMotionIsRefusedWithTheEmptySoundWhileTheReloadClipPlays()
    {
        using var f = WeaponFixture.Create();
        // 96 frames are 1.5 s, the least interval between shakes; a shake any sooner after the
        // start could be ignored.
        f.Step(96);
        f.ShakeOneFrame();
        // The shake only requests the reload and disables the control; the clip starts a frame
        // later.
        f.Step();
        Assert.True(f.Gun.GetComponent<Animation>()!.IsPlaying("reload"));

        // The control is disabled: a click does nothing at all.
        f.Click(WeaponFixture.SlowMoTogglePoint);
        Assert.False(f.SlowMoToggle.IsOn);
        Assert.Equal(0, f.Count("empty") + f.Count("speedDown"));

        // Reached any other way, the toggle only sounds empty.
        f.Gun.SlowMoToggle();
        Assert.Equal(1, f.Count("empty"));
        Assert.False(f.Gun.slowMoActive);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 17)] // three left: switching it off still gives a full magazine
    [InlineData(true, 0)]
    public void InfiniteAmmunitionShows99WhileTheCountGoesNegativeAndSwitchingOffRefills(bool segments, int shotsBefore)
    {
        using var f = WeaponFixture.Create(g => g.usingSegmentedDisplay = segments);
        // Reads whichever counter is in use, so both displays go through the same checks.
        string Shown() => segments ? f.Gun.segmentDisplay!.DisplayText : f.Gun.ammoCounttxt!.Text;
        if (shotsBefore > 0)
        {
            // (A press released before any frame ran is still one frame's press, so none is made for no shots.)
            f.HoldFire();
            for (int i = 0; i < shotsBefore; i++) f.StepUntilShot();
            f.ReleaseFire();
        }
        // Eight frames let the last shot's 0.125 s fire clip run out.
        f.Step(8);

        f.Gun.ToggleInfiniteAmmo();
        Assert.True(f.InfiniteToggle.IsOn);
        Assert.Equal(segments ? "99" : NumberConverter.ConvertNumberToString(99), Shown());
        f.HoldFire();
        for (int i = 0; i < 30; i++) f.StepUntilShot();
        f.ReleaseFire();
        // 30 frames are 0.47 s, past the 0.3 s reload delay, so a reload wrongly scheduled by the
        // negative count would have sounded by now.
        f.Step(30);
        // With 17 shots before, 20 - 17 - 30 = -27.
        Assert.Equal(20 - shotsBefore - 30, f.Gun.currentammo);
        Assert.Equal(segments ? "99" : "<sprite=9><sprite=9>", Shown());
        Assert.Equal(0, f.Count("reload"));
        Assert.False(f.Gun.IsInvoking("DoReload"));

        f.Gun.ToggleInfiniteAmmo();
        Assert.False(f.InfiniteToggle.IsOn);
        Assert.Equal(20, f.Gun.currentammo);
        // No frame has run since the switch: the toggle operation writes the counter itself.
        Assert.Equal(segments ? "20" : "<sprite=2><sprite=0>", Shown());
        Assert.All(f.Plays("click"), c => Assert.Equal(0.7f, c.Volume));
        // Needed beside the volume check, which would pass on an empty list.
        Assert.Equal(2, f.Count("click"));
    }

    /// <summary>
    /// The operation sets the toggle's state itself. Were that to raise the value-changed event
    /// again, a second run would flip the flag back and click twice.
    /// </summary>
    [Fact]
    public void InfiniteToggleClickRunsTheOperationOnce()
    {
        using var f = WeaponFixture.Create();
        f.Click(new System.Numerics.Vector2(300f, 720f - 50f));
        Assert.True(f.Gun.infiniteAmmo);
        Assert.True(f.InfiniteToggle.IsOn);
        Assert.Equal(1, f.Count("click"));
    }
}
