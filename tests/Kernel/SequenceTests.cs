
/*
 * Checks the timing of sequences (async methods returning Seq) and of calls delayed by method
 * name. SeqProbe and InvokeProbe carry the methods under test and leave traces in counters, a
 * frame list or the Journal; the generic Host helper puts one probe in a scene and hands it back.
 * Tests start something, advance with Step and compare the traces. The frame counts rest on 60
 * frames per second, so a wait of 0.5 s at normal speed is 30 frames.
 */
namespace GunSim.Tests.Kernel;

/// <summary>
/// With startFrom left empty it starts nothing by itself, and the test launches the sequences.
/// Otherwise startFrom picks the kind of call that Begin runs in, and waitKind picks the wait; any
/// value other than seconds or realtime waits for the next frame.
/// </summary>
public sealed class SeqProbe : Component
{
    public string startFrom = "";
    public string waitKind = "seconds";
    public float wait;
    public int ticks;
    public bool stopSelf;

    private static long F => Time.FrameCount;

    protected override void OnStart()
    {
        if (startFrom == "start") Begin();
        if (startFrom == "invoke") Invoke(nameof(Begin), 0f);
        if (startFrom == "sequence") StartCoroutine(Outer());
    }

    protected override void OnUpdate()
    {
        if (startFrom == "update" && F == 3) Begin();
    }

    /// <summary>
    /// The journal lines around the start show whether the sequence's first steps ran inside
    /// StartCoroutine: if so, "first steps" falls between these two.
    /// </summary>
    private void Begin()
    {
        Journal.Add($"begin {F}");
        StartCoroutine(Waiter(wait));
        Journal.Add($"after start {F}");
    }

    /// <summary>
    /// Waits a frame first, so that Begin runs while a sequence is being resumed rather than inside
    /// OnStart.
    /// </summary>
    private async Seq Outer()
    {
        await Wait.NextFrame;
        Begin();
    }

    public async Seq Waiter(float w)
    {
        Journal.Add($"first steps {F}");
        if (waitKind == "seconds") await Wait.Seconds(w);
        else if (waitKind == "realtime") await Wait.Realtime(w);
        else await Wait.NextFrame;
        Journal.Add($"resumed {F}");
    }

    public async Seq Ticker(float every)
    {
        while (true)
        {
            await Wait.Seconds(every);
            ticks++;
            // Stops the sequence that is running this very line, along with the component's
            // others.
            if (stopSelf) StopAllCoroutines();
        }
    }

    public async Seq Named(string tag)
    {
        while (true)
        {
            Journal.Add(tag);
            await Wait.NextFrame;
        }
    }

    /// <summary>
    /// The first tick happens inside the starting call and each later one a frame after. A count of
    /// zero ends without a tick.
    /// </summary>
    public async Seq Counted(int times)
    {
        for (int i = 0; i < times; i++)
        {
            ticks++;
            await Wait.NextFrame;
        }
    }
}

/// <summary>
/// Call, Repeat and SelfInvoking are private and reached by name through Invoke, so a renamed
/// method must also be renamed in the strings of the tests.
/// </summary>
public sealed class InvokeProbe : Component
{
    public int calls, repeats;
    public bool schedule, cancelInsideRepeat;
    public List<long> frames = new();

    protected override void OnUpdate()
    {
        if (!schedule) return;
        // Reset first so that only one update schedules the call.
        schedule = false;
        Invoke(nameof(Call), 0f);
        Journal.Add($"scheduled {Time.FrameCount}");
    }

    private void Call()
    {
        calls++;
        frames.Add(Time.FrameCount);
    }

    private void Repeat()
    {
        repeats++;
        if (cancelInsideRepeat && repeats == 3) CancelInvoke(nameof(Repeat));
    }

    private void SelfInvoking()
    {
        calls++;
        Invoke(nameof(SelfInvoking), 0f);
    }
}

public sealed class SequenceTests
{
    /// <summary>
    /// The probe is created inside the scene's build callback and carried out through a captured
    /// variable, so the callback must have run by the time Hosts.One returns. The setup action runs
    /// there too, early enough for OnStart to see the values it sets.
    /// </summary>
    private static GameHost Host<T>(out T probe, Action<T>? setup = null) where T : Component, new()
    {
        T? p = null;
        var host = Hosts.One(_ =>
        {
            p = Hosts.Add<T>("P");
            setup?.Invoke(p);
        });
        probe = p!;
        return host;
    }

    [Theory]
    [InlineData("start", "seconds")]
    [InlineData("start", "realtime")]
    [InlineData("start", "frame")]
    [InlineData("update", "seconds")]
    [InlineData("invoke", "seconds")]
    [InlineData("sequence", "seconds")]
    [InlineData("sequence", "frame")]
    public void AWaitOfZeroGoesOnInTheNextFrameNeverInTheFrameThatStartedIt(string startFrom, string kind)
    {
        using var host = Host<SeqProbe>(out _, p => { p.startFrom = startFrom; p.waitKind = kind; });
        host.Step(5);
        var begin = Assert.Single(Journal.Matching("begin"));
        // The frame number is read back from the journal because it depends on how the sequence
        // was started. When started from an update, for example, it is 3, and the wait must then
        // resume in frame 4.
        long f = long.Parse(begin.Split(' ')[1]);
        // The first steps run inside the starting call.
        Assert.Equal([$"begin {f}", $"first steps {f}", $"after start {f}", $"resumed {f + 1}"], Journal.Lines);
    }

    /// <summary>
    /// Expected frames are wait × 60 for real time, and wait ÷ scale × 60 for game time: 0.25 s at
    /// a scale of 0.25 takes a full second, so 60 frames, while 1 s at double speed takes 30.
    /// </summary>
    [Theory]
    [InlineData("seconds", 1f, 0.5f, 30)]
    [InlineData("seconds", 0.5f, 0.5f, 60)]
    [InlineData("seconds", 0.25f, 0.25f, 60)]
    [InlineData("realtime", 0.5f, 0.5f, 30)]
    [InlineData("realtime", 0.25f, 1f, 60)]
    [InlineData("seconds", 2f, 1f, 30)]
    public void GameTimeWaitsStretchWithTheScaleAndRealTimeWaitsDoNot(string kind, float scale, float wait, int expectedFrames)
    {
        using var host = Host<SeqProbe>(out var probe, p => { p.waitKind = kind; p.wait = wait; });
        Time.TimeScale = scale;
        host.Step();
        probe.StartCoroutine(probe.Waiter(wait));
        // One frame short of the expected count nothing may have resumed. The two steps that
        // follow leave one frame of leeway for rounding.
        host.Step(expectedFrames - 1);
        Assert.Empty(Journal.Matching("resumed"));
        host.Step(2);
        Assert.Single(Journal.Matching("resumed"));
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The second value is how many ticks the ten frames after the action may still add. Disabling
    /// the component leaves its sequence running, so 3 becomes 13; in the other cases the count
    /// stays at 3.
    /// </summary>
    [Theory]
    [InlineData("deactivate", 0)]
    [InlineData("destroy", 0)]
    [InlineData("disable", 10)]
    [InlineData("parent", 0)]
    public void ASequenceEndsWithItsObjectButNotWhenOnlyTheComponentIsDisabled(string action, int ticksAfter)
    {
        GameObject? parent = null;
        using var host = Host<SeqProbe>(out var probe, p =>
        {
            parent = new GameObject("Parent");
            p.Transform.SetParent(parent.Transform);
        });
        probe.StartCoroutine(probe.Ticker(0f));
        host.Step(3);
        Assert.Equal(3, probe.ticks);
        switch (action)
        {
            case "deactivate": probe.GameObject.SetActive(false); break;
            case "destroy": Component.Destroy(probe.GameObject); break;
            case "disable": probe.Enabled = false; break;
            // Only the parent is switched off. The probe's own active flag stays set, but it is no
            // longer active in the hierarchy, and that alone must end the sequence.
            case "parent": parent!.SetActive(false); break;
        }
        host.Step(10);
        Assert.Equal(3 + ticksAfter, probe.ticks);
        if (action is "deactivate" or "parent")
        {
            // Activating again does not bring the old sequence back.
            probe.GameObject.SetActive(true);
            parent!.SetActive(true);
            host.Step(3);
            Assert.Equal(3, probe.ticks);
        }
    }

    /// <summary>
    /// Counted runs beside the two Named sequences as a control: it must keep ticking after they
    /// are stopped by name, until everything is stopped.
    /// </summary>
    [Fact]
    public void StoppingByNameEndsEverySequenceStartedUnderThatNameOnly()
    {
        using var host = Host<SeqProbe>(out var probe);
        probe.StartCoroutine("Named", "a");
        probe.StartCoroutine("Named", "a");
        // The cast passes 100 as a boxed int. It is far more than the frames stepped here, so
        // Counted can't run out by itself.
        probe.StartCoroutine("Counted", (object)100);
        host.Step(2);
        Assert.Equal(6, Journal.Matching("a").Count); // the argument is passed; two runs, three frames each
        probe.StopCoroutine("Named");
        int ticks = probe.ticks;
        Journal.Lines.Clear();
        host.Step(3);
        Assert.Empty(Journal.Lines);
        Assert.Equal(ticks + 3, probe.ticks);
        probe.StopAllCoroutines();
        host.Step(2);
        Assert.Equal(ticks + 3, probe.ticks);
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// The 2 arrives as a float and has to become the int that Counted takes. Exactly two ticks
    /// after five frames show that the loop got the right limit.
    /// </summary>
    [Fact]
    public void AFloatArgumentByNameReachesAnIntParameter()
    {
        using var host = Host<SeqProbe>(out var probe);
        probe.StartCoroutine("Counted", 2f);
        host.Step(5);
        Assert.Equal(2, probe.ticks);
    }

    [Fact]
    public void ASequenceThatStopsItselfEndsCleanlyAndOthersGoOn()
    {
        using var host = Host<SeqProbe>(out var probe, p => p.stopSelf = true);
        probe.StartCoroutine(probe.Ticker(0f));
        // Added outside the setup action, so its stopSelf stays false and it ticks in every frame.
        var other = Hosts.Add<SeqProbe>("Other");
        other.StartCoroutine(other.Ticker(0f));
        host.Step(5);
        Assert.Equal(1, probe.ticks);
        Assert.Equal(5, other.ticks);
        // Its pooled state is reused safely by the next sequence of the same method.
        probe.stopSelf = false;
        probe.StartCoroutine(probe.Ticker(0f));
        host.Step(4);
        // One tick from the first run and four from the second make 5. A leftover stopped state
        // would have kept the second run from counting.
        Assert.Equal(5, probe.ticks);
        Assert.Equal(9, other.ticks);
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// The call with the wrong name must return normally, and for StartCoroutine it must give a
    /// handle that isn't running.
    /// </summary>
    [Theory]
    [InlineData("StartCoroutine", "Missing", "Coroutine 'Missing'")]
    [InlineData("Invoke", "Missing", "Missing")]
    [InlineData("InvokeRepeating", "Missing", "Missing")]
    [InlineData("StartCoroutine", "Call", "Coroutine 'Call'")] // not a sequence method
    public void AMissingMethodNameGivesAClearErrorLineAndNoCrash(string how, string name, string expected)
    {
        using var host = Host<InvokeProbe>(out var probe);
        switch (how)
        {
            case "StartCoroutine": Assert.False(probe.StartCoroutine(name).IsRunning); break;
            case "Invoke": probe.Invoke(name, 0.1f); break;
            case "InvokeRepeating": probe.InvokeRepeating(name, 0.1f, 0.1f); break;
        }
        // Ten frames are about 0.17 s, past the 0.1 s delay, so the single error still has to hold
        // once the call would have been due.
        host.Step(10);
        var error = Assert.Single(host.Errors());
        Assert.Contains(expected, error);
        Assert.Contains("InvokeProbe", error);
    }

    /// <summary>
    /// Frames are delay ÷ scale × 60, so 0.1 s at a scale of 0.25 falls due after 24. The call must
    /// still be pending one frame earlier.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(0.25f, 0.1f, 24)]
    public void DelayedCallsByNameRunOnGameTime(float scale, float delay, int frames)
    {
        using var host = Host<InvokeProbe>(out var probe);
        Time.TimeScale = scale;
        probe.Invoke("Call", delay);
        Assert.True(probe.IsInvoking("Call"));
        host.Step(frames - 1);
        Assert.Equal(0, probe.calls);
        host.Step(2);
        Assert.Equal(1, probe.calls);
        Assert.False(probe.IsInvoking("Call"));
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Unlike a sequence's wait of zero, which goes on in the next frame, a delayed call of zero
    /// still runs in the frame that scheduled it.
    /// </summary>
    [Fact]
    public void ADelayedCallOfZeroScheduledInAPerFrameCallRunsInTheSameFrame()
    {
        using var host = Host<InvokeProbe>(out var probe);
        probe.schedule = true;
        host.Step();
        Assert.Equal([Time.FrameCount], probe.frames);
    }

    /// <summary>
    /// The call a method makes to itself at zero delay has to wait for the next frame. Were it run
    /// at once, the frame would never end.
    /// </summary>
    [Fact]
    public void ADelayedCallThatReschedulesItselfAtZeroRunsOncePerFrame()
    {
        using var host = Host<InvokeProbe>(out var probe);
        probe.Invoke("SelfInvoking", 0f);
        host.Step(5);
        Assert.Equal(5, probe.calls);
    }

    [Fact]
    public void RepeatingCallsRescheduleByTheirIntervalUntilCancelled()
    {
        using var host = Host<InvokeProbe>(out var probe);
        probe.InvokeRepeating("Repeat", 0.1f, 0.25f);
        // A bystander: cancelling Repeat by name must leave this call pending.
        probe.Invoke("Call", 5f);
        host.Step(60); // due at 0.1, 0.35, 0.6, 0.85
        Assert.Equal(4, probe.repeats);
        probe.CancelInvoke("Repeat");
        Assert.False(probe.IsInvoking("Repeat"));
        Assert.True(probe.IsInvoking("Call"));
        host.Step(30);
        Assert.Equal(4, probe.repeats);
        probe.InvokeRepeating("Repeat", 0f, 0.1f);
        host.Step(30);
        // An interval of 0.1 s is six frames, so 30 frames add five calls to the earlier four.
        Assert.Equal(9, probe.repeats);
        probe.CancelInvoke();
        host.Step(120);
        Assert.Equal(9, probe.repeats);
        Assert.Equal(0, probe.calls);
    }

    /// <summary>
    /// The third call cancels the repetition while it is itself being run, so it must not be
    /// scheduled again afterwards. At 0.05 s, or three frames, 60 frames would otherwise allow many
    /// more.
    /// </summary>
    [Fact]
    public void ARepeatingCallCanCancelItself()
    {
        using var host = Host<InvokeProbe>(out var probe, p => p.cancelInsideRepeat = true);
        probe.InvokeRepeating("Repeat", 0f, 0.05f);
        host.Step(60);
        Assert.Equal(3, probe.repeats);
    }

    [Fact]
    public void DelayedCallsEndWithTheirComponent()
    {
        using var host = Host<InvokeProbe>(out var probe);
        probe.InvokeRepeating("Repeat", 0f, 0.05f);
        host.Step(6);
        int before = probe.repeats;
        // Only the component is destroyed, not its object, and that has to be enough to drop its
        // pending calls. The counter can still be read, since the test holds the C# object.
        Component.Destroy(probe);
        host.Step(30);
        Assert.Equal(before, probe.repeats);
    }
}
