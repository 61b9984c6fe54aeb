/*
 * Plays the pistol in a headless host built by PistolFixture and checks PistolScript2 from
 * outside, through recorded sounds, public fields, animations, particles and the shell pool. A
 * test sets up the gun in the lambda given to Create, feeds input, steps the host in frames of
 * 1/64 s and looks at the result. Press takes one frame, so many checks count frames from a press
 * and shift when a step is added or removed. Time, EventSystem.Current and PoolManager.Pools are
 * static and are read while the fixture is alive. AmmoProbe reads the magazine inside a frame,
 * where a check after the step comes too late.
 */
using System.Numerics;
using GunSim.Weapons;

namespace GunSim.Tests.Weapons;

/// <summary>Records the pistol's count in the per-frame pass, after the pistol's own step (made later, runs later).</summary>
internal sealed class AmmoProbe : Component
{
    public PistolScript2? Gun;
    /// <summary>
    /// Grows by one entry per frame while Gun is set, so a test clears it before the frame it wants
    /// to look at.
    /// </summary>
    public readonly List<int> Seen = new();

    protected override void OnUpdate()
    {
        if (Gun is not null) Seen.Add(Gun.currentammo);
    }
}

public sealed class PistolTests
{
    /// <summary>
    /// Has to agree with PistolFixture.Dt, since tests turn seconds into steps with it.
    /// </summary>
    private const int Frames = 64; // per second

    /// <summary>
    /// Both rows hold the pointer for three frames and get one shot. The second press lands inside
    /// the fire clip, so it adds a shot in the first row (2 shots, 18 rounds left) and none in the
    /// second (1 shot, 19 left).
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void HoldingFiresOnceAndEachNewPressFiresAgainDuringTheFireClip(bool canFireWhilePlaying, int shots)
    {
        using var f = PistolFixture.Create(g => g.canFireWhilePlayingFireAnim = canFireWhilePlaying);
        f.Host.Input.PointerDown(PistolFixture.EmptyScreenPoint);
        f.Step(3);
        Assert.Equal(1, f.Count("shot"));
        Assert.True(f.Anim.IsPlaying("fire"));
        f.Host.Input.PointerUp();
        // The gun needs a frame with the pointer up, or the next press would look like the same
        // hold.
        f.Step();
        f.Press(); // the fire clip of the first shot still plays
        Assert.Equal(shots, f.Count("shot"));
        Assert.Equal(20 - shots, f.Gun.currentammo);

        // Once the clip is over, a press fires in either case.
        f.Step(10);
        f.Press();
        Assert.Equal(shots + 1, f.Count("shot"));
    }

    [Fact]
    public void SpaceAndTheRightTriggerArePressesTooAndHoldingThemDoesNotRepeat()
    {
        using var f = PistolFixture.Create();
        // The pointer rests over a control without pressing it: the keys are not over UI.
        f.Host.Input.PointerMove(PistolFixture.SlowMoTogglePoint);
        f.Host.Input.KeyDown(Key.Space);
        f.Step(20);
        Assert.Equal(1, f.Count("shot"));
        f.Host.Input.KeyUp(Key.Space);
        f.Step();
        f.Host.Input.SetPadButton(PadButton.RightTrigger, true);
        f.Step(20);
        Assert.Equal(2, f.Count("shot"));
        f.Host.Input.SetPadButton(PadButton.RightTrigger, false);
        f.Step();
        // Space was pressed while the pointer rested on the toggle, so this shows that the key did
        // not work the control.
        Assert.False(f.Gun.slowMoActive);

        // A pointer press on a control fires nothing.
        f.Host.Input.PointerDown(PistolFixture.SlowMoTogglePoint);
        f.Step();
        f.Host.Input.PointerUp();
        f.Step();
        Assert.Equal(2, f.Count("shot"));

        // The control stays selected; Space acts on no control and still fires.
        Assert.NotNull(EventSystem.Current!.CurrentSelectedGameObject);
        f.Host.Input.KeyDown(Key.Space);
        f.Step();
        f.Host.Input.KeyUp(Key.Space);
        f.Step();
        Assert.Equal(3, f.Count("shot"));
    }

    [Fact]
    public void ASelectedControlBlocksThePointerUntilAPressElsewhere()
    {
        using var f = PistolFixture.Create();
        // Selects the control directly, with no pointer event, so the selection alone is in place
        // when the pointer goes down.
        EventSystem.Current!.SetSelectedGameObject(f.Gun.slowMoBtn_v2!.GameObject);
        f.Host.Input.SetButton("Fire1", true); // long guns' button: not a press for a pistol
        f.Step(3);
        Assert.Equal(0, f.Count("shot"));
        // A press on the open screen clears the selection in the UI step of the same frame, and fires.
        f.Press();
        Assert.Equal(1, f.Count("shot"));
    }

    /// <summary>
    /// Follows one empty magazine frame by frame. P is the frame of the 21st press, and the P+n
    /// notes count the steps since then.
    /// </summary>
    [Fact]
    public void EmptyPressClicksLocksTheSlideOnceAndTheReloadRefillsAfterItsClip()
    {
        using var f = PistolFixture.Create();
        var slowMo = f.Gun.slowMoBtn_v2!;
        for (int i = 0; i < 20; i++) f.Tap();
        Assert.Equal(20, f.Count("shot"));
        Assert.Equal(0, f.Gun.currentammo);
        Assert.Equal("<sprite=0>", f.Gun.ammoCounttxt!.Text);
        // The last shot does not look at the magazine.
        Assert.False(f.Gun.IsInvoking("DoReload"));
        Assert.Equal(0, f.Count("empty"));
        // Taken with the magazine at zero but before the slide locks, so it is the rest position
        // that later offsets are measured from.
        var rest = f.Slide;

        f.Press();                                    // 21st press: frame P
        Assert.Equal(1, f.Count("empty"));
        Assert.Equal(0.7f, f.Plays("empty")[0].Volume);
        Assert.True(f.Gun.slideLock);
        AssertClose(rest - new Vector3(0f, 0f, 0.04f), f.Slide);
        Assert.True(f.Gun.IsInvoking("DoReload"));
        f.Step();
        // A lock applied again here would push the slide to 0.08 behind rest instead of 0.04.
        f.Press();                                    // 22nd at P+2: clicks, the slide stays where it is
        Assert.Equal(2, f.Count("empty"));
        AssertClose(rest - new Vector3(0f, 0f, 0.04f), f.Slide);
        Assert.Equal(20, f.Count("shot"));

        // 0.3 s of game time after the 21st press (P+20) the reload starts; its clip plays from the next frame.
        f.Step(17);                                   // P+19
        Assert.True(slowMo.Interactable);
        f.Step();                                     // P+20
        Assert.False(slowMo.Interactable);
        Assert.Equal(0, f.Count("reload"));
        f.Step();                                     // P+21
        Assert.Equal(1, f.Count("reload"));
        Assert.True(f.ReloadPlaying);
        Assert.False(f.Gun.slideLock);

        // A press during the reload clip does nothing at all.
        f.Press();                                    // P+22
        Assert.Equal(2, f.Count("empty"));
        Assert.Equal(20, f.Count("shot"));

        // The clip plays from P+21 and lasts 64 frames, so the refill falls on P+85. These 62
        // steps from P+22 stop one frame short, to show that nothing is refilled early.
        f.Step(62);                                   // P+84: one second of real time after the reload began
        Assert.Equal(0, f.Gun.currentammo);
        Assert.False(slowMo.Interactable);
        f.Step();                                     // P+85
        Assert.Equal(20, f.Gun.currentammo);
        // The counter text has one sprite tag per digit: 20 becomes sprite 2 followed by sprite 0.
        Assert.Equal("<sprite=2><sprite=0>", f.Gun.ammoCounttxt!.Text);
        Assert.True(slowMo.Interactable);
        AssertClose(rest, f.Slide);
        // The 22nd press's own delayed reload found the first one playing and was dropped.
        Assert.Equal(1, f.Count("reload"));
    }

    /// <summary>
    /// A slide that came back short of rest, or too far, would add up its error over the cycles and
    /// fail the comparison with the position taken at the start.
    /// </summary>
    [Fact]
    public void ThreeEmptyReloadCyclesLeaveTheSlideAtRest()
    {
        using var f = PistolFixture.Create(g => g.clipSize = 3);
        var rest = f.Slide;
        for (int cycle = 0; cycle < 3; cycle++)
        {
            // Three shots empty the magazine of 3, and the fourth tap is the empty press that
            // locks the slide and schedules the reload.
            for (int i = 0; i < 4; i++) f.Tap();
            AssertClose(rest - new Vector3(0f, 0f, 0.04f), f.Slide);
            // Enough for the 20 frames of delay and the 64 of the clip, with some to spare.
            f.Step(100);
            Assert.Equal(3, f.Gun.currentammo);
            AssertClose(rest, f.Slide);
        }
    }

    [Theory]
    [InlineData(false, 0.91f, 1.09f)]
    [InlineData(true, 0.61f, 0.79f)]
    public void ShotPitchLiesInItsRangeAndTheReloadPlaysAtNormalSpeed(bool slowMotion, float low, float high)
    {
        using var f = PistolFixture.Create(g => g.clipSize = 30);
        if (slowMotion) f.Gun.SlowMoToggle();
        // Thirty shots for the pitch sample, then one empty press that sets off the reload checked
        // below.
        for (int i = 0; i < 31; i++) f.Tap();

        var pitches = f.Plays("shot").Select(p => p.Pitch).ToList();
        Assert.Equal(30, pitches.Count);
        Assert.All(pitches, p => Assert.InRange(p, low - 1e-4f, high + 1e-4f));
        // The range check alone would also pass for a pitch that never changes.
        Assert.True(pitches.Max() - pitches.Min() > 0.1f, "the pitch should spread over its range");

        // The delay runs in game time: at a scale of 0.25, 0.3 s takes 1.2 s of real time, about
        // 77 frames. The limit of 400 leaves ample room.
        Assert.True(f.Host.StepUntil(() => f.Count("reload") > 0, 400, PistolFixture.Dt));
        Assert.Equal(1f, f.Plays("reload")[0].Pitch);
        // The reload runs at normal speed even when slow motion was on; the scale checked 70
        // frames later shows that slow motion comes back once it is over.
        Assert.Equal(1f, Time.TimeScale);
        f.Step(70);
        Assert.Equal(slowMotion ? 0.25f : 1f, Time.TimeScale);
        Assert.Equal(30, f.Gun.currentammo);
    }

    [Fact]
    public void InfiniteAmmunitionCountsBelowZeroAndIsFullAgainAtTheEndOfThatFrame()
    {
        using var f = PistolFixture.Create();
        // Created after the fixture's gun, which puts its update behind the gun's, so it sees the
        // count after the shot but before the refill at the end of the frame.
        var probe = new GameObject("Probe").AddComponent<AmmoProbe>();
        probe.Gun = f.Gun;
        f.Gun.ToggleInfiniteAmmo();
        Assert.Equal("<sprite=9><sprite=9>", f.Gun.ammoCounttxt!.Text);
        f.Step();
        for (int i = 0; i < 21; i++)
        {
            probe.Seen.Clear();
            f.Press();
            // Press i leaves 19 - i rounds: 19 on the first, 0 on the twentieth. On the last one,
            // i = 20, the probe reads -1, while the gun is back at 20 when Press returns.
            Assert.Equal(19 - i, probe.Seen[0]);
            Assert.Equal(i == 20 ? 20 : 19 - i, f.Gun.currentammo);
            f.Step();
            Assert.Equal("<sprite=9><sprite=9>", f.Gun.ammoCounttxt!.Text);
        }
        Assert.Equal(21, f.Count("shot"));
        Assert.Equal(0, f.Count("empty"));
    }

    [Theory]
    [InlineData(-1, 0)]   // no list at all
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(6, 1)]
    public void DistantExplosionNeedsFourClipsAndFollowsEachShotByOneToTwoSeconds(int clips, int perShot)
    {
        using var f = PistolFixture.Create(g =>
        {
            g.playExplosionSounds = true;
            // A count of -1 stands for a missing list, which has to be as harmless as a short one:
            // no sound and no error in the log.
            g.ExplosionSounds = clips < 0 ? null : Enumerable.Range(0, clips).Select(i => PistolFixture.Clip("boom" + i)).ToList();
        });
        var shotTimes = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            f.Press();
            shotTimes.Add(f.Plays("shot")[^1].RealTime);
            // Three seconds outlast the longest delay of two, so each explosion is heard before
            // the next shot and booms[i] belongs to shotTimes[i].
            f.Step(3 * Frames);
        }
        var booms = f.Host.Sounds.Where(s => s.Clip.StartsWith("boom")).ToList();
        Assert.Equal(5 * perShot, booms.Count);
        for (int i = 0; i < booms.Count; i++)
        {
            // The delay lies between 1.25 and 2 s. One frame is added on top because a delay ends
            // on the first frame at or after its time.
            Assert.InRange(booms[i].RealTime - shotTimes[i], 1.25, 2.0 + 1.0 / Frames);
            Assert.InRange(booms[i].Volume, 0.65f, 0.8f);
            Assert.Equal("FireAudio", booms[i].Source);
        }
        Assert.DoesNotContain(f.Host.Logs, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(1f, 2)]      // 0.03 s of game time: the second frame of 1/64 s reaches it
    [InlineData(0.25f, 8)]   // 8 frames of real time, 0.125 s, are 0.031 s of game time
    public void FlashLastsThreeHundredthsOfGameTimeAndTheFireClipPlaysAtItsSpeed(float scale, int frames)
    {
        using var f = PistolFixture.Create(g => { g.slowMoSpeed = scale; g.fireAnimSpeed = 1.25f; });
        if (scale < 1f) f.Gun.SlowMoToggle();
        var flash = f.Gun.muzzleFlash!;
        f.Press();
        Assert.True(flash.ActiveSelf);
        Assert.True(f.Anim.IsPlaying("fire"));
        Assert.Equal(1.25f, f.Anim["fire"]!.Speed);
        // Steps through the frames on which the flash must still be lit; the step after the loop
        // is the one that puts it out.
        for (int i = 1; i < frames; i++)
        {
            f.Step();
            Assert.True(flash.ActiveSelf, $"still lit after {i} frames");
        }
        f.Step();
        Assert.False(flash.ActiveSelf);
        // Checks the table rather than the gun: 2 frames at scale 1 and 8 at 0.25 both make
        // 0.03125 s, the first whole frame past 0.03 s.
        Assert.InRange(frames * PistolFixture.Dt * scale, 0.03, 0.03 + PistolFixture.Dt * scale);
    }

    [Theory]
    [InlineData(true, 3, 3)]
    [InlineData(true, 5, 5)]
    [InlineData(false, 3, 0)]
    public void SmokePuffComesExactlyWhenTheFlashGoesOut(bool emitSmoke, int amount, int particles)
    {
        using var f = PistolFixture.Create(g => { g.emitSmoke = emitSmoke; g.smokeAmount = amount; });
        var smoke = f.Gun.muzzlesmoke!.GetComponent<ParticleSystem>()!;
        f.Press();
        Assert.Equal(0, smoke.ParticleCount);
        f.Step();
        Assert.Equal(0, smoke.ParticleCount);
        Assert.True(f.Gun.muzzleFlash!.ActiveSelf);
        // The second frame after the shot passes 0.03 s, so the flash goes out and the puff
        // appears in the same step.
        f.Step();
        Assert.False(f.Gun.muzzleFlash!.ActiveSelf);
        Assert.Equal(particles, smoke.ParticleCount);
    }

    [Fact]
    public void EveryShotMakesItsOwnImpactCopyThatGoesOneAndAHalfSecondsAfterIt()
    {
        using var f = PistolFixture.Create();
        var shotFrames = new List<int>();
        int frame = -1;
        // A copy lives from its shot's frame s up to, but not including, s + 96, which is 1.5 s.
        // One made on frame 0 is still there on 95 and gone on 96. The list is read at each call,
        // so shots added later count too.
        var expectedAt = new Func<int, int>(t => shotFrames.Count(s => s <= t && t < s + 96));
        for (int i = 0; i < 10; i++)
        {
            f.Press();
            shotFrames.Add(++frame);
            Assert.Equal(expectedAt(frame), f.ImpactCopies());
            // Eight steps and the press space the shots 9 frames apart, on frames 0, 9 and so on
            // to 81. The loop ends on frame 89, before the first copy goes at 96, so all ten are
            // alive together.
            for (int k = 0; k < 8; k++)
            {
                f.Step();
                frame++;
                Assert.Equal(expectedAt(frame), f.ImpactCopies());
            }
        }
        Assert.True(shotFrames[^1] < 1.5 * Frames, "ten presses within 1.5 s");
        Assert.Equal(10, f.ImpactCopies());
        // Runs to frame 209, past 177, where the last copy goes.
        for (int k = 0; k < 120; k++)
        {
            f.Step();
            frame++;
            Assert.Equal(expectedAt(frame), f.ImpactCopies());
        }
        Assert.Equal(0, f.ImpactCopies());
    }

    /// <summary>
    /// Names the reference that the test sets to null before the gun runs.
    /// </summary>
    public enum Missing { ImpactEffect, MuzzleTransform, Flash }

    [Theory]
    [InlineData(Missing.ImpactEffect)]
    [InlineData(Missing.MuzzleTransform)]
    [InlineData(Missing.Flash)]
    public void AMissingPartSkipsOnlyItsOwnStep(Missing missing)
    {
        using var f = PistolFixture.Create(g =>
        {
            if (missing == Missing.ImpactEffect) g.ImpactEffect = null;
            if (missing == Missing.MuzzleTransform) g.newMuzzleTransform = null;
            if (missing == Missing.Flash) g.muzzleFlash = null;
        });
        // Found by name, because in the Flash case the gun no longer holds a reference to it.
        var flash = f.Host.FindObject("Flash");
        var smoke = f.Gun.muzzlesmoke!.GetComponent<ParticleSystem>()!;
        f.Press();
        Assert.True(f.Anim.IsPlaying("fire"));
        // A copy needs both the effect and the muzzle transform, so losing either gives none,
        // while a missing flash changes nothing here.
        Assert.Equal(missing is Missing.ImpactEffect or Missing.MuzzleTransform ? 0 : 1, f.ImpactCopies());
        f.Step(2);
        Assert.False(flash is not null && flash.ActiveSelf);
        Assert.Equal(3, smoke.ParticleCount);
        Assert.DoesNotContain(f.Host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void EmptyShellSoundListPlaysNoDropSound()
    {
        using var f = PistolFixture.Create(g => g.shellsounds = new List<AudioClip>());
        f.Press();
        // 40 frames are 0.625 s, well past the 0.3 s at which a shell sound would be due.
        f.Step(40);
        Assert.Equal(1, f.Count("shot"));
        Assert.DoesNotContain(f.Host.Logs, l => l.Level == LogLevel.Error);

        // The counterpart with the fixture's own list shows that the silence above comes from the
        // empty one.
        using var g2 = PistolFixture.Create();
        g2.Press();
        g2.Step(19); // 0.3 s of game time after the shot is reached on the 20th frame
        Assert.Equal(0, g2.Host.Sounds.Count(s => s.Clip.StartsWith("drop")));
        g2.Step();
        var drop = Assert.Single(g2.Host.Sounds, s => s.Clip.StartsWith("drop"));
        Assert.Equal("FireAudio", drop.Source);
        Assert.InRange(drop.Volume, 0.1f, 0.25f);
    }

    [Theory]
    [InlineData(false, 60f, 70f)]
    [InlineData(true, 115f, 132.5f)]
    public void ShellGetsThePistolPushAndGoesBackToThePoolAQuarterSecondLater(bool slowMotion, float fx, float fy)
    {
        using var f = PistolFixture.Create();
        if (slowMotion) f.Gun.SlowMoToggle();
        var pool = PoolManager.Pools["ShellPool"];
        f.Press();
        Transform? shell = null;
        int frames = 0;
        while (shell is null)
        {
            f.Step();
            frames++;
            // The pool's children include shells that are not in use, so the name alone is not
            // enough.
            shell = pool.Transform.Children.FirstOrDefault(t => t.GameObject.Name == "Shell" && pool.IsSpawned(t));
        }
        Assert.Equal(1, frames); // never on the frame of the shot
        f.Step(2);
        var body = shell.GameObject.GetComponent<Rigidbody>()!;
        float step = Time.FixedDeltaTime;
        // The push acts for one physics step, so the speed gained is force times step over mass.
        // The step is read from Time at this point because slow motion may have changed it.
        var expected = new Vector3(fx, fy, 0f) * step / body.mass;
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-3f, $"expected {expected}, got {body.Velocity}");

        // Back in the pool 0.25 s of game time after it appeared.
        float scale = slowMotion ? 0.25f : 1f;
        int life = (int)Math.Ceiling(PistolScript2.ShellLife / (PistolFixture.Dt * scale));
        // Two frames have passed since the shell appeared. At normal speed its life is 16 frames,
        // so 13 more reach the 15th, where it is still out, and the next step returns it.
        f.Step(life - 3);
        Assert.True(pool.IsSpawned(shell));
        f.Step();
        Assert.False(pool.IsSpawned(shell));
    }

    [Fact]
    public void ShakeWithAFullMagazineReloadsAndDuringTheReloadClipDoesNothing()
    {
        using var f = PistolFixture.Create();
        f.Step(40);
        f.ShakeOneFrame();
        f.Step();
        Assert.Equal(1, f.Count("reload"));
        Assert.True(f.ReloadPlaying);
        f.Step(40); // past the detector's interval, inside the reload clip
        f.ShakeOneFrame();
        f.Step(2);
        Assert.Equal(1, f.Count("reload"));
        // Now 74 frames after the accepted shake; its clip ended at 65, which shows that the
        // refused shake did not prolong it.
        f.Step(30);
        Assert.False(f.ReloadPlaying);
        Assert.True(f.Gun.slowMoBtn_v2!.Interactable);
        Assert.Equal(20, f.Gun.currentammo);
    }

    [Fact]
    public void EscapeRunsTheBackActionAndAPressInTheSameFrameStillFires()
    {
        using var f = PistolFixture.Create();
        f.Host.Input.KeyDown(Key.Escape);
        f.Step();
        f.Host.Input.KeyUp(Key.Escape);
        f.Host.Input.PointerDown(PistolFixture.EmptyScreenPoint);
        // The pointer goes down after the frame that took Escape, yet the shot counts, because the
        // Pistol scene is still active; the new scene shows one step later.
        f.Step();
        Assert.Equal(1, f.Count("shot"));
        Assert.Equal(1, f.Count("click"));
        Assert.Equal("Pistol", f.Host.ActiveSceneName);
        f.Step();
        Assert.Equal("CategoryPistols", f.Host.ActiveSceneName);
    }

    [Theory]
    [InlineData(nameof(PistolScript2.LoadMainMenu), "CategoryPistols")]
    [InlineData(nameof(PistolScript2.LoadCatLight), "CategoryLight")]
    [InlineData(nameof(PistolScript2.LoadCatHeavy), "CategoryHeavy")]
    public void CategoryExitsLeaveInNormalTime(string exit, string scene)
    {
        using var f = PistolFixture.Create();
        f.Gun.SlowMoToggle();
        // The exits are found by name, so they have to stay public, without parameters and without
        // overloads.
        typeof(PistolScript2).GetMethod(exit)!.Invoke(f.Gun, null);
        // Checked before any step: the exit itself restores normal time and does not leave it to
        // the scene change.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        f.Step();
        Assert.Equal(scene, f.Host.ActiveSceneName);
    }

    /// <summary>
    /// Moving the slide back and forth leaves float rounding, so positions are compared within
    /// 1e-5, far below the 0.04 of the lock.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
