using System.Diagnostics;
using System.Numerics;

namespace GunSim.Platform.Kernel;

/// <summary>
/// The engine: owns the clocks, the scenes, the components' lifecycle and the frame loop.
/// One engine runs at a time; game code reaches it through the static facades (Time, Input, Scenes...).
/// </summary>
public sealed class Engine
{
    [ThreadStatic] private static Engine? t_current;
    private static Engine? s_current;

    /// <summary>The running engine (per thread first, so parallel test hosts stay apart).</summary>
    public static Engine? Current
    {
        get => t_current ?? s_current;
        internal set
        {
            t_current = value;
            s_current = value;
        }
    }

    internal readonly Lifecycle Lifecycle;
    internal readonly SequenceRunner Sequences;
    internal readonly DelayedCalls DelayedCalls;

    /// <summary>Makes an engine over a backend (desktop, or the null backend for headless runs).</summary>
    public Engine(IBackend backend, EngineOptions options)
    {
        Backend = backend;
        Options = options;
        RealClock = backend.RealClock;
        Current = this;
        Time = new Clocks();
        Log = new LogService(options.LogFolder, options.LogToStandardError, Time);
        Random = new RandomService(options.Seed);
        Prefs = new PreferenceStore(options.PreferencesFolder, Log);
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Audio = new AudioSystem(this);
        Screen = new ScreenState();
        LocalClock = new LocalClock();
        UI = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        Particles = new ParticleSystems();
        Animation = new AnimationSystem();
        Haptics = new HapticsService(this);
        Pools = new PoolRegistry();
        SdkCallbacks = new SdkCallbacks(this);
        Ads = new AdNetwork(this);
        Consent = new ConsentService(this);
        backend.Attach(this);
    }

    /// <summary>The window/renderer/audio/input backend.</summary>
    public IBackend Backend { get; }

    /// <summary>The options the engine was made with.</summary>
    public EngineOptions Options { get; }

    /// <summary>Clocks.</summary>
    public Clocks Time { get; }

    /// <summary>The log.</summary>
    public LogService Log { get; }

    /// <summary>Random numbers.</summary>
    public RandomService Random { get; }

    /// <summary>The preferences store.</summary>
    public PreferenceStore Prefs { get; }

    /// <summary>Input as latched for this frame.</summary>
    public InputState Input { get; }

    /// <summary>Scenes and the build list.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Audio sources and their voices.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Screen and quality settings.</summary>
    public ScreenState Screen { get; }

    /// <summary>The local date and time (held and moved by the test host).</summary>
    public LocalClock LocalClock { get; }

    /// <summary>The UI canvas and event system.</summary>
    public UiSystem UI { get; }

    /// <summary>Rigid bodies, colliders, ray casts.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Particle systems.</summary>
    public ParticleSystems Particles { get; }

    /// <summary>Clip animation.</summary>
    public AnimationSystem Animation { get; }

    /// <summary>Haptic pulses.</summary>
    public HapticsService Haptics { get; }

    /// <summary>Object pools by name.</summary>
    public PoolRegistry Pools { get; }

    /// <summary>Real time read mid-frame and the thread sleep: the backend's, or the test host's virtual one.</summary>
    public RealTimeClock RealClock { get; set; }

    /// <summary>The queue through which the device SDKs call the game back.</summary>
    public SdkCallbacks SdkCallbacks { get; }

    /// <summary>The advertising SDK (house adverts drawn by the game; scriptable outcomes).</summary>
    public AdNetwork Ads { get; }

    /// <summary>The consent SDK.</summary>
    public ConsentService Consent { get; }

    /// <summary>The full-window surface open over the game (an advert or the consent form), or null.</summary>
    public object? FullWindowSurface { get; private set; }

    /// <summary>Whether the game is suspended under a full-window surface: game clock, components and sequences
    /// stop and game input goes nowhere; only real time, the SDKs, the surface's own UI and drawing go on.</summary>
    public bool Suspended => FullWindowSurface is not null;

    /// <summary>Opens a full-window surface (one at a time); the game is told it is paused. False when one is open.</summary>
    public bool OpenFullWindowSurface(object surface)
    {
        if (FullWindowSurface is not null) return false;
        FullWindowSurface = surface;
        if (!Paused) NotifyPaused(true);
        return true;
    }

    /// <summary>Closes the surface that is open; the game is told it resumed.</summary>
    public void CloseFullWindowSurface(object surface)
    {
        if (!ReferenceEquals(FullWindowSurface, surface)) return;
        FullWindowSurface = null;
        if (!Paused) NotifyPaused(false);
    }

    /// <summary>Every live component, in creation order (a renderer collects what it draws from it).</summary>
    public IReadOnlyList<Component> Components => Lifecycle.All;

    /// <summary>Raised for every web address handed to the browser.</summary>
    public event Action<string>? UrlOpened;

    /// <summary>Opens an http or https address; anything else is refused with an error line. The address goes to
    /// the browser as one argument, never through a shell.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || url.Any(char.IsControl) || url.Any(char.IsWhiteSpace))
        {
            Log.Error($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        UrlOpened?.Invoke(uri.AbsoluteUri);
        Backend.OpenUrl(uri);
        return true;
    }

    /// <summary>Target frame rate the backend holds while the vertical-sync count is 0 (-1: the platform's default).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Set when the game asked to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether the application is paused (minimised or without focus).</summary>
    public bool Paused { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount => Time.FrameCount;

    /// <summary>
    /// One frame, in the engine's fixed order. realDelta is the wall-clock time since the last frame
    /// (the test host supplies it). Each step is guarded: an exception that gets past the per-component guards
    /// is logged at error level and the frame goes on with its next step.
    /// </summary>
    public void Frame(double realDelta)
    {
        Current = this;
        RealClock.FrameBegan(realDelta);
        // Under a full-window surface only real time, input, the SDKs, the UI (the surface's own) and drawing go
        // on; the scene waits where it was.
        bool suspended = Suspended;

        // 1. Clocks advance first, so every call of this frame sees one game time.
        try
        {
            if (suspended) Time.AdvanceRealOnly(realDelta);
            else Time.Advance(realDelta);
        }
        catch (Exception e) { StepFailed("clocks", e); }

        // 2. The devices are read and input is latched: pressed/released flags hold for the whole frame.
        try
        {
            Backend.ReadScreen(Screen);
            Backend.PollInput(Input, UI);
            Input.Latch(Screen);
            Input.Smooth(Time.UnscaledDelta);
        }
        catch (Exception e) { StepFailed("input", e); }

        // 2a. The SDKs call back here, on the main thread, before any game code of the frame runs.
        try
        {
            SdkCallbacks.Pump();
            Ads.Update();
            Consent.Update();
            Lifecycle.FlushDestroys();
        }
        catch (Exception e) { StepFailed("SDK callbacks", e); }

        // 3. A scene replacement asked for in the last frame happens here, before anything runs.
        if (!suspended)
            try
            {
                Scenes.ApplyPending();
                Lifecycle.FlushDestroys();
            }
            catch (Exception e) { StepFailed("scene load", e); }

        // 4. First-run calls before any per-frame call of the new components.
        if (!suspended)
            try
            {
                Lifecycle.RunStarts();
                Lifecycle.FlushDestroys();
            }
            catch (Exception e) { StepFailed("first-run calls", e); }

        // 5. Fixed steps catch physics up with game time.
        if (!suspended)
            try
            {
                RunFixedSteps();
                Lifecycle.FlushDestroys();
            }
            catch (Exception e) { StepFailed("fixed steps", e); }

        // 6. UI events before per-frame calls, so they see this frame's selection.
        try
        {
            UI.ProcessEvents();
            Lifecycle.FlushDestroys();
        }
        catch (Exception e) { StepFailed("UI events", e); }

        // 7. Per-frame calls in creation order; components made during the pass wait for their first run.
        if (!suspended)
            try
            {
                RunPhase(Lifecycle.Updates, ComponentPhase.Update);
                Lifecycle.FlushDestroys();
            }
            catch (Exception e) { StepFailed("per-frame calls", e); }

        // 8. Timed sequences, delayed calls and delayed destruction, after the per-frame calls that started them.
        if (!suspended)
            try
            {
                Sequences.ResumeDue();
                DelayedCalls.RunDue();
                Lifecycle.RunTimedDestroys();
                Lifecycle.FlushDestroys();
            }
            catch (Exception e) { StepFailed("timed sequences", e); }

        // 9. Animation advances after the game logic has chosen this frame's clips.
        if (!suspended)
            try { Animation.Advance(Time.Delta); }
            catch (Exception e) { StepFailed("animation", e); }

        // 10. After-all-per-frame calls (counters, cameras following animated objects).
        if (!suspended)
            try
            {
                RunPhase(Lifecycle.LateUpdates, ComponentPhase.LateUpdate);
                Lifecycle.FlushDestroys();
            }
            catch (Exception e) { StepFailed("after-per-frame calls", e); }

        // 11. Particles on the game clock; audio on the unscaled clock, then the backend mixes what sounds now.
        if (!suspended)
            try
            {
                Particles.Advance(Time.Delta);
                Audio.Advance(Time.UnscaledDelta);
            }
            catch (Exception e) { StepFailed("particles and audio", e); }
        try { Backend.MixAudio(Audio, held: suspended); }
        catch (Exception e) { StepFailed("audio output", e); }

        // 12. Render once the frame's state is final: each camera after its pre-render notification, then the
        // canvases over the scene, then the GUI calls' commands on top; presenting paces the frame.
        try
        {
            UI.Layout();
            var cameras = Scenes.Cameras();
            Backend.BeginDrawing(cameras.Count > 0 ? cameras[0].clearColor : DefaultBackground);
            float viewShake = Haptics.Enabled ? Haptics.ShakeStrength : 0f;
            for (int i = 0; i < cameras.Count; i++) RenderCamera(cameras[i], viewShake);
            Backend.DrawCanvases(UI.Canvases);
            RunGuiCalls();
            Backend.DrawGui(UI.GuiCommands);
            // The shake just drawn fades on the real clock, whatever the game's scale.
            Haptics.Decay(Time.UnscaledDelta);
            Backend.ApplyPacing(TargetFrameRate, Screen.VSyncCount);
            Backend.Present();
            Lifecycle.FlushDestroys();
        }
        catch (Exception e) { StepFailed("render", e); }

        // 13. End of frame: destroyed objects now test as missing.
        try
        {
            Lifecycle.EndFrame();
            Scenes.EndFrame();
        }
        catch (Exception e) { StepFailed("end of frame", e); }
    }

    /// <summary>Background of a frame that has no camera (RGBA 0..1).</summary>
    public static readonly Vector4 DefaultBackground = new(20f / 255f, 22f / 255f, 26f / 255f, 1f);

    private void StepFailed(string step, Exception e) => ReportException(this, $"frame {Time.FrameCount} step {step}", e);

    // A pre-render handler may turn a later camera off; one that throws costs only its own camera.
    private void RenderCamera(Camera camera, float viewShake)
    {
        if (!camera.IsActiveAndEnabled) return;
        try
        {
            camera.NotifyPreRender();
            Backend.DrawCamera(camera, viewShake);
        }
        catch (Exception e) { ReportException(this, $"{camera} pre-render", e); }
    }

    /// <summary>
    /// Draws the scene and the canvases again as they stand, running no game code and moving no clock (a paused
    /// window that must still repaint, or a screenshot after the last frame).
    /// </summary>
    public void Redraw()
    {
        Current = this;
        try
        {
            var cameras = Scenes.Cameras();
            Backend.BeginDrawing(cameras.Count > 0 ? cameras[0].clearColor : DefaultBackground);
            for (int i = 0; i < cameras.Count; i++) Backend.DrawCamera(cameras[i], 0f);
            Backend.DrawCanvases(UI.Canvases);
            Backend.Present();
        }
        catch (Exception e) { ReportException(this, "redraw", e); }
    }

    private static void RunPhase(List<Component> list, ComponentPhase phase)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Started && c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && !c.GameObject.DestroyRequested)
                Call(c, phase);
        }
    }

    private void RunFixedSteps()
    {
        double limit = Time.GameTimeD;
        double step = Time.FixedStep;
        // At most the game time one bounded frame can bring (1/3 s at the current scale); a longer backlog
        // (fixed-frame mode at a low rate, a changed step) is dropped instead of spiralling.
        int maxSteps = Math.Max(1, (int)Math.Ceiling(Clocks.MaximumDelta * Math.Max(Time.Scale, 1e-6) / step - 1e-6));
        int steps = 0;
        while (Time.FixedTimeD + step <= limit + 1e-7 * step)
        {
            if (steps >= maxSteps)
            {
                Time.FixedTimeD = limit;
                break;
            }
            Time.FixedTimeD += step;
            steps++;
            var fixedList = Lifecycle.FixedUpdates;
            for (int i = 0; i < fixedList.Count; i++)
            {
                var c = fixedList[i];
                if (c.Started && c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && !c.GameObject.DestroyRequested)
                    Call(c, ComponentPhase.FixedUpdate);
            }
            Physics.Step(Time.FixedStep);
        }
    }

    // Immediate-mode GUI calls of the components: they record commands for the backend to draw after the canvases.
    private void RunGuiCalls()
    {
        var guis = Lifecycle.Guis;
        for (int i = 0; i < guis.Count; i++)
        {
            var c = guis[i];
            if (c.Started && c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) Call(c, ComponentPhase.Gui);
        }
    }

    /// <summary>Tells every component that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        // Under a full-window surface the game already holds as paused; it resumes when the surface closes.
        if (!Suspended) NotifyPaused(paused);
    }

    // Apart from SetPaused, so its closure is only made when the state really changes.
    private void NotifyPaused(bool paused)
    {
        foreach (var c in Lifecycle.All.ToArray())
            if (c.IsActiveAndEnabled)
                Guard(c, "paused call", () => c.OnApplicationPause(paused));
    }

    /// <summary>Quit: every component gets the quit call and the preferences are saved.</summary>
    public void Quit()
    {
        if (_quitDone) return;
        _quitDone = true;
        QuitRequested = true;
        foreach (var c in Lifecycle.All.ToArray())
            if (c.IsAlive && c.Awoken)
                Guard(c, "quit call", c.OnApplicationQuit);
        Prefs.Save();
        Log.Flush();
        Physics.Shutdown();
    }

    private bool _quitDone;

    /// <summary>Asks the host to end the main loop after this frame (the host then calls <see cref="Quit"/>).</summary>
    public void RequestQuit() => QuitRequested = true;

    internal enum ComponentPhase { Update, LateUpdate, FixedUpdate, Gui }

    private static void Call(Component c, ComponentPhase phase)
    {
        try
        {
            switch (phase)
            {
                case ComponentPhase.Update: c.OnUpdate(); break;
                case ComponentPhase.LateUpdate: c.OnLateUpdate(); break;
                case ComponentPhase.FixedUpdate: c.OnFixedUpdate(); break;
                case ComponentPhase.Gui: c.OnGui(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(c.GameObject.EngineRef, $"{c} {phase}", e);
        }
    }

    internal static void Invoke(Component c, ComponentCall call)
    {
        try
        {
            switch (call)
            {
                case ComponentCall.Create: c.OnCreate(); break;
                case ComponentCall.Enable: c.OnEnable(); break;
                case ComponentCall.Disable: c.OnDisable(); break;
                case ComponentCall.Start: c.OnStart(); break;
                case ComponentCall.Destroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(c.GameObject.EngineRef, $"{c} {call}", e);
        }
    }

    private static void Guard(Component c, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { ReportException(c.GameObject.EngineRef, $"{c} {what}", e); }
    }

    /// <summary>An exception inside game code: logged at error level; the frame goes on.</summary>
    internal static void ReportException(Engine? engine, string where, Exception e)
    {
        if (engine is null) { Console.Error.WriteLine($"error: {where}: {e}"); return; }
        engine.Log.Error($"{where}: {e.GetType().Name}: {e.Message}");
        if (engine.Options.RethrowExceptions) throw new TargetInvocationExceptionWrapper(where, e);
    }
}
