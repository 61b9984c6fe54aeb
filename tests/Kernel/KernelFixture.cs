
/*
 * Holds the shared ground of the kernel tests: a journal of calls, a throwaway content folder,
 * short ways to make headless hosts, and a component that writes its engine calls to the journal.
 * Hosts are made through Hosts.Make, which empties the journal and then creates the host; that
 * already runs the first frame, so its lines are there before a test steps. The journal is one
 * static list, so tests that read it must not run side by side.
 */
namespace GunSim.Tests.Kernel;

/// <summary>What the test components did, in order; cleared by every host a test makes.</summary>
public static class Journal
{
    public static readonly List<string> Lines = new();

    public static void Add(string line) => Lines.Add(line);

    /// <summary>The lines without fixed-step calls (how many fall in a frame depends on the clock).</summary>
    public static List<string> NoFixed => Lines.FindAll(l => !l.EndsWith(":fixed", StringComparison.Ordinal));

    /// <summary>
    /// Returns a new list, so clearing the journal later leaves it intact. Fixed-step lines are
    /// told by their ":fixed" ending; a line such as "fixed 2" does not end that way and is kept.
    /// </summary>
    public static List<string> Matching(string prefix) =>
        Lines.FindAll(l => l.StartsWith(prefix, StringComparison.Ordinal) && !l.EndsWith(":fixed", StringComparison.Ordinal));
}

/// <summary>A content folder written to a temporary directory: build list, scenes, sets, clips.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder(params string[] buildList)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gunsim-kernel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        // Names are put between quotes as they are, so they must not hold a quote or a backslash.
        // "A" and "B" give "scenes": ["A", "B"], and their order is the build order.
        var scenes = string.Join(", ", buildList.Select(s => $"\"{s}\""));
        File.WriteAllText(System.IO.Path.Combine(Path, "build.json"), $"{{\"scenes\": [{scenes}], \"assemblies\": [\"GunSim.Tests\"]}}");
    }

    /// <summary>
    /// This property hides the System.IO class of the same name, hence the full names used in this
    /// class.
    /// </summary>
    public string Path { get; }

    public ContentFolder Scene(string name, string objectsJson) => Write(name + ".json", $"{{\"objects\": {objectsJson}}}");

    public ContentFolder Set(string name, string objectsJson) => Write(System.IO.Path.Combine("sets", name + ".json"), $"{{\"objects\": {objectsJson}}}");

    /// <summary>
    /// Makes missing subfolders such as "sets", overwrites a file that exists, and returns the
    /// folder so that calls can be chained.
    /// </summary>
    public ContentFolder Write(string relative, string text)
    {
        var file = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public GameHost Host(string? start = null, IReadOnlyDictionary<string, ISceneSource>? code = null, string? prefs = null) =>
        Hosts.Make(new HostOptions { ContentFolder = Path, StartScene = start, CodeScenes = code, PreferencesFolder = prefs });

    public void Dispose()
    {
        // A file still in use leaves the directory behind instead of failing the test. Other kinds
        // of exception still get out.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

public static class Hosts
{
    public static GameHost Make(HostOptions options)
    {
        // Must come before the host is created: clearing afterwards would lose the create, enable
        // and start lines of the first frame.
        Journal.Lines.Clear();
        return GameHost.CreateHeadless(options);
    }

    /// <summary>A host with code scenes only (names in the order given form the build list).</summary>
    public static GameHost Code(string? start, params (string Name, Action<Scene> Build)[] scenes)
    {
        var dict = new Dictionary<string, ISceneSource>();
        // A repeated name replaces the earlier build instead of throwing.
        foreach (var (name, build) in scenes) dict[name] = new CodeScene(build);
        return Make(new HostOptions { ContentFolder = "none", CodeScenes = dict, StartScene = start });
    }

    /// <summary>A host running one code scene named "Test".</summary>
    public static GameHost One(Action<Scene> build) => Code("Test", ("Test", build));

    public static List<string> Errors(this GameHost host) =>
        host.Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    /// <summary>
    /// Makes a new object for the component. While a scene is being built the created call waits
    /// until the build is done, so fields set right after this call are in place by then.
    /// </summary>
    public static T Add<T>(string objectName) where T : Component, new() => new GameObject(objectName).AddComponent<T>();
}

/// <summary>Writes every engine call it gets to the journal as "name:call".</summary>
public class Recorder : Component
{
    public string label = "";

    protected string L => label.Length > 0 ? label : GameObject.Name;

    protected override void OnCreate() => Journal.Add($"{L}:create");
    protected override void OnEnable() => Journal.Add($"{L}:enable");
    protected override void OnDisable() => Journal.Add($"{L}:disable");
    protected override void OnStart() => Journal.Add($"{L}:start");
    protected override void OnUpdate() => Journal.Add($"{L}:update");
    protected override void OnLateUpdate() => Journal.Add($"{L}:late");
    /// <summary>
    /// The ending must stay ":fixed", since the journal's filters look for it.
    /// </summary>
    protected override void OnFixedUpdate() => Journal.Add($"{L}:fixed");
    protected override void OnDestroy() => Journal.Add($"{L}:destroy");
    protected override void OnApplicationQuit() => Journal.Add($"{L}:quit");
    protected override void OnApplicationPause(bool paused) => Journal.Add($"{L}:pause {paused}");
}
