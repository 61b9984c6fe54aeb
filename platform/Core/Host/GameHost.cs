using System.Numerics;

namespace GunSim.Platform.Host;

/// <summary>
/// Runs the game with no window, no audio device and a clock that only <see cref="Step()"/> moves; injects input
/// and records what the game did. Tests and outside suites drive the game through it.
/// </summary>
public sealed class GameHost : IDisposable
{
    private GameHost(Engine engine, HostInput input)
    {
        Engine = engine;
        Input = input;
        Logs.AddRange(engine.Log.UnheardLines);
        engine.Log.Written += l => Logs.Add(l);
        engine.Audio.Played += s => Sounds.Add(s);
        engine.Audio.Stopped += s => SoundStops.Add(s);
        engine.Scenes.LoadRequested += r => SceneLoads.Add(r);
        engine.Physics.ForceAdded += f => Forces.Add(f);
        engine.Haptics.Pulsed += (k, t) => HapticPulses.Add(new HapticPulse(k, t));
        engine.UrlOpened += u => OpenedUrls.Add(u);
    }

    /// <summary>Makes a headless host; with a start scene, one frame is stepped so that scene is running.</summary>
    public static GameHost CreateHeadless(HostOptions? options = null)
    {
        options ??= new HostOptions();
        bool ownsFolder = options.PreferencesFolder is null;
        var prefs = options.PreferencesFolder ?? Path.Combine(Path.GetTempPath(), "gunsim-host-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(options.Backend ?? new NullBackend(), new EngineOptions
        {
            Seed = options.Seed,
            PreferencesFolder = prefs,
            LogFolder = null,
            LogToStandardError = options.EchoLog,
            ContentFolder = options.ContentFolder ?? Path.Combine(AppContext.BaseDirectory, "scenes"),
        });
        engine.Screen.Width = (int)options.ScreenSize.X;
        engine.Screen.Height = (int)options.ScreenSize.Y;
        engine.LocalClock.Set(new DateTime(2026, 1, 1, 12, 0, 0));
        var realClock = new VirtualRealTimeClock();
        engine.RealClock = realClock;
        engine.Screen.VSyncCount = options.VSyncCount;
        engine.Screen.RefreshRate = options.RefreshRate;
        engine.Ads.AdsOff = options.AdsOff;
        var host = new GameHost(engine, new HostInput(engine.Input)) { _ownsPreferencesFolder = ownsFolder, RealClock = realClock };
        if (Directory.Exists(engine.Options.ContentFolder)) Content.Load(engine, engine.Options.ContentFolder);
        if (options.CodeScenes is { } code)
        {
            var list = engine.Scenes.BuildList.ToList();
            foreach (var (name, source) in code)
            {
                if (!list.Contains(name)) list.Add(name);
                engine.Scenes.Register(name, source);
            }
            engine.Scenes.SetBuildList(list);
        }
        options.Setup?.Invoke(host);
        if (options.StartScene is { } start)
        {
            engine.Scenes.LoadScene(start);
            host.Step();
        }
        else if (options.StartBuildIndex is { } index)
        {
            engine.Scenes.LoadScene(index);
            host.Step();
        }
        return host;
    }

    /// <summary>The engine being driven.</summary>
    public Engine Engine { get; }

    /// <summary>Input injection.</summary>
    public HostInput Input { get; }

    /// <summary>The virtual real-time clock: moved by each step, each sleep (recorded) and a tick per read.</summary>
    public VirtualRealTimeClock RealClock { get; private init; } = null!;

    /// <summary>The advertising SDK: script outcomes, read what was requested, close or click the open advert.</summary>
    public AdNetwork Ads => Engine.Ads;

    /// <summary>The consent SDK: set the region and errors, choose on the open form.</summary>
    public ConsentService Consent => Engine.Consent;

    /// <summary>Every log line written.</summary>
    public List<LogLine> Logs { get; } = new();

    /// <summary>Every sound started.</summary>
    public List<SoundPlay> Sounds { get; } = new();

    /// <summary>Every source stopped.</summary>
    public List<SoundStop> SoundStops { get; } = new();

    /// <summary>Every scene-load request (by name or index, immediate or background, known or not).</summary>
    public List<SceneLoadRequest> SceneLoads { get; } = new();

    /// <summary>The latest forces and torques added to physics bodies (the last 1024; firing games add many).</summary>
    public HostRecord<BodyForce> Forces { get; } = new(1024);

    /// <summary>Every haptic pulse.</summary>
    public List<HapticPulse> HapticPulses { get; } = new();

    /// <summary>Every web address handed to the browser.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>The running scene's name.</summary>
    public string ActiveSceneName => Engine.Scenes.ActiveSceneName;

    /// <summary>Requests a scene load by name (it takes effect in the next step).</summary>
    public void LoadScene(string name) => Engine.Scenes.LoadScene(name);

    /// <summary>Requests a scene load by build index.</summary>
    public void LoadScene(int buildIndex) => Engine.Scenes.LoadScene(buildIndex);

    /// <summary>The local date and time the game sees; held at 2026-01-01 12:00 until a test sets it.</summary>
    public LocalClock Clock => Engine.LocalClock;

    /// <summary>Runs one frame of 1/60 s of real time.</summary>
    public void Step() => Step(1, 1.0 / 60.0);

    /// <summary>Runs whole frames, each with the same real-time delta.</summary>
    public void Step(int frames, double dt = 1.0 / 60.0)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(dt);
    }

    /// <summary>Steps frames until a condition holds (at most maxFrames); returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, double dt = 1.0 / 60.0)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Frame(dt);
        }
        return condition();
    }

    /// <summary>The first live component of a type in the running scenes, or null.</summary>
    public T? Find<T>() where T : class
    {
        Engine.Current = Engine;
        return Engine.Scenes.FindComponent<T>();
    }

    /// <summary>The first live, active object of that name, or null.</summary>
    public GameObject? FindObject(string name)
    {
        Engine.Current = Engine;
        return Engine.Scenes.FindObject(name);
    }

    /// <summary>Quits: components get the quit call and the preferences are saved.</summary>
    public void Dispose()
    {
        Engine.Current = Engine;
        Engine.Quit();
        // A folder the host made for itself goes with it; a folder the caller named is theirs to keep.
        if (_ownsPreferencesFolder)
        {
            try { Directory.Delete(Engine.Prefs.Folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private bool _ownsPreferencesFolder;
}
