/*
 * Checks when the engine calls components: the order inside a frame, creation and enabling,
 * destruction, messages, copying, exceptions and pausing. Small components act or throw on demand
 * and mostly write to the shared journal, which the tests compare with an expected list. Tests set
 * a field on a component between steps, and the component acts on it in its next update. Making
 * the host runs frame 1, so n steps give n + 1 frames, and many tests clear the journal before the
 * part they check.
 */
using System.Numerics;

namespace GunSim.Tests.Kernel;

/// <summary>
/// Writes a line with the frame number at the points of a frame it can hook into. Its object must
/// also carry a Camera and an Animation with a clip named "a", because both are used without a null
/// check.
/// </summary>
public sealed class FrameOrderProbe : Component
{
    private Animation _anim = null!;
    /// <summary>
    /// Read anew at each call, so a line shows the frame in which it was written.
    /// </summary>
    private static long F => Time.FrameCount;

    protected override void OnCreate()
    {
        Journal.Add("create");
        _anim = GetComponent<Animation>()!;
        GetComponent<Camera>()!.PreRender += _ => Journal.Add($"prerender {F}");
    }

    protected override void OnEnable() => Journal.Add("enable");

    protected override void OnStart()
    {
        Journal.Add($"start {F}");
        StartCoroutine(EveryFrame());
    }

    private async Seq EveryFrame()
    {
        while (true)
        {
            // The sequence starts in frame 1 but waits before it writes, so its first line belongs
            // to frame 2.
            await Wait.NextFrame;
            Journal.Add($"seq {F}");
        }
    }

    protected override void OnFixedUpdate() => Journal.Add($"fixed {F}");

    protected override void OnUpdate()
    {
        Journal.Add($"update {F}");
        // Asked for again in each update. Even with no delay the call does not run on the spot: it
        // comes later in the same frame, after the sequences.
        Invoke(nameof(Later), 0f);
        _anim.Play("a");
    }

    private void Later() => Journal.Add($"invoke {F}");

    // Animation advances between the sequences and the after-all calls, so a clip started in this frame has moved.
    protected override void OnLateUpdate() => Journal.Add($"late {F} clip moved {_anim["a"]!.Time > 0f}");

    protected override void OnGui() => Journal.Add($"gui {F}");
}

/// <summary>
/// Makes one object from inside an update when told to, to show how the engine treats something
/// born in mid-frame.
/// </summary>
public sealed class Spawner : Recorder
{
    public bool spawn;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!spawn) return;
        // Lowered before the object is made, so one request gives one object.
        spawn = false;
        var child = new GameObject("Spawned");
        // Outside a scene build the created and enabled calls come at once, so they land in the
        // journal before this update returns.
        child.AddComponent<Recorder>();
    }
}

/// <summary>
/// Destroys its victim from inside its own update, after an optional delay, and then forgets it so
/// that the call is made once.
/// </summary>
public sealed class Killer : Recorder
{
    public GameObject? victim;
    public float delay;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (victim is null) return;
        Destroy(victim, delay);
        // Writes the state right after the call, which shows that Destroy has not yet taken
        // effect.
        Journal.Add($"victim alive after destroy call {victim.IsAlive}");
        victim = null;
    }
}

public sealed class MessageTarget : Component
{
    /// <summary>
    /// Starts at -1, which no test sends, so an untouched value means that no message arrived.
    /// </summary>
    public float received = -1f;
    public int plainCalls;

    /// <summary>
    /// Private, as are the other receivers here, and reached by name through SendMessage.
    /// </summary>
    private void Hit(float amount) => received = amount;

    private void Ping() => plainCalls++;

    private void Explode(float _) => throw new InvalidOperationException("boom");
}

public sealed class OtherMessageTarget : Component
{
    public int hits;

    /// <summary>
    /// Shares its name with a method of MessageTarget, so that one message has two receivers on the
    /// same object.
    /// </summary>
    private void Hit(float amount) => hits++;
}

/// <summary>
/// Has one field for each kind of reference a copy must deal with: into its own hierarchy, to its
/// own object, to an outside object, inside a list, inside a nested plain object, and to a shared
/// clip.
/// </summary>
public sealed class Weapon : Component
{
    public Transform? muzzle;
    public GameObject? owner;
    public Transform? outside;
    public List<Transform> parts = new();
    public Settings settings = new();
    public AudioClip? sound;
    /// <summary>
    /// A private list filled at run time; the copy must have its own.
    /// </summary>
    private readonly List<int> _fired = new();

    public List<int> Fired => _fired;

    /// <summary>
    /// A plain class, not a component. The copy needs its own instance, with the sight inside it
    /// pointing into the copied hierarchy.
    /// </summary>
    public sealed class Settings
    {
        public int rounds = 3;
        public Transform? sight;
    }
}

/// <summary>
/// Throws in the one place named by its field, with the text "in " plus that name, so that a test
/// can match the log to the place.
/// </summary>
public sealed class Thrower : Component
{
    public string where = "";

    protected override void OnCreate() { if (where == "create") throw new InvalidOperationException("in create"); }
    /// <summary>
    /// A throw here comes before the sequence and the delayed call are set up, so in the "start"
    /// case neither exists. In the other cases that get this far the sequence runs and ends quietly
    /// unless it was chosen.
    /// </summary>
    protected override void OnStart() { if (where == "start") throw new InvalidOperationException("in start"); StartCoroutine(Later()); if (where == "invoke") Invoke(nameof(Fail), 0f); }
    protected override void OnUpdate() { if (where == "update") throw new InvalidOperationException("in update"); }
    protected override void OnLateUpdate() { if (where == "late") throw new InvalidOperationException("in late"); }
    protected override void OnFixedUpdate() { if (where == "fixed") throw new InvalidOperationException("in fixed"); }
    protected override void OnGui() { if (where == "gui") throw new InvalidOperationException("in gui"); }
    private void Fail() => throw new InvalidOperationException("in invoke");

    private async Seq Later()
    {
        // The wait moves the throw out of OnStart and into a later frame, where the sequence
        // itself is being run.
        await Wait.NextFrame;
        if (where == "sequence") throw new InvalidOperationException("in sequence");
    }
}

public sealed class LifecycleTests
{
    [Fact]
    public void OneFrameRunsItsStepsInTheEngineOrder()
    {
        using var host = Hosts.One(_ =>
        {
            var go = new GameObject("Probe");
            go.AddComponent<Camera>();
            var anim = go.AddComponent<Animation>();
            anim.clips.Add(new AnimationClip { name = "a", length = 1f });
            go.AddComponent<FrameOrderProbe>();
        });
        // Runs frame 2. The list also holds frame 1 from making the host, which has no fixed step
        // and no sequence line yet.
        host.Step();
        Assert.Equal(
        [
            "create", "enable", "start 1", "update 1", "invoke 1", "late 1 clip moved True", "prerender 1", "gui 1",
            "fixed 2", "update 2", "seq 2", "invoke 2", "late 2 clip moved True", "prerender 2", "gui 2",
        ], Journal.Lines);
    }

    [Fact]
    public void CallsFollowTheLifecycle()
    {
        Recorder? late = null, off = null;
        GameObject? sleeper = null;
        using var host = Hosts.One(_ =>
        {
            Hosts.Add<Recorder>("A");
            Hosts.Add<Recorder>("B");
            sleeper = new GameObject("Sleeper");
            sleeper.AddComponent<Recorder>();
            // Switched off before the build ends, so its recorder gets no call at all, not even
            // the created one, until the object is first activated.
            sleeper.SetActive(false);
            off = Hosts.Add<Recorder>("Off");
            // A disabled component on an active object still gets its created call, but not
            // enable, start or update. No enable line appears although it was enabled when added,
            // since the calls wait for the end of the build.
            off.Enabled = false;
            late = Hosts.Add<Recorder>("Late");
        });
        Assert.Equal(
        [
            "A:create", "A:enable", "B:create", "B:enable", "Off:create", "Late:create", "Late:enable",
            "A:start", "B:start", "Late:start", "A:update", "B:update", "Late:update", "A:late", "B:late", "Late:late",
        ], Journal.Lines);

        // First activation brings the created call; a component enabled later still gets its first run before updating.
        Journal.Lines.Clear();
        sleeper!.SetActive(true);
        off!.Enabled = true;
        host.Step();
        // These three come from the two assignments before the step: activating and enabling call
        // the component at once, while its start waits for the frame.
        Assert.Equal(["Sleeper:create", "Sleeper:enable", "Off:enable"], Journal.Lines.Take(3));
        Assert.Contains("Off:start", Journal.Lines);
        Assert.Contains("Off:update", Journal.Lines);
        // Starts run ahead of the updates of all components, so even the newly woken sleeper
        // starts before A updates.
        Assert.True(Journal.Lines.IndexOf("Sleeper:start") < Journal.Lines.IndexOf("A:update"));
        Assert.True(Journal.Lines.IndexOf("Off:start") < Journal.Lines.IndexOf("Off:update"));

        // Deactivation and reactivation: disabled, then enabled again; first run and created call never repeat.
        Journal.Lines.Clear();
        sleeper.SetActive(false);
        host.Step();
        sleeper.SetActive(true);
        host.Step();
        var sl = Journal.Matching("Sleeper:");
        // The step taken while it was inactive adds nothing, and after waking there is no second
        // create or start.
        Assert.Equal(["Sleeper:disable", "Sleeper:enable", "Sleeper:update", "Sleeper:late"], sl);

        // Quit reaches every created component, in the order they were created.
        Journal.Lines.Clear();
        // Disposed by hand to read the quit lines. The using statement disposes the host again at
        // the end, so a second call must do no harm.
        host.Dispose();
        // The sleeper comes last although it was added third, because its created call came with
        // its activation. "Off" was enabled by then.
        Assert.Equal(["A:quit", "B:quit", "Off:quit", "Late:quit", "Sleeper:quit"], Journal.Lines); // creation order
    }

    [Fact]
    public void ObjectMadeDuringUpdateRunsFirstFromTheNextFrame()
    {
        Spawner? spawner = null;
        using var host = Hosts.One(_ => spawner = Hosts.Add<Spawner>("S"));
        Journal.Lines.Clear();
        spawner!.spawn = true;
        host.Step();
        // In the frame of its birth the new object gets create and enable, but no start, update or
        // late call.
        Assert.Equal(["S:update", "Spawned:create", "Spawned:enable", "S:late"], Journal.NoFixed);
        Journal.Lines.Clear();
        host.Step();
        Assert.Equal(["Spawned:start", "S:update", "Spawned:update", "S:late", "Spawned:late"], Journal.NoFixed);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheStepAndTheFrameGoesOn()
    {
        Killer? killer = null;
        GameObject? victim = null;
        using var host = Hosts.One(_ =>
        {
            killer = Hosts.Add<Killer>("K");
            victim = new GameObject("V");
            victim.AddComponent<Recorder>();
            Hosts.Add<Recorder>("After");
        });
        Journal.Lines.Clear();
        killer!.victim = victim;
        host.Step();
        // V stands between K and After but has no update line: once Destroy was called it is
        // skipped, even though it still counts as alive. Its disable and destroy calls come after
        // the last update and before the late calls.
        Assert.Equal(["K:update", "victim alive after destroy call True", "After:update", "V:disable", "V:destroy", "K:late", "After:late"], Journal.NoFixed);
        Assert.False(victim!.IsAlive);
        Assert.Null(host.FindObject("V"));
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.2f)]
    public void DestroyWithADelayWaitsOnGameTime(float scale, float delay)
    {
        Killer? killer = null;
        GameObject? victim = null;
        using var host = Hosts.One(_ =>
        {
            killer = Hosts.Add<Killer>("K");
            victim = new GameObject("V");
        });
        Time.TimeScale = scale;
        killer!.victim = victim;
        killer.delay = delay;
        host.Step();
        // Turns the delay into frames at 60 a second, slowed by the time scale: 0.5 / 1 gives 30,
        // 0.5 / 0.5 gives 60 and 0.2 / 0.25 gives 48. Rounding comes before the cast, which would
        // cut a result just below a whole number down by one.
        int frames = (int)Math.Round(delay / scale * 60);
        // The step that called Destroy has already run, so for 30 frames the victim must live
        // through step 29 and be gone after step 32. The gap leaves room for rounding of the
        // clock.
        host.Step(frames - 2);
        Assert.True(victim!.IsAlive);
        host.Step(3);
        Assert.False(victim.IsAlive);
        Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData("Hit", 2.5f, 2.5f, 0, 1)]
    [InlineData("Hit", 7, 7f, 0, 1)] // an int argument is converted
    [InlineData("Ping", 1f, -1f, 1, 0)] // a receiver without parameter ignores the argument
    [InlineData("Nobody", 1f, -1f, 0, 0)] // no receiver is not an error
    public void NamedMessagesReachEveryComponentThatHasTheMethod(string method, object argument, float received, int plain, int otherHits)
    {
        MessageTarget? target = null;
        OtherMessageTarget? other = null;
        using var host = Hosts.One(_ =>
        {
            target = Hosts.Add<MessageTarget>("T");
            other = target.GameObject.AddComponent<OtherMessageTarget>();
        });
        // The argument travels as an object, so 7 arrives as a boxed int and must be converted for
        // a float parameter.
        target!.GameObject.SendMessage(method, argument);
        Assert.Equal(received, target.received);
        Assert.Equal(plain, target.plainCalls);
        Assert.Equal(otherHits, other!.hits);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void AThrowingReceiverIsLoggedAndTheOthersStillGetTheMessage()
    {
        MessageTarget? target = null;
        using var host = Hosts.One(_ => target = Hosts.Add<MessageTarget>("T"));
        target!.GameObject.SendMessage("Explode", 1f);
        // Text that cannot become a float is logged as an error as well. Neither call may throw
        // out to the test.
        target.GameObject.SendMessage("Hit", "not a number");
        var errors = host.Errors();
        Assert.Equal(2, errors.Count);
        Assert.Contains("T:MessageTarget message Explode: InvalidOperationException: boom", errors[0]);
        Assert.Contains("Hit", errors[1]);
    }

    [Fact]
    public void CopyingATemplateCopiesItsHierarchyAndPointsInternalReferencesIntoTheCopy()
    {
        GameObject? template = null, outside = null;
        var clip = new AudioClip("c", new float[10]);
        using var host = Hosts.One(_ =>
        {
            outside = new GameObject("Outside");
            template = new GameObject("Gun");
            var muzzle = new GameObject("Muzzle");
            muzzle.Transform.SetParent(template.Transform, keepWorldPose: false);
            muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
            var sight = new GameObject("Sight");
            sight.Transform.SetParent(template.Transform, keepWorldPose: false);
            var w = template.AddComponent<Weapon>();
            w.muzzle = muzzle.Transform;
            w.owner = template;
            w.outside = outside.Transform;
            w.parts.Add(muzzle.Transform);
            w.settings.sight = sight.Transform;
            w.sound = clip;
            muzzle.AddComponent<Recorder>();
            // Inactive before the build ends, so the template's components never get a created
            // call and any Muzzle line in the journal must come from the copy.
            template.SetActive(false);
        });
        Journal.Lines.Clear();
        // Copied from an inactive template; the copy's components come to life with the SetActive
        // call that follows.
        var copy = Component.Instantiate(template!, new Vector3(5, 0, 0), Quaternion.Identity);
        copy.SetActive(true);
        var src = template!.GetComponent<Weapon>()!;
        var w2 = copy.GetComponent<Weapon>()!;
        Assert.NotSame(src, w2);
        Assert.Same(copy.Transform.Find("Muzzle"), w2.muzzle);
        Assert.Same(copy, w2.owner);
        // References that leave the hierarchy are kept as they are, as is the sound clip further
        // down.
        Assert.Same(outside!.Transform, w2.outside);
        Assert.Same(copy.Transform.Find("Muzzle"), Assert.Single(w2.parts));
        Assert.Same(copy.Transform.Find("Sight"), w2.settings.sight);
        Assert.NotSame(src.settings, w2.settings);
        Assert.Same(clip, w2.sound);
        // The copy's root is at (5, 0, 0) and the muzzle keeps its local offset of (0, 0, 1),
        // which adds up to (5, 0, 1).
        Assert.Equal(new Vector3(5, 0, 1), w2.muzzle!.Position);
        // Run-time lists are the copy's own.
        w2.Fired.Add(1);
        Assert.Empty(src.Fired);
        Assert.Same(template.Transform.Find("Muzzle"), src.muzzle);
        // The copy's components live; the template's stay unborn.
        Assert.Equal(["Muzzle:create", "Muzzle:enable"], Journal.Lines);
        host.Step();
        Assert.Contains("Muzzle:start", Journal.Lines);
        // Both muzzles would write the same name, so a single start line shows that the template's
        // recorder did not start as well.
        Assert.Single(Journal.Matching("Muzzle:start"));
    }

    [Theory]
    [InlineData("create")]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("late")]
    [InlineData("fixed")]
    [InlineData("gui")]
    [InlineData("sequence")]
    [InlineData("invoke")]
    public void AnExceptionInGameCodeIsLoggedAndTheFrameGoesOn(string where)
    {
        Recorder? after = null;
        using var host = Hosts.One(_ =>
        {
            var t = new GameObject("T").AddComponent<Thrower>();
            // Set after the component is added but still in time for the "create" case, since
            // OnCreate waits until the scene build is done.
            t.where = where;
            after = Hosts.Add<Recorder>("After");
        });
        host.Step(3);
        // A place that runs each frame logs the same text again and again, so repeats are folded
        // before one error is expected.
        var error = Assert.Single(host.Errors().Distinct());
        Assert.Contains("T:Thrower", error);
        Assert.Contains("in " + where, error);
        // The first frame and three steps make 4. A throw that broke off a frame would leave this
        // recorder, made after the thrower, with fewer.
        Assert.Equal(4, Journal.Matching("After:update").Count);
        Assert.Equal(4, Journal.Matching("After:late").Count);
    }

    [Fact]
    public void ASceneWhoseBuildThrowsIsLoggedAndTheRunningSceneGoesOn()
    {
        using var host = Hosts.Code("Good",
            ("Good", _ => Hosts.Add<Recorder>("Stay")),
            ("Broken", _ => throw new NullReferenceException("no bench")));
        host.LoadScene("Broken");
        host.Step(2);
        Assert.Equal("Good", host.ActiveSceneName);
        Assert.Contains("no bench", Assert.Single(host.Errors()));
        // The first frame and two steps give three updates without a gap, so the failed load did
        // not cost the running scene a frame.
        Assert.Equal(3, Journal.Matching("Stay:update").Count);
    }

    [Fact]
    public void AThrowingPreRenderHandlerIsLoggedAndTheGuiStillRuns()
    {
        using var host = Hosts.One(_ =>
        {
            // This camera is made before the probe's, so the test shows that a throwing handler
            // does not stop another camera's handler.
            new GameObject("Broken").AddComponent<Camera>().PreRender += _ => throw new InvalidOperationException("pacer");
            var go = new GameObject("Cam");
            go.AddComponent<Camera>();
            var anim = go.AddComponent<Animation>();
            anim.clips.Add(new AnimationClip { name = "a" });
            go.AddComponent<FrameOrderProbe>();
        });
        host.Step();
        Assert.All(host.Errors(), e => Assert.Contains("pacer", e));
        // One error for each of the two frames. Repeats are not folded here, so the count also
        // shows that the handler is still called after it has thrown.
        Assert.Equal(2, host.Errors().Count);
        Assert.Equal(2, Journal.Matching("gui").Count);
        Assert.Equal(2, Journal.Matching("prerender").Count);
    }

    [Fact]
    public void PauseAndResumeReachActiveComponentsOnce()
    {
        using var host = Hosts.One(_ =>
        {
            Hosts.Add<Recorder>("A");
            var off = Hosts.Add<Recorder>("Off");
            off.Enabled = false;
        });
        Journal.Lines.Clear();
        host.Engine.SetPaused(true);
        // Setting the same state again must send nothing. No step is needed, as the calls come
        // straight from SetPaused, and the disabled recorder gets none of them.
        host.Engine.SetPaused(true);
        host.Engine.SetPaused(false);
        Assert.Equal(["A:pause True", "A:pause False"], Journal.Lines);
    }
}
