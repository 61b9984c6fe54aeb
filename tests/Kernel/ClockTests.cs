
/*
 * Checks how real frame time turns into game time, unscaled time and fixed steps. A FixedCounter
 * in the scene counts its updates and fixed updates and keeps the last deltas it saw. Tests set
 * the static Time values first and then load the "Test" scene, so a fresh counter starts from zero
 * under those settings. They then step the host and compare the counter and the clocks with the
 * expected arithmetic.
 */
namespace GunSim.Tests.Kernel;

public sealed class FixedCounter : Component
{
    public int steps, frames;
    public float firstDelta = -1f, lastDelta, lastUnscaled;

    protected override void OnFixedUpdate() => steps++;

    protected override void OnUpdate()
    {
        frames++;
        lastDelta = Time.DeltaTime;
        lastUnscaled = Time.UnscaledDeltaTime;
    }
}

public sealed class ClockTests
{
    private static GameHost Host(out Func<FixedCounter> counter)
    {
        var host = Hosts.Code(null, ("Test", _ => Hosts.Add<FixedCounter>("C")), ("Other", _ => { }));
        // A lookup rather than a stored reference, because loading a scene replaces the counter.
        // Each call finds the one in the current scene.
        counter = () => host.Find<FixedCounter>()!;
        return host;
    }

    [Theory]
    [InlineData(1f, 0.02f, 60, 50)]
    [InlineData(0.25f, 0.02f, 60, 12)]
    [InlineData(0.25f, 0.005f, 60, 50)]
    [InlineData(1f, 0.005f, 60, 200)]
    [InlineData(0.5f, 0.01f, 30, 25)]
    [InlineData(0f, 0.02f, 60, 0)]
    public void TheFixedStepLoopRunsOnceForEveryFixedStepOfGameTime(float scale, float step, int frames, int expected)
    {
        using var host = Host(out var counter);
        Time.TimeScale = scale;
        Time.FixedDeltaTime = step;
        host.LoadScene("Test");
        host.Step(frames);
        // Whole steps only: 60 frames at scale 0.25 are 0.25 s of game time, which holds 12.5
        // steps of 0.02 s, so 12 have run. A scale of 0 gives none, though the updates go on.
        Assert.Equal(expected, counter().steps);
        Assert.Equal(frames, counter().frames);
    }

    [Theory]
    [InlineData(0.1, 1f, 5)]
    [InlineData(0.05, 0.5f, 1)] // 0.025 s of game time a frame: one step, carrying the rest
    public void SlowFramesRunSeveralFixedStepsEach(double dt, float scale, int perFrame)
    {
        using var host = Host(out var counter);
        Time.TimeScale = scale;
        host.LoadScene("Test");
        host.Step(1, dt);
        Assert.Equal(perFrame, counter().steps);
    }

    [Theory]
    [InlineData(1.0, 1f, 1f / 3f)]
    [InlineData(1.0, 0.5f, 1f / 6f)]
    [InlineData(0.1, 0.5f, 0.05f)]
    [InlineData(0.2, 1f, 0.2f)]
    public void TheGameDeltaIsBoundedToAThirdOfASecondBeforeScaling(double dt, float scale, float expected)
    {
        using var host = Host(out var counter);
        Time.TimeScale = scale;
        host.LoadScene("Test");
        double realBefore = Time.RealtimeSinceStartup, gameBefore = Time.GameTime;
        host.Step(1, dt);
        // The bound comes before the scale: a 1 s frame at scale 0.5 is cut to 1/3 and then halved
        // to 1/6. The unscaled delta and the real clock still get the full second.
        Assert.Equal(expected, counter().lastDelta, 5);
        Assert.Equal((float)dt, counter().lastUnscaled, 5);
        Assert.Equal(dt, Time.RealtimeSinceStartup - realBefore, 4);
        Assert.Equal(expected, Time.GameTime - gameBefore, 4);
        // One bounded frame runs at most a third of a second of fixed steps.
        Assert.InRange(counter().steps, 0, (int)Math.Ceiling(expected / Time.FixedDeltaTime));
    }

    [Theory]
    [InlineData(30, 1f, 0.5)]
    [InlineData(30, 0.5f, 0.001)]
    [InlineData(60, 0.25f, 1.0)]
    public void FixedFrameModeAdvancesGameTimeByScaleOverRateWhateverRealTimePassed(int rate, float scale, double realDt)
    {
        using var host = Host(out var counter);
        Time.CaptureFrameRate = rate;
        Time.TimeScale = scale;
        host.LoadScene("Test");
        // One frame carries out the load and settles the mode before the clocks are read.
        host.Step(1, realDt);
        float game0 = Time.GameTime, unscaled0 = Time.UnscaledTime, real0 = Time.RealtimeSinceStartup;
        // As many frames as the rate make one unscaled second. At rate 30 and scale 0.5 each game
        // delta is 1/60, so game time gains 0.5 s while real time gains only 30 * 0.001 s.
        host.Step(rate, realDt);
        Assert.Equal(scale / rate, counter().lastDelta, 6);
        Assert.Equal(1f / rate, counter().lastUnscaled, 6);
        Assert.Equal(scale, Time.GameTime - game0, 4);
        Assert.Equal(1f, Time.UnscaledTime - unscaled0, 4);
        Assert.Equal(rate * realDt, Time.RealtimeSinceStartup - real0, 3);
    }

    [Fact]
    public void ScaleAndFixedStepAreEngineWideAndSurviveSceneLoads()
    {
        using var host = Host(out _);
        host.LoadScene("Test");
        host.Step();
        Time.TimeScale = 0.3f;
        Time.FixedDeltaTime = 0.006f;
        host.LoadScene("Other");
        host.Step(2);
        Assert.Equal("Other", host.ActiveSceneName);
        Assert.Equal(0.3f, Time.TimeScale);
        Assert.Equal(0.006f, Time.FixedDeltaTime);
        // The static property and the engine's own clock must show the same scale.
        Assert.Equal(0.3f, host.Engine.Time.Scale);
    }
}
