/*
 * Pins down the order of the steps in one engine frame by having the backend and the probe
 * components write to a shared journal. Each line begins with the number of its step, and the main
 * test compares the whole list for one measured frame. Probes also record what they can already
 * see of other systems, such as whether audio has moved, which shows where in the frame those
 * systems advance. Further tests check which real-time clock is used and that a redraw runs no
 * game code. The journal is shared, so tests clear it just before the part they measure.
 */
using System.Numerics;

namespace GunSim.Tests.Kernel;

/// <summary>A backend that draws nothing and writes every call it gets, with the frame it came in, to the journal.</summary>
public sealed class RecordingBackend : IBackend
{
    /// <summary>
    /// Set by Attach, which has to come before any call that writes the frame number.
    /// </summary>
    private Engine _engine = null!;

    /// <summary>An object whose liveness each present writes down (end-of-frame removal happens after it).</summary>
    public GameObject? Watched;

    private long F => _engine.FrameCount;

    public void Attach(Engine engine) => _engine = engine;
    public void ReadScreen(ScreenState screen) => Journal.Add($"2 screen {F}");
    public void PollInput(InputState input, UiSystem ui) => Journal.Add($"2 poll {F}");
    public void BeginDrawing(Vector4 background) => Journal.Add($"12 begin {F}");
    public void DrawCamera(Camera camera, float viewShake) => Journal.Add($"12 draw {camera.GameObject.Name}");
    public void DrawCanvases(IReadOnlyList<Canvas> canvases) => Journal.Add($"12 canvases {canvases.Count}");
    public void DrawGui(IReadOnlyList<GuiCommand> commands) => Journal.Add($"12 gui commands {commands.Count}");
    public void ApplyPacing(int targetFrameRate, int vSyncCount) => Journal.Add($"12 pacing {targetFrameRate} {vSyncCount}");
    public void Present() => Journal.Add($"12 present, watched alive {Watched?.IsAlive}");
    public void MixAudio(AudioSystem audio, bool held) => Journal.Add($"11 mix {audio.Voices.Count} voices, held {held}");
    public RealTimeClock RealClock { get; } = new VirtualRealTimeClock();
    public void OpenUrl(Uri address) => Journal.Add($"url {address}");
}

/// <summary>Writes each call it gets, with the step it belongs to, and what it could see of the earlier steps.</summary>
public sealed class StepProbe : Component
{
    /// <summary>
    /// Destroyed in OnUpdate, to show that its OnDestroy runs at once while the object still counts
    /// as alive until the frame ends.
    /// </summary>
    public GameObject? victim;
    public bool loadNext;
    private Animation _anim = null!;
    private AudioSource _audio = null!;
    private ParticleSystem _particles = null!;
    private static long F => Time.FrameCount;
    private string N => GameObject.Name;

    protected override void OnCreate()
    {
        // The lookups run on creation, so the animation, audio source, particle system and camera
        // must already be on the object when this component is added.
        _anim = GetComponent<Animation>()!;
        _audio = GetComponent<AudioSource>()!;
        _particles = GetComponent<ParticleSystem>()!;
        // The handler reads its values when the camera is about to draw, after audio and particles
        // have advanced. The same values read in OnLateUpdate are still at zero.
        GetComponent<Camera>()!.PreRender += _ => Journal.Add(
            $"12 prerender {N}, audio moved {_audio.PlaybackTime > 0f}, particle aged {_particles.Particles[0].Age > 0f}");
        Journal.Add($"3 create {N} {F}");
    }

    protected override void OnEnable() => Journal.Add($"3 enable {N}");
    protected override void OnStart() => Journal.Add($"4 start {N} {F}");
    protected override void OnFixedUpdate() => Journal.Add($"5 fixed {N}");

    protected override void OnUpdate()
    {
        Journal.Add($"7 update {N}, space down {Input.GetKeyDown(Key.Space)}");
        // A delay of zero does not mean an immediate call: Later runs in step 8 of the same frame,
        // after the updates.
        Invoke(nameof(Later), 0f);
        _anim.Play("a");
        _audio.Play();
        // Emits the one particle whose age the later steps read. Clip, sound and particle all
        // start here, so any movement seen later happened within this frame.
        _particles.Emit(1);
        if (victim is not null) Destroy(victim);
        // This only asks for the load. The scene changes near the start of the next frame, so the
        // remaining steps of this one still run.
        if (loadNext) Scenes.LoadScene("Second");
    }

    private void Later() => Journal.Add($"8 invoke {N}");

    protected override void OnLateUpdate() =>
        Journal.Add($"10 late {N}, clip moved {_anim["a"]!.Time > 0f}, audio moved {_audio.PlaybackTime > 0f}, particle aged {_particles.Particles[0].Age > 0f}");

    protected override void OnGui()
    {
        Gui.Label(new ScreenRect(0, 0, 100, 20), "x");
        Journal.Add($"12 gui {N}");
    }

    protected override void OnDestroy() => Journal.Add($"3 destroy {N} {F}");
}

/// <summary>Survives scene loads: its slider and its every-frame sequence run in the measured frame.</summary>
public sealed class SurvivorProbe : Component
{
    protected override void OnStart()
    {
        GetComponent<Slider>()!.ValueChanged += v => Journal.Add($"6 slider {v} {Time.FrameCount}");
        StartCoroutine(EveryFrame());
    }

    private async Seq EveryFrame()
    {
        while (true)
        {
            // Waiting comes first, so the first entry is written a frame after the start, and one
            // follows in each later frame.
            await Wait.NextFrame;
            Journal.Add($"8 sequence {Time.FrameCount}");
        }
    }
}

public sealed class VictimProbe : Component
{
    protected override void OnDestroy() => Journal.Add($"7 victim destroyed {Time.FrameCount}");
}

public sealed class FrameOrderTests
{
    private const double Dt = 0.02; // one fixed step per frame

    private static void Probe(string name, GameObject? victim)
    {
        var go = new GameObject(name);
        go.AddComponent<Camera>();
        go.AddComponent<Animation>().clips.Add(new AnimationClip { name = "a", length = 1f });
        go.AddComponent<AudioSource>().Clip = new AudioClip("tone", new float[44100], 44100);
        var particles = go.AddComponent<ParticleSystem>();
        // With playing on awake and emission both off, the particle emitted in OnUpdate is the
        // only one, so index 0 is surely it. Its lifetime of 10 s keeps it from expiring.
        particles.playOnAwake = false;
        particles.emissionRate = 0f;
        particles.startLifetime = 10f;
        // Added last, because its creation looks up the components above.
        var probe = go.AddComponent<StepProbe>();
        probe.victim = victim;
    }

    // Frame 1 starts "First", whose canvas (with a slider) survives loads; frame 2 asks for "Second". Frame 3,
    // the measured one: the load happens, the slider is pressed at its middle, Space goes down, the new probe
    // destroys an object, and every step leaves its mark.
    [Fact]
    public void OneFrameRunsAllThirteenStepsInOrderThroughTheBackend()
    {
        var backend = new RecordingBackend();
        var scenes = new Dictionary<string, ISceneSource>
        {
            ["First"] = new CodeScene(_ =>
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<RectTransform>();
                canvas.AddComponent<Canvas>();
                var slider = new GameObject("Slider");
                slider.Transform.SetParent(canvas.Transform, false);
                slider.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 100);
                slider.AddComponent<Slider>();
                slider.AddComponent<SurvivorProbe>();
                // Keeps the canvas and its child slider, and with them the survivor's handler and
                // sequence, through the change to "Second".
                Component.DontDestroyOnLoad(canvas);
                Probe("One", victim: null);
            }),
            ["Second"] = new CodeScene(_ =>
            {
                var victim = new GameObject("Victim");
                victim.AddComponent<VictimProbe>();
                // The backend then reports on this object while presenting, after the probe has
                // destroyed it but before it is removed.
                backend.Watched = victim;
                Probe("Two", victim: victim);
            }),
        };
        using var host = Hosts.Make(new HostOptions { ContentFolder = "none", CodeScenes = scenes, StartScene = "First", Backend = backend });
        // Set once frame 1 has run, so the probe asks for the load in the update of frame 2.
        host.Find<StepProbe>()!.loadNext = true;
        host.Step(1, Dt);
        // Both inputs are given before the measured frame and are picked up in it: the press lands
        // on the slider's middle and gives 0.5, and Space reads as down in the update.
        host.Input.PointerDown(new Vector2(640, 360));
        host.Input.KeyDown(Key.Space);
        Journal.Lines.Clear();

        host.Step(1, Dt);

        Assert.Equal(
        [
            "2 screen 3", "2 poll 3",
            "3 destroy One 3", "3 create Two 3", "3 enable Two",
            "4 start Two 3",
            "5 fixed Two",
            "6 slider 0.5 3",
            "7 update Two, space down True", "7 victim destroyed 3",
            "8 sequence 3", "8 invoke Two",
            "10 late Two, clip moved True, audio moved False, particle aged False",
            "11 mix 1 voices, held False",
            "12 begin 3", "12 prerender Two, audio moved True, particle aged True", "12 draw Two", "12 canvases 1",
            "12 gui Two", "12 gui commands 1", "12 pacing 60 1", "12 present, watched alive True",
        ], Journal.Lines);
        // 13: what was destroyed in the frame is gone once the frame has ended.
        Assert.False(backend.Watched!.IsAlive);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void TheEngineRunsOnItsBackendsClockAndTheHostOnAVirtualOne()
    {
        var backend = new RecordingBackend();
        using (var host = Hosts.Make(new HostOptions { ContentFolder = "none", Backend = backend }))
        {
            Assert.Same(host.RealClock, host.Engine.RealClock);
            Assert.NotSame(backend.RealClock, host.Engine.RealClock);
            host.RealClock.Sleeps.Clear();
            // Each read moves the virtual clock on by ReadTick, so two reads in a row differ by
            // exactly that.
            double t0 = Time.realtimeSinceStartupAsDouble, t1 = Time.realtimeSinceStartupAsDouble;
            Time.SleepMilliseconds(7);
            Assert.Equal(host.RealClock.ReadTick, t1 - t0, 9);
            Assert.Equal([7], host.RealClock.Sleeps);
            // The 7 ms sleep passes on the virtual clock instead of holding up the test. The small
            // allowance above 0.007 covers the ticks of reads.
            Assert.InRange(host.RealClock.Peek - t1, 0.007, 0.0071);
        }
        // A new name for each run keeps test runs from sharing a preferences folder.
        string folder = Path.Combine(Path.GetTempPath(), "gunsim-clock-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(backend, new EngineOptions { PreferencesFolder = folder, LogToStandardError = false });
        Assert.Same(backend.RealClock, engine.RealClock);
        // The engine may not have created the folder, and deleting a missing one would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void RedrawDrawsWithoutRunningGameCode()
    {
        var backend = new RecordingBackend();
        using var host = Hosts.Make(new HostOptions
        {
            ContentFolder = "none", Backend = backend, StartScene = "S",
            CodeScenes = new Dictionary<string, ISceneSource> { ["S"] = new CodeScene(_ => Probe("P", null)) },
        });
        Journal.Lines.Clear();
        long frame = host.Engine.FrameCount;
        host.Engine.Redraw();
        // Drawing and presenting appear, but no input, update, GUI, audio or pacing lines. Nothing
        // is watched here, and a null value prints as empty text, hence the trailing space.
        Assert.Equal(["12 begin 1", "12 draw P", "12 canvases 0", "12 present, watched alive "], Journal.Lines);
        Assert.Equal(frame, host.Engine.FrameCount);
    }
}
