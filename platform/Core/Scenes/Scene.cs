namespace GunSim.Platform;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootObjects = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Its place in the build list, or -1.</summary>
    public int BuildIndex { get; }

    /// <summary>Root objects, in definition order.</summary>
    public IReadOnlyList<GameObject> Roots => RootObjects;
}

/// <summary>Progress of a background scene load.</summary>
public sealed class SceneLoadHandle
{
    internal SceneLoadHandle(string sceneName) => SceneName = sceneName;

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>True once the new scene has replaced the old one.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>0..1: the share of building and asset work done (0.9 when ready, 1 when active).</summary>
    public float Progress { get; internal set; }

    /// <summary>True when the load failed (the error is in the log); it never becomes done.</summary>
    public bool Failed { get; internal set; }
}

/// <summary>Builds a scene in steps, so a background load can spread the work over frames.</summary>
public interface ISceneBuild
{
    /// <summary>Units of work in all.</summary>
    int TotalSteps { get; }

    /// <summary>Does the next unit of work; objects go into the staging scene, not yet alive.</summary>
    void Step(Scene staging);
}

/// <summary>Something that can build a scene: a scene definition file, or code (tests, the platform's test scene).</summary>
public interface ISceneSource
{
    /// <summary>Checks the definition and plans the build. Throws <see cref="SceneDefinitionException"/> when malformed.</summary>
    ISceneBuild Plan();
}

/// <summary>A scene definition that cannot be built: names the scene, the object and the field.</summary>
public sealed class SceneDefinitionException(string message) : Exception(message);

/// <summary>A scene built by a code delegate in one step.</summary>
public sealed class CodeScene(Action<Scene> build) : ISceneSource
{
    /// <inheritdoc/>
    public ISceneBuild Plan() => new Build(build);

    private sealed class Build(Action<Scene> build) : ISceneBuild
    {
        public int TotalSteps => 1;
        public void Step(Scene staging) => build(staging);
    }
}
