using System.Reflection;

namespace GunSim.Platform.Scenes;

/// <summary>
/// A scene definition file: objects, their components and field values. Values are JSON numbers, flags, texts,
/// arrays (vectors, lists), objects (plain data classes), and the forms {"ref": "Path/To/Object"},
/// {"sound": "name"}, {"image": "name"} and {"clip": "name"} (an animation clip of a file in "clips/").
/// A file may include shared sets and other scenes and change what they bring (see <see cref="SceneExpander"/>).
/// </summary>
public sealed class SceneFile : ISceneSource
{
    private readonly string _sceneName;
    private readonly string _path;
    private readonly ComponentTypes _types;
    private readonly string _contentFolder;

    internal SceneFile(string sceneName, string path, string contentFolder, ComponentTypes types)
    {
        _sceneName = sceneName;
        _path = path;
        _contentFolder = contentFolder;
        _types = types;
    }

    /// <inheritdoc/>
    public ISceneBuild Plan()
    {
        var expander = new SceneExpander(_sceneName, _contentFolder, _types);
        var roots = expander.ExpandScene(Path.GetRelativePath(_contentFolder, _path).Replace('\\', '/'));
        var plan = new ScenePlan(_sceneName, _contentFolder, roots, expander.Documents);
        plan.Check();
        return plan;
    }

    /// <summary>The scene's objects with includes and overrides applied, nothing built (for tools that read a
    /// scene without loading it).</summary>
    internal List<ObjectDef> Expand() =>
        new SceneExpander(_sceneName, _contentFolder, _types).ExpandScene(Path.GetRelativePath(_contentFolder, _path).Replace('\\', '/'));
}

/// <summary>Component types by class name, from the assemblies the content names.</summary>
internal sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    internal ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies.Prepend(typeof(Component).Assembly).Distinct())
            foreach (var t in a.GetTypes())
                if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t)) _byName.TryAdd(t.Name, t);
    }

    internal Type? Find(string name) => _byName.GetValueOrDefault(name);
}

