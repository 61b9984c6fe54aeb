using System.Runtime.InteropServices;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>Runs the game: in a window with sound, or headless. Owns the main loop and its real-time clock.</summary>
public static class DesktopApp
{
    /// <summary>Title of the window.</summary>
    public const string Title = "GunSim";

    /// <summary>Runs the game with the options; returns the process exit code.</summary>
    public static int Run(LaunchOptions options, string contentFolder)
    {
        if (options.DumpSounds is { } dumpFolder) return DumpSounds(dumpFolder, contentFolder);
        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("GunSim: no display is available (DISPLAY and WAYLAND_DISPLAY are unset); use --headless to run without a window");
            return 1;
        }
        if (options.Screenshot is { } shot && StartChecks.ScreenshotProblem(shot) is { } shotProblem)
        {
            Console.Error.WriteLine($"GunSim: cannot write the screenshot to {shot}: {shotProblem}");
            return 1;
        }
        StartTimeline.Mark("options checked");
        if (!options.Headless) return RunWindow(options, contentFolder);
        var engine = new Engine(new NullBackend(), new EngineOptions { Seed = options.Seed, ContentFolder = contentFolder });
        var (exit, startWatch) = LoadContent(engine, options, contentFolder);
        if (exit is { } code) return code;
        using var signals = new QuitSignals(engine);
        return RunHeadless(engine, options, startWatch!);
    }

    /// <summary>Reads the content, applies the settings and asks for the start scene; an exit code when the
    /// command line asked for a scene that does not exist.</summary>
    private static (int? Exit, StartWatch? Watch) LoadContent(Engine engine, LaunchOptions options, string contentFolder)
    {
        if (Directory.Exists(contentFolder)) Content.Load(engine, contentFolder);
        else engine.Log.Error($"The content folder {contentFolder} is missing; only the platform test scene is available");
        TestScene.Register(engine);
        DesktopSettings.Apply(engine, options);
        StartTimeline.Mark("content loaded");
        string start;
        if (options.Scene is { } asked)
        {
            // A scene asked for by name must exist: starting another one instead would hide the mistake.
            if (StartChecks.ResolveScene(asked, engine.Scenes.BuildList, engine.Scenes.Contains, out var sceneProblem) is not { } found)
            {
                Console.Error.WriteLine($"GunSim: {sceneProblem}");
                return (CommandLine.UsageExitCode, null);
            }
            start = found;
        }
        else
        {
            start = engine.Scenes.StartSceneName ?? TestScene.Name;
            if (!engine.Scenes.Contains(start))
            {
                engine.Log.Error($"The start scene '{start}' cannot be loaded; starting the platform test scene \"{TestScene.Name}\" instead");
                start = TestScene.Name;
            }
        }
        // Watched from the request on: a scene file's faults are found when its load is asked for.
        var startWatch = new StartWatch(engine, start);
        engine.Scenes.LoadScene(start);
        StartTimeline.Mark("start scene read and checked");
        return (null, startWatch);
    }

    // Ctrl+C, a terminal closing and a system shutdown all end the game through its quit calls, which save.
    private sealed class QuitSignals : IDisposable
    {
        private readonly PosixSignalRegistration _term, _hangUp;
        private readonly ConsoleCancelEventHandler _cancel;

        public QuitSignals(Engine engine)
        {
            _cancel = (_, e) => { e.Cancel = true; engine.RequestQuit(); };
            Console.CancelKeyPress += _cancel;
            _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; engine.RequestQuit(); });
            _hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => { c.Cancel = true; engine.RequestQuit(); });
        }

        public void Dispose()
        {
            Console.CancelKeyPress -= _cancel;
            _term.Dispose();
            _hangUp.Dispose();
        }
    }

    // The start scene must really start: one that fails to build ends the run with its reason instead of an
    // empty window that exits 0.
    private sealed class StartWatch
    {
        private readonly Engine _engine;
        private readonly string _start;
        private string? _reason;  // the load's own error line, already printed

        public StartWatch(Engine engine, string start)
        {
            _engine = engine;
            _start = start;
            engine.Log.Written += Listen;
        }

        private void Listen(LogLine line)
        {
            if (line.Level == LogLevel.Error && line.Text.StartsWith($"Scene '{_start}' couldn't be loaded", StringComparison.Ordinal))
                _reason ??= line.Text;
        }

        /// <summary>After the first frame: whether the start scene failed, printing why.</summary>
        public bool Failed()
        {
            _engine.Log.Written -= Listen;
            if (_engine.Scenes.ActiveSceneName == _start) return false;
            Console.Error.WriteLine(_reason is null
                ? $"GunSim: the start scene '{_start}' did not start"
                : $"GunSim: the start scene '{_start}' did not start (the error above says why)");
            return true;
        }
    }

    private static int DumpSounds(string folder, string contentFolder)
    {
        // Loading the content registers the game's sounds; no window or device is needed.
        var engine = new Engine(new NullBackend(), new EngineOptions { ContentFolder = contentFolder });
        engine.Log.Written += line => { if (line.Level == LogLevel.Error) Console.Error.WriteLine(line.Text); };
        if (!Directory.Exists(contentFolder) || !Content.Load(engine, contentFolder))
        {
            Console.Error.WriteLine($"GunSim: the content folder {contentFolder} cannot be loaded, so there are no sounds to write");
            return 1;
        }
        try
        {
            int files = WavFile.DumpLibrary(folder);
            Console.WriteLine($"GunSim: wrote {files} WAV files ({SoundLibrary.Names.Count} sounds) to {folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"GunSim: the sounds cannot be written to {folder}: {e.Message}");
            return 1;
        }
    }

    private static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    private static int RunHeadless(Engine engine, LaunchOptions options, StartWatch startWatch)
    {
        var stats = new FrameStats();
        double last = engine.RealClock.Now;
        for (long frame = 0; options.Frames == 0 || frame < options.Frames; frame++)
        {
            double dt;
            if (options.Frames > 0) dt = 1.0 / 60.0; // a counted run goes as fast as it can on a steady clock
            else
            {
                // Real time, held to the target rate by sleeping out the rest of the frame.
                double target = engine.TargetFrameRate > 0 ? 1.0 / engine.TargetFrameRate : 1.0 / 60.0;
                double wait = last + target - engine.RealClock.Now;
                if (wait > 0.001) engine.RealClock.Sleep((int)(wait * 1000.0));
                double now = engine.RealClock.Now;
                dt = now - last;
                last = now;
            }
            long t0 = Stopwatch.GetTimestamp();
            stats.BeginFrame();
            SafeFrame(engine, dt);
            stats.EndFrame((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency, 0);
            if (frame == 0 && startWatch.Failed()) { engine.Quit(); return 1; }
            if (engine.QuitRequested) break;
        }
        engine.Quit();
        if (options.Stats) Console.WriteLine(stats.Summary("headless"));
        return 0;
    }

    private static int RunWindow(LaunchOptions options, string contentFolder)
    {
        // The window takes the longest part of a start, inside the window library and OpenGL, so everything that
        // needs no GL context runs beside it: the engine and the content on a worker, the library's images with
        // their mipmap levels and the font's atlas on further workers. GL calls stay on this thread, which does
        // only what must come before the window (the worker's start, whether the display answers) and opens it.
        var backend = new DesktopBackend { NoFrameCap = options.NoFrameCap, ReuseStillFrames = !options.RedrawStill, ReuseSettledDraws = !options.RedrawSettled, LeaveOut = options.LeaveOut };
        var content = new ContentWorker(() =>
        {
            // A windowed start only, so a quick --help or headless run does not replace the profile the next one plays.
            JitProfile.Start();
            // Drawing the library's images takes about a second of CPU over all cores, beside the window opening:
            // a later start reads what this build drew before.
            string build = FileImageStore.BuildOf(AppContext.BaseDirectory);
            ImageLibrary.Store = new FileImageStore(Path.Combine(UserFolders.Cache, "images"), build);
            InputFeeder.Prepare();
            var made = new Engine(backend, new EngineOptions { Seed = options.Seed, ContentFolder = contentFolder });
            NativeMessages.RouteTo(made.Log);
            // The console's writer is made on its first use; here, not in the main thread's first log line.
            _ = Console.Error;
            StartTimeline.Mark("engine made");
            UiFont.Prepare();
            var loaded = LoadContent(made, options, contentFolder);
            if (loaded.Exit is null)
            {
                // After the content: the game's own images and sounds are registered by then. The start scene's
                // sounds are synthesised on workers too, so its build in the first frame finds them made.
                TextureCache.Prepare();
                PrepareSounds(made.Scenes.PendingSounds());
            }
            var launch = loaded.Exit is null
                ? LaunchPicture.Read(Path.Combine(UserFolders.Cache, "launch"), LaunchPicture.MadeFrom(build, contentFolder, options.Scene))
                : null;
            return new ContentReady(made, loaded.Exit, loaded.Watch, launch);
        });
        // The window library crashes the process on a display that is named but does not answer. The asking
        // connection stays open until the window is: closed before, it could be the server's last client.
        IntPtr probe = IntPtr.Zero;
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display
            && OperatingSystem.IsLinux() && !StartChecks.XDisplayAnswers(display, out probe))
        {
            Console.Error.WriteLine($"GunSim: the display '{display}' does not answer; use --headless to run without a window");
            return 1;
        }
        StartTimeline.Mark("display answers");
        // A scene asked for by name is checked before any window opens: a mistyped name only prints the list.
        if (options.Scene is not null && content.Join().Exit is { } badScene)
        {
            StartChecks.CloseDisplay(probe);
            return badScene;
        }

        // Multisampling is asked for by the command line or guessed from the machine here; the stored setting,
        // read with the engine, can only turn it off (below), or, on a software OpenGL, reopen the window with it.
        bool softwareGuess = GlRenderer.LikelySoftware();
        bool msaa = options.Msaa || (!options.NoMsaa && !softwareGuess);
        bool opened = OpenWindow(msaa, options.NoFrameCap);
        StartChecks.CloseDisplay(probe);
        if (!opened) return 1;
        string renderer = GlRenderer.Name();
        bool software = GlRenderer.IsSoftware(renderer);
        var (engine, exit, startWatchOrNull, launch) = content.Join();
        StartTimeline.Mark("content joined");
        if (exit is { } code)
        {
            Raylib.CloseWindow();
            return code;
        }
        var startWatch = startWatchOrNull!;
        bool wanted = DesktopSettings.WantsMsaa(engine, options, softwareGuess);
        if (wanted && !msaa)
        {
            engine.Log.Info("Multisampling is on in the settings: the window opens again with it");
            Raylib.CloseWindow();
            if (!OpenWindow(msaa = true, options.NoFrameCap)) return 1;
        }
        bool multisampled = msaa;
        if (software && !options.Msaa && !options.NoMsaa && !engine.Prefs.HasKey(DesktopSettings.MsaaKey))
        {
            // The guess before the window missed it: multisampled rasterising stays off from here on.
            if (msaa) GlRenderer.DisableMultisampling();
            multisampled = false;
            engine.Log.Info($"Software OpenGL ({renderer}): multisampling is off (--msaa turns it on)");
        }
        else if (msaa && !wanted)
        {
            GlRenderer.DisableMultisampling();
            multisampled = false;
        }
        backend.MultisampledDrawing = multisampled;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 270);
        using var signals = new QuitSignals(engine);
        // Every later load too: a menu's background load then finds its weapon's sounds made, or under way.
        engine.Scenes.LoadRequested += _ => PrepareSounds(engine.Scenes.PendingSounds());
        if (engine.Screen.Fullscreen) ToggleFullscreen(engine, backend, true);
        // Where the window draws without multisampling (the copy is the window's own bytes), the last start's first
        // frame is shown while this one's is made; that frame is then kept for the next start.
        if (!multisampled && launch is not null)
        {
            backend.Launch = launch;
            if (launch.Show(GlRenderer.Describe(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight()))
                StartTimeline.Presented("first picture on screen: the first frame kept by the last start");
        }
        backend.Load();
        var stats = new FrameStats();
        bool hadFocus = false, wasPaused = false, started = false;
        double last = engine.RealClock.Now;
        long frames = 0;
        try
        {
            while (true)
            {
                if (Raylib.WindowShouldClose()) break;
                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                {
                    ToggleFullscreen(engine, backend);
                    DesktopSettings.Remember(engine);
                }
                // An 'm' typed into a text field is text, not the mute key.
                if (Raylib.IsKeyPressed(KeyboardKey.M) && !engine.UI.Typing)
                {
                    engine.Audio.Muted = !engine.Audio.Muted;
                    DesktopSettings.Remember(engine);
                }
                if (engine.Screen.Fullscreen != Raylib.IsWindowFullscreen()) ToggleFullscreen(engine, backend, engine.Screen.Fullscreen);

                // Minimised, or focus lost after having had it (a bare X server may never give focus).
                bool focused = Raylib.IsWindowFocused();
                hadFocus |= focused;
                bool paused = Raylib.IsWindowMinimized() || (hadFocus && !focused);
                if (paused != engine.Paused)
                {
                    // Only on a change: the pause call walks every component.
                    engine.Log.Info(paused ? "Paused (window minimised or in the background)" : "Resumed");
                    engine.SetPaused(paused);
                }
                if (paused)
                {
                    wasPaused = true;
                    // No frame runs to hand the voices over: the device holds them, silent, as the game is.
                    backend.MixAudio(engine.Audio, held: true);
                    if (Raylib.IsWindowMinimized()) { Raylib.BeginDrawing(); Raylib.EndDrawing(); }
                    else
                    {
                        backend.BeginFrameTiming();
                        engine.Redraw();
                    }
                    Raylib.WaitTime(0.05);
                    // Paused still ends on a quit request (a signal, Ctrl+C), and a counted run still ends.
                    if (engine.QuitRequested || (options.Frames > 0 && ++frames >= options.Frames)) break;
                    continue;
                }

                double now = engine.RealClock.Now;
                double dt = now - last;
                last = now;
                if (wasPaused)
                {
                    // The clocks go on from where they stopped, not by the time spent paused.
                    dt = 1.0 / Math.Max(30, engine.Screen.RefreshRate);
                    wasPaused = false;
                }
                dt = Math.Clamp(dt, MinFrameDelta, 0.5);
                // The first frame starts the clocks: the moment spent reaching it is start-up, not play, and one
                // fixed step makes the first picture the same at every start (the kept first frame is checked
                // against it, and a launch screen's spinner is drawn from the clock).
                if (!started) dt = MinFrameDelta;

                backend.BeginFrameTiming();
                frames++;
                bool lastFrame = options.Frames > 0 && frames >= options.Frames;
                if (lastFrame && options.Screenshot is not null) backend.PendingScreenshot = options.Screenshot;
                stats.BeginFrame();
                SafeFrame(engine, dt);
                if (!started)
                {
                    // Once, after the first frame that ran (a window that starts minimised counts its waits too).
                    started = true;
                    StartTimeline.Presented("first frame presented");
                    backend.OpenAudio();
                    StartTimeline.Print(Console.Out);
                    if (startWatch.Failed()) return 1;
                    backend.Launch?.KeepDrawn(engine.Log);
                    backend.Launch = null;
                }
                // The screenshot's read-back and PNG encoding are not frame cost.
                if (!(lastFrame && options.Screenshot is not null)) stats.EndFrame(backend.LastFrameCpuMs, backend.LastRenderCpuMs);
                if (lastFrame || engine.QuitRequested) break;
            }
            if (options.Screenshot is not null && !backend.ScreenshotSaved)
            {
                backend.PendingScreenshot = options.Screenshot;
                backend.BeginFrameTiming();
                engine.Redraw();
            }
        }
        finally
        {
            engine.Quit();
            backend.Unload();
            Raylib.CloseWindow();
        }
        if (options.Stats) Console.WriteLine(stats.Summary($"window {engine.Screen.Width}x{engine.Screen.Height}, {backend.LastDrawCalls} mesh draws, {backend.ReusedFrames} still frames shown from a copy, {backend.SettledFrames} frames laying settled draws back"));
        return options.Screenshot is not null && !backend.ScreenshotSaved ? 1 : 0;
    }

    // The shortest step a frame's clocks take: zero would make rates and divisions by the step meaningless.
    private const double MinFrameDelta = 1e-5;

    // The content's worker: a thread of its own, started in about a millisecond (the first pool task took 4-6 ms of
    // this thread before the window, the pool starting on it); its result, or its exception, is handed over at the join.
    private sealed class ContentWorker
    {
        private readonly Func<ContentReady> _work;
        private readonly Thread _thread;
        private ContentReady? _result;
        private ExceptionDispatchInfo? _error;

        public ContentWorker(Func<ContentReady> work)
        {
            _work = work;
            _thread = new Thread(Run) { IsBackground = true, Name = "content" };
            _thread.Start();
        }

        private void Run()
        {
            try { _result = _work(); }
            catch (Exception e) { _error = ExceptionDispatchInfo.Capture(e); }
        }

        public ContentReady Join()
        {
            _thread.Join();
            _error?.Throw();
            return _result!;
        }
    }

    private sealed record ContentReady(Engine Engine, int? Exit, StartWatch? Watch, LaunchPicture? Launch);

    // Each sound (and each take of it) on a worker of its own; the library makes a sound once, so the scene's
    // build takes a finished one or waits for the one under way.
    private static void PrepareSounds(IReadOnlyList<string> sounds)
    {
        if (sounds.Count == 0) return;
        var done = Task.Run(() => Parallel.ForEach(sounds, name =>
        {
            try { SoundLibrary.Get(name); }
            catch (Exception e) { DesktopLog.Log?.WriteToFileOnly($"sound '{name}' could not be made ahead: {e.Message}"); }
        }));
        if (StartTimeline.Enabled) done.ContinueWith(static _ => StartTimeline.Mark("start scene's sounds synthesised (worker)"), TaskScheduler.Default);
    }

    private static bool OpenWindow(bool msaa, bool noFrameCap)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        // Synced from the start, as the engine's screen starts (ApplyPacing follows the game's own setting).
        if (!noFrameCap) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        StartTimeline.Mark("window opening");
        Raylib.InitWindow(1280, 720, Title);
        StartTimeline.Mark("window open");
        if (Raylib.IsWindowReady()) return true;
        Console.Error.WriteLine("GunSim: the window could not be opened (no usable display or OpenGL 3.3); use --headless to run without a window");
        return false;
    }

    private static void SafeFrame(Engine engine, double dt)
    {
#if DEBUG
        engine.Frame(dt);
#else
        // The engine already reports component exceptions; this catches anything past them so the game goes on.
        try { engine.Frame(dt); }
        catch (Exception e) { engine.Log.Error($"frame {engine.FrameCount}: {e.GetType().Name}: {e.Message}"); }
#endif
    }

    private static void ToggleFullscreen(Engine engine, DesktopBackend backend, bool? want = null)
    {
        bool target = want ?? !Raylib.IsWindowFullscreen();
        if (target != Raylib.IsWindowFullscreen())
        {
            if (target)
            {
                int m = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            }
            Raylib.ToggleFullscreen();
            if (!target) Raylib.SetWindowSize(1280, 720);
        }
        engine.Screen.Fullscreen = Raylib.IsWindowFullscreen();
        backend.ScreenChanged();
    }
}

/// <summary>Average CPU time and managed allocation per frame, over the frames after a warm-up.</summary>
internal sealed class FrameStats
{
    private const int WarmUp = 30;
    private int _frames;
    private int _counted;
    private double _cpuMs, _maxMs, _renderMs;
    private long _allocStart = -1, _allocEnd;
    // Wall time from the end of the warm-up to the last counted frame: the frame rate actually reached,
    // which is what a slow GPU (or software rasteriser) shows, however little CPU the frame takes.
    private long _wallStart, _wallEnd;

    public void BeginFrame()
    {
        if (_frames == WarmUp) _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame(double cpuMs, double renderMs)
    {
        _frames++;
        if (_frames == WarmUp) _wallStart = Stopwatch.GetTimestamp();
        if (_frames <= WarmUp) return;
        _wallEnd = Stopwatch.GetTimestamp();
        _counted++;
        _cpuMs += cpuMs;
        _renderMs += renderMs;
        _maxMs = Math.Max(_maxMs, cpuMs);
        _allocEnd = GC.GetAllocatedBytesForCurrentThread();
    }

    public string Summary(string what)
    {
        if (_counted == 0) return $"stats ({what}): too few frames ({_frames}) to measure; run at least {WarmUp + 1}";
        long total = _allocStart < 0 ? 0 : _allocEnd - _allocStart;
        double periodMs = (_wallEnd - _wallStart) * 1000.0 / Stopwatch.Frequency / _counted;
        // The total as well: a one-off allocation would round away in the average.
        return $"stats ({what}): {_counted} frames after {WarmUp} warm-up, CPU {_cpuMs / _counted:F3} ms/frame average ({_renderMs / _counted:F3} of it drawing), {_maxMs:F3} ms worst, {periodMs:F2} ms/frame wall ({1000.0 / periodMs:F0} fps), {total / (double)_counted:F0} bytes allocated/frame ({total} in all)";
    }
}
