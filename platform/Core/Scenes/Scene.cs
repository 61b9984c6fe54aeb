namespace GunSim.Platform.Scenes;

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
