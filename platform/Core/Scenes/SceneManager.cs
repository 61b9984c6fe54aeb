namespace GunSim.Platform.Scenes;

/// <summary>
/// The build list and scene loading: at once (at the next frame boundary) or in the background.
/// Unknown scenes are logged at error level and change nothing.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<string> _buildList = new();
    private readonly Dictionary<string, ISceneSource> _sources = new(StringComparer.Ordinal);
    private readonly List<GameObject> _survivors = new();
    private Scene _active;
    private PendingLoad? _pending;
    private int _stepsPerFrame = 6;

    private sealed class PendingLoad
    {
        public required string Name;
        public required int Index;
        public required ISceneBuild Build;
        public required Scene Staging;
        public SceneLoadHandle? Handle;
        public int Done;
        public long ReadyFrame = -1;
        public long RequestFrame;
    }

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        _active = new Scene("", -1);
    }

    internal Scene ActiveSceneInternal => _active;

    /// <summary>The scene under construction while a build step runs, else null.</summary>
    internal Scene? BuildTarget { get; private set; }

    internal Scene TargetSceneForNewObjects => BuildTarget ?? _active;

    /// <summary>The active scene's name ("" before the first load).</summary>
    public string ActiveSceneName => _active.Name;

    /// <summary>The active scene.</summary>
    public Scene ActiveScene => _active;

    /// <summary>Scene names by build index.</summary>
    public IReadOnlyList<string> BuildList => _buildList;

    /// <summary>The scene the game starts in, as the content names it (a scene name, or a build index as digits);
    /// null when the content names none.</summary>
    public string? StartScene { get; set; }

    /// <summary>The name of the start scene, resolving a build index; null when none is named or it is out of range.</summary>
    public string? StartSceneName =>
        StartScene is null ? null
        : int.TryParse(StartScene, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i)
            ? (i < _buildList.Count ? _buildList[i] : null)
            : StartScene;

    /// <summary>How many build steps a background load does per frame.</summary>
    public int BackgroundStepsPerFrame { get => _stepsPerFrame; set => _stepsPerFrame = Math.Max(1, value); }

    /// <summary>Replaces the build list (index = place).</summary>
    public void SetBuildList(IEnumerable<string> names)
    {
        _buildList.Clear();
        _buildList.AddRange(names);
    }

    /// <summary>Registers how a scene is built; a scene loads only if it is also in the build list.</summary>
    public void Register(string name, ISceneSource source) => _sources[name] = source;

    /// <summary>How a registered scene is built, or null.</summary>
    internal ISceneSource? SourceOf(string name) => _sources.GetValueOrDefault(name);

    /// <summary>Whether a scene of that name can be loaded.</summary>
    public bool Contains(string name) => _buildList.Contains(name) && _sources.ContainsKey(name);

    /// <summary>Raised for every load request, known or not (the test host records these).</summary>
    public event Action<SceneLoadRequest>? LoadRequested;

    /// <summary>Loads a scene by name; it replaces the current one at the next frame boundary.</summary>
    public void LoadScene(string name) => Report(name, null, false, Request(name, async: false, out _));

    /// <summary>Loads a scene by build index.</summary>
    public void LoadScene(int buildIndex) =>
        Report(null, buildIndex, false, NameOf(buildIndex) is { } name && Request(name, async: false, out _));

    /// <summary>Starts a background load by name; null (and an error line) for an unknown scene.</summary>
    public SceneLoadHandle? LoadSceneAsync(string name)
    {
        Report(name, null, true, Request(name, async: true, out var handle));
        return handle;
    }

    /// <summary>Starts a background load by build index.</summary>
    public SceneLoadHandle? LoadSceneAsync(int buildIndex)
    {
        SceneLoadHandle? handle = null;
        Report(null, buildIndex, true, NameOf(buildIndex) is { } name && Request(name, async: true, out handle));
        return handle;
    }

    private void Report(string? name, int? index, bool background, bool known) =>
        LoadRequested?.Invoke(new SceneLoadRequest(name, index, background, known, _engine.Time.FrameCount));

    private string? NameOf(int index)
    {
        if (index >= 0 && index < _buildList.Count) return _buildList[index];
        _engine.Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list (0 to {_buildList.Count - 1})");
        return null;
    }

    // Whether the request was taken (a known scene whose plan could be made); the handle of a background one.
    private bool Request(string name, bool async, out SceneLoadHandle? handle)
    {
        handle = null;
        int index = _buildList.IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build list");
            return false;
        }
        if (!_sources.TryGetValue(name, out var source))
        {
            _engine.Log.Error($"Scene '{name}' couldn't be loaded because it is in the build list but has no scene file ({name}.json)");
            return false;
        }
        ISceneBuild build;
        try
        {
            build = source.Plan();
        }
        catch (SceneDefinitionException e)
        {
            _engine.Log.Error($"Scene '{name}' couldn't be loaded: {e.Message}");
            return false;
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Scene '{name}' couldn't be loaded: {e.GetType().Name}: {e.Message}");
            return false;
        }
        var staging = new Scene(name, index);
        handle = async ? new SceneLoadHandle(name) : null;
        _pending = new PendingLoad
        {
            Name = name, Index = index, Build = build, Staging = staging, Handle = handle,
            RequestFrame = _engine.Time.FrameCount,
        };
        return true;
    }

    /// <summary>The sounds the scene load asked for names (none when no load waits or its scene is built in
    /// code): a host may synthesise them ahead, on other threads, before the build reaches them.</summary>
    public IReadOnlyList<string> PendingSounds() => _pending?.Build is ScenePlan plan ? plan.Sounds.ToArray() : [];

    /// <summary>Frame step 3: background work, then the replacement when it is due.</summary>
    internal void ApplyPending()
    {
        var p = _pending;
        if (p is null) return;
        if (p.Handle is null)
        {
            if (!BuildSteps(p, int.MaxValue)) return;
            Replace(p);
            return;
        }
        if (p.ReadyFrame >= 0)
        {
            Replace(p);
            return;
        }
        if (!BuildSteps(p, _stepsPerFrame)) return;
        float progress = p.Build.TotalSteps == 0 ? 0.9f : 0.9f * Math.Min(p.Done, p.Build.TotalSteps) / p.Build.TotalSteps;
        p.Handle.Progress = Math.Max(p.Handle.Progress, progress);
        if (p.Done >= p.Build.TotalSteps) p.ReadyFrame = _engine.Time.FrameCount;
    }

    private bool BuildSteps(PendingLoad p, int maxSteps)
    {
        try
        {
            for (int i = 0; i < maxSteps && p.Done < p.Build.TotalSteps; i++)
            {
                BuildTarget = p.Staging;
                try { p.Build.Step(p.Staging); }
                finally { BuildTarget = null; }
                p.Done++;
            }
            return true;
        }
        catch (Exception e)
        {
            // The staged objects were never alive; dropping them leaves the running scene as it was.
            string why = e is SceneDefinitionException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            _engine.Log.Error($"Scene '{p.Name}' couldn't be loaded: {why}");
            if (p.Handle is not null) p.Handle.Failed = true;
            if (_pending == p) _pending = null;
            return false;
        }
    }

    private void Replace(PendingLoad p)
    {
        _pending = null;
        var old = _active;
        foreach (var root in old.RootObjects.ToArray())
            if (!root.SurvivesLoads) _engine.Lifecycle.DestroyNow(root);
        _engine.Sequences.StopNotSurviving();
        _engine.DelayedCalls.DropDead();
        _engine.UI.OnSceneReplaced();
        _engine.Physics.OnSceneReplaced();
        _engine.Audio.OnSceneReplaced();
        _active = p.Staging;
        foreach (var s in _survivors)
            if (s.IsAlive && !s.DestroyRequested) s.Scene = _active;
        if (p.Handle is not null)
        {
            p.Handle.Progress = 1f;
            p.Handle.IsDone = true;
        }
        foreach (var root in _active.RootObjects.ToArray()) root.EngineRef = _engine;
        foreach (var root in _active.RootObjects.ToArray()) _engine.Lifecycle.Introduce(root);
        _engine.Log.Info($"Scene '{p.Name}' loaded");
    }

    internal void MarkSurvivor(GameObject root)
    {
        if (root.SurvivesLoads) return;
        root.SurvivesLoads = true;
        _survivors.Add(root);
    }

    internal void EndFrame() => _survivors.RemoveAll(static s => s.IsDestroyed);

    private static bool IsLiveRoot(GameObject r) => r.IsAlive && !r.DestroyRequested;

    internal GameObject? FindObject(string name)
    {
        for (int i = 0; i < _survivors.Count; i++)
            if (IsLiveRoot(_survivors[i]) && FindIn(_survivors[i], name) is { } found) return found;
        var roots = _active.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (IsLiveRoot(roots[i]) && !roots[i].SurvivesLoads && FindIn(roots[i], name) is { } found) return found;
        return null;
    }

    private static GameObject? FindIn(GameObject obj, string name)
    {
        if (obj.Name == name && obj.ActiveInHierarchy) return obj;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (FindIn(children[i].GameObject, name) is { } f) return f;
        return null;
    }

    internal T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _survivors.Count; i++)
            if (IsLiveRoot(_survivors[i]) && _survivors[i].GetComponentInChildren<T>() is { } found) return found;
        var roots = _active.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (IsLiveRoot(roots[i]) && !roots[i].SurvivesLoads && roots[i].GetComponentInChildren<T>() is { } found) return found;
        return null;
    }

    /// <summary>Every live root object (survivors first).</summary>
    public IEnumerable<GameObject> Roots
    {
        get
        {
            foreach (var s in _survivors)
                if (IsLiveRoot(s)) yield return s;
            foreach (var r in _active.RootObjects)
                if (IsLiveRoot(r) && !r.SurvivesLoads) yield return r;
        }
    }

    // Cameras register themselves when enabled, so the renderer need not walk every component each frame.
    private readonly List<Camera> _cameras = new(4);
    private readonly List<Camera> _cameraScratch = new(4);

    // Handlers of the global pre-render notification (Camera.onPreRender), per engine so parallel hosts stay apart.
    internal Action<Camera>? AnyCameraPreRender;

    internal void AddCamera(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    /// <summary>Enabled cameras of the running scenes in depth order (a reused list; read it at once).</summary>
    public List<Camera> Cameras()
    {
        _cameraScratch.Clear();
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].IsActiveAndEnabled) _cameraScratch.Add(_cameras[i]);
        if (_cameraScratch.Count > 1) _cameraScratch.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        return _cameraScratch;
    }
}
