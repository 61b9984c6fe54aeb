using System.Numerics;

namespace GunSim.Platform;

/// <summary>How a headless game host is made.</summary>
public sealed class HostOptions
{
    /// <summary>Seed of the random numbers (default 1, so runs repeat).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Folder of the preferences file (default: a fresh temporary folder).</summary>
    public string? PreferencesFolder { get; init; }

    /// <summary>Scene loaded before the host returns (name), or null for none.</summary>
    public string? StartScene { get; init; }

    /// <summary>Content folder with "build.json" (default: "scenes" beside the program).</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Scenes made by code, registered after the content's (they may add names to the build list).</summary>
    public IReadOnlyDictionary<string, ISceneSource>? CodeScenes { get; init; }

    /// <summary>Screen size the UI lays out for.</summary>
    public Vector2 ScreenSize { get; init; } = new(1280, 720);

    /// <summary>Whether log lines also go to standard error.</summary>
    public bool EchoLog { get; init; }
}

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
        engine.Haptics.Pulsed += (k, t) => HapticPulses.Add(new HapticPulse(k, t));
        engine.UrlOpened += u => OpenedUrls.Add(u);
    }

    /// <summary>Makes a headless host; with a start scene, one frame is stepped so that scene is running.</summary>
    public static GameHost CreateHeadless(HostOptions? options = null)
    {
        options ??= new HostOptions();
        bool ownsFolder = options.PreferencesFolder is null;
        var prefs = options.PreferencesFolder ?? Path.Combine(Path.GetTempPath(), "gunsim-host-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new NullBackend(), new EngineOptions
        {
            Seed = options.Seed,
            PreferencesFolder = prefs,
            LogFolder = null,
            LogToStandardError = options.EchoLog,
            ContentFolder = options.ContentFolder ?? Path.Combine(AppContext.BaseDirectory, "scenes"),
        });
        engine.Screen.Width = (int)options.ScreenSize.X;
        engine.Screen.Height = (int)options.ScreenSize.Y;
        var host = new GameHost(engine, new HostInput(engine.Input)) { _ownsPreferencesFolder = ownsFolder };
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
        if (options.StartScene is { } start)
        {
            engine.Scenes.LoadScene(start);
            host.Step();
        }
        return host;
    }

    /// <summary>The engine being driven.</summary>
    public Engine Engine { get; }

    /// <summary>Input injection.</summary>
    public HostInput Input { get; }

    /// <summary>Every log line written.</summary>
    public List<LogLine> Logs { get; } = new();

    /// <summary>Every sound started.</summary>
    public List<SoundPlay> Sounds { get; } = new();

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

/// <summary>A haptic pulse the game gave.</summary>
public readonly record struct HapticPulse(HapticKind Kind, double RealTime);

/// <summary>Input injection for the test host; each change is seen from the next step on.</summary>
public sealed class HostInput
{
    private readonly InputState _state;

    internal HostInput(InputState state) => _state = state;

    /// <summary>Presses the pointer (mouse button, finger 0) at a screen position.</summary>
    public void PointerDown(Vector2 position)
    {
        _state.SetPointerPosition(position);
        _state.SetPointerButton(true);
    }

    /// <summary>Moves the pointer.</summary>
    public void PointerMove(Vector2 position) => _state.SetPointerPosition(position);

    /// <summary>Releases the pointer.</summary>
    public void PointerUp() => _state.SetPointerButton(false);

    /// <summary>Presses a key.</summary>
    public void KeyDown(Key key) => _state.SetKey(key, true);

    /// <summary>Releases a key.</summary>
    public void KeyUp(Key key) => _state.SetKey(key, false);

    /// <summary>Holds or releases a virtual button ("Fire1", "Jump", ...).</summary>
    public void SetButton(string name, bool held) => _state.SetVirtualButton(name, held);

    /// <summary>Sets the accelerometer vector.</summary>
    public void SetAcceleration(Vector3 value) => _state.RawAcceleration = value;

    /// <summary>Sets a raw axis value ("Horizontal", "Mouse X", ...).</summary>
    public void SetAxis(string name, float value) => _state.SetRawAxis(name, value);
}
