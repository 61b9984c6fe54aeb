using System.Reflection;
using System.Text.Json;

namespace GunSim.Platform.Scenes;

/// <summary>
/// The game's content folder: "build.json" holds the build list (index → scene name) and the assemblies whose
/// components the scenes use; each scene with a definition has "NAME.json" beside it.
/// </summary>
public static class Content
{
    private sealed class BuildFile
    {
        public List<string> scenes { get; set; } = new();
        public List<string> assemblies { get; set; } = new();
        public JsonElement start { get; set; }
    }

    /// <summary>Reads the build list and registers every scene that has a definition. Returns false (after an
    /// error line) when the build list is missing or malformed; the engine then runs with no scenes.</summary>
    public static bool Load(Engine engine, string folder)
    {
        string buildPath = Path.Combine(folder, "build.json");
        BuildFile? build;
        try
        {
            build = JsonSerializer.Deserialize<BuildFile>(File.ReadAllText(buildPath),
                new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            engine.Log.Error($"The build list {buildPath} cannot be read: {e.Message}");
            return false;
        }
        if (build is null || build.scenes.Any(string.IsNullOrWhiteSpace))
        {
            engine.Log.Error($"The build list {buildPath} is malformed: \"scenes\" must list scene names");
            return false;
        }
        var assemblies = new List<Assembly>();
        foreach (var name in build.assemblies)
        {
            try { assemblies.Add(Assembly.Load(name)); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                engine.Log.Error($"The component assembly '{name}' named by the build list cannot be loaded: {e.Message}");
            }
        }
        // The game's own images, materials and sounds exist before a scene names them.
        AssetPacks.RegisterFrom(assemblies);
        var types = new ComponentTypes(assemblies);
        engine.Scenes.SetBuildList(build.scenes);
        engine.Scenes.StartScene = build.start.ValueKind switch
        {
            JsonValueKind.String => build.start.GetString(),
            JsonValueKind.Number when build.start.TryGetInt32(out int index) && index >= 0 => index.ToString(System.Globalization.CultureInfo.InvariantCulture),
            JsonValueKind.Undefined or JsonValueKind.Null => null,
            _ => Invalid(engine, buildPath),
        };
        string root = Path.GetFullPath(folder);
        foreach (var scene in build.scenes)
        {
            string file = Path.GetFullPath(Path.Combine(root, scene + ".json"));
            // A scene's file lies inside the content folder; a name such as "../Outside" would read any file.
            if (Path.IsPathRooted(scene) || !file.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                engine.Log.Error($"The build list {buildPath} names '{scene}', which leaves the content folder: refused");
                continue;
            }
            if (File.Exists(file)) engine.Scenes.Register(scene, new SceneFile(scene, file, root, types));
        }
        return true;
    }

    private static string? Invalid(Engine engine, string buildPath)
    {
        engine.Log.Error($"The build list {buildPath} has a malformed \"start\": it must be a scene name or a build index");
        return null;
    }
}
