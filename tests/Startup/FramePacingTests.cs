/*
 * Checks how ForceRenderRate holds a frame rate on a simulated real clock. Each step is given the
 * real time a frame's work takes; the pacer may then sleep and spin until the next frame is due,
 * and the tests read the clock and the list of recorded sleeps to see what it did. Depending on
 * refresh rate and sync count, it relies on vertical sync, paces itself or hands the rate to the
 * engine. The sleep list is cleared after the host is created, because start-up frames may already
 * have added to it.
 */
using GunSim.Startup;

namespace GunSim.Tests.Startup;

public sealed class FramePacingTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Builds its own host instead of using the launch fixture, since the refresh rate and sync
    /// count must be fixed before the scene starts. The "Plain" scene has a camera without a pacer,
    /// for checking what remains once the pacer is gone. The read tick moves the simulated clock on
    /// by a microsecond at each reading, which lets a spin wait come to an end.
    /// </summary>
    private static GameHost Paced(int refresh, int vsync, int frameRate = 60, Action<Scene>? extra = null) =>
        GameHost.CreateHeadless(new HostOptions
        {
            ContentFolder = "none",
            RefreshRate = refresh,
            VSyncCount = vsync,
            CodeScenes = new Dictionary<string, ISceneSource>
            {
                ["Paced"] = new CodeScene(s =>
                {
                    var cam = new GameObject("Camera");
                    cam.AddComponent<Camera>();
                    cam.AddComponent<ForceRenderRate>().frameRate = frameRate;
                    extra?.Invoke(s);
                }),
                ["Plain"] = new CodeScene(_ => new GameObject("Camera").AddComponent<Camera>()),
            },
            Setup = h => h.RealClock.ReadTick = 1e-6,
            StartScene = "Paced",
        });

    /// <summary>
    /// Vertical sync gives refresh divided by sync count: 60/1 and 120/2 both give the wanted 60,
    /// and 59 is accepted as near enough. 120/1 and 62/1 run too fast, so the pacer takes over.
    /// </summary>
    [Theory]
    [InlineData(60, 1, false)]
    [InlineData(120, 1, true)]
    [InlineData(120, 2, false)]
    [InlineData(62, 1, true)]
    [InlineData(59, 1, false)]
    public void SelfPacesOnlyWhenVerticalSyncDoesNotGiveTheRate(int refresh, int vsync, bool selfPaced)
    {
        using var h = Paced(refresh, vsync);
        var pacer = h.Find<ForceRenderRate>()!;
        Assert.Equal(!selfPaced, pacer.RespectVSync);
        // Frames that take 5 ms of real time: a self-paced frame sleeps and spins to one frame after the last.
        h.RealClock.Sleeps.Clear();
        double before = h.RealClock.Peek;
        h.Step(10, 0.005);
        // Averaged over ten frames, a self-paced frame lasts 16.67 ms although its work takes 5
        // ms. Otherwise it lasts the 5 ms plus a little for clock readings.
        double perFrame = (h.RealClock.Peek - before) / 10;
        if (selfPaced) Assert.InRange(perFrame, Frame - 2e-4, Frame + 2e-4);
        else Assert.InRange(perFrame, 0.005, 0.0052);
        Assert.Equal(selfPaced, h.RealClock.Sleeps.Count > 0);
        Assert.Equal(-1, h.Engine.TargetFrameRate);
    }

    /// <summary>
    /// The sleep is the time left minus 5 ms, cut to whole milliseconds: 10.2 ms leaves 5.2, so 5;
    /// 5.5 ms leaves 0.5, so 0; 4 ms leaves less than nothing, so no sleep call is made.
    /// </summary>
    [Theory]
    [InlineData(0.004, null)]     // 4 ms left: spin only
    [InlineData(0.0055, 0)]       // between 5 and 6 ms: a sleep of 0 ms, then spin
    [InlineData(0.0102, 5)]       // 10 ms: sleep stops 5 ms early, rounded down
    public void TheSleepStopsFiveMillisecondsEarlyAndTheRestIsSpun(double left, int? sleep)
    {
        using var h = Paced(120, 1);
        h.Step(3, Frame); // settle onto the schedule
        h.RealClock.Sleeps.Clear();
        // The work takes all of the frame but the given remainder, so exactly that much is left
        // when the pacer runs. This holds because the frames above have put it on schedule.
        h.Step(1, Frame - left);
        if (sleep is null) Assert.Empty(h.RealClock.Sleeps);
        else Assert.Equal([sleep.Value], h.RealClock.Sleeps);
        Assert.InRange(h.Find<ForceRenderRate>()!.currentFrameTime, h.RealClock.Peek - 1e-4, h.RealClock.Peek);
    }

    [Fact]
    public void ALateFrameIsNotDelayedAndTheScheduleRestartsFromIt()
    {
        using var h = Paced(120, 1);
        h.Step(3, Frame);
        h.RealClock.Sleeps.Clear();
        double before = h.RealClock.Peek;
        // 50 ms is about three frames, well past the due time, so there is nothing to wait for.
        h.Step(1, 0.05);
        Assert.Empty(h.RealClock.Sleeps);
        Assert.InRange(h.RealClock.Peek - before, 0.05, 0.0502);
        var pacer = h.Find<ForceRenderRate>()!;
        Assert.InRange(pacer.currentFrameTime, h.RealClock.Peek - 1e-4, h.RealClock.Peek);
        // The next due time is one frame after that late frame.
        double lateAt = pacer.currentFrameTime;
        h.Step(1, 0.001);
        // The tolerance is a nanosecond, finer than the clock's microsecond tick. The pacer must
        // therefore add an exact frame to its last time, not keep the moment the spin ended, or
        // small errors would build up.
        Assert.InRange(pacer.currentFrameTime - lateAt, Frame - 1e-9, Frame + 1e-9);
    }

    [Fact]
    public void AfterResumingTheFirstFrameIsNotRushed()
    {
        using var h = Paced(120, 1);
        h.Step(3, Frame);
        h.Engine.SetPaused(true);
        // Five seconds pass while paused. Against the old schedule the next frame would look very
        // late and would run without a wait.
        h.RealClock.Advance(5.0);
        h.Engine.SetPaused(false);
        double resumedAt = h.RealClock.Peek;
        h.RealClock.Sleeps.Clear();
        h.Step(1, 0.002);
        // Paced a whole frame from the resume, not let through at once to make up the pause.
        Assert.InRange(h.RealClock.Peek - resumedAt, Frame - 2e-4, Frame + 2e-4);
        Assert.NotEmpty(h.RealClock.Sleeps);
    }

    [Fact]
    public void OtherCamerasPreRenderChangesNothing()
    {
        // A second camera also raises a pre-render in each frame. If the pacer answered it too,
        // there would be more than ten sleeps below.
        using var h = Paced(120, 1, extra: _ => new GameObject("Second").AddComponent<Camera>().depth = 5);
        h.Step(3, Frame);
        var pacer = h.Find<ForceRenderRate>()!;
        h.RealClock.Sleeps.Clear();
        h.Step(10, 0.005);
        Assert.Equal(10, h.RealClock.Sleeps.Count); // one pacing pass per frame, for its own camera only
    }

    [Fact]
    public void TheGameClockStepsOneFixedFrameWhileThePacerIsPresentAndRealTimeAfter()
    {
        using var h = Paced(60, 1, frameRate: 30);
        // The frame takes 0.1 s of real time, yet game time moves by 1/30 s, because the pacer
        // fixes the game clock's step to its rate.
        h.Step(1, 0.1);
        Assert.Equal(1f / 30f, Time.DeltaTime, 6);
        h.LoadScene("Plain");
        // Two frames are run so that the scene change has taken effect before the step is
        // measured; the fixed step must be gone with the pacer.
        h.Step(2, 0.01);
        Assert.Equal(0, Time.CaptureFrameRate);
        Assert.Equal(0.01f, Time.DeltaTime, 6);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ARateOfZeroOrLessLeavesTheClockAndTheFramesAlone(int rate)
    {
        using var h = Paced(120, 1, frameRate: rate);
        double t0 = Time.GameTime;
        h.RealClock.Sleeps.Clear();
        h.Step(10, 0.01);
        Assert.Equal(0, Time.CaptureFrameRate);
        // Ten frames of 0.01 s add up to 0.1 s of game time, so the clock follows real time.
        Assert.InRange(Time.GameTime - t0, 0.099, 0.101);
        Assert.Empty(h.RealClock.Sleeps);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(90)]
    public void WithVerticalSyncOffTheEngineHoldsTheWantedRate(int rate)
    {
        using var h = Paced(60, 0, frameRate: rate);
        h.Step(2, Frame);
        // With a sync count of 0 the pacer hands its rate to the engine and does no sleeping
        // itself. In the vertical sync cases the same setting stays at -1.
        Assert.Equal(rate, h.Engine.TargetFrameRate);
        Assert.Empty(h.RealClock.Sleeps);
    }
}
