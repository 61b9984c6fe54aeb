namespace GunSim.Platform.Scenes;

/// <summary>Game-facing scene loading of the running engine.</summary>
public static class Scenes
{
    private static SceneManager M => Engine.Current?.Scenes ?? throw new InvalidOperationException("no engine is running");

    /// <summary>Loads a scene by name at the next frame boundary.</summary>
    public static void LoadScene(string name) => M.LoadScene(name);

    /// <summary>Loads a scene by build index at the next frame boundary.</summary>
    public static void LoadScene(int buildIndex) => M.LoadScene(buildIndex);

    /// <summary>Starts a background load by name (null for an unknown scene).</summary>
    public static SceneLoadHandle? LoadSceneAsync(string name) => M.LoadSceneAsync(name);

    /// <summary>Starts a background load by build index (null for an unknown scene).</summary>
    public static SceneLoadHandle? LoadSceneAsync(int buildIndex) => M.LoadSceneAsync(buildIndex);

    /// <summary>The scene name at a build index, or null outside the build list.</summary>
    public static string? NameAt(int buildIndex) =>
        buildIndex >= 0 && buildIndex < M.BuildList.Count ? M.BuildList[buildIndex] : null;

    /// <summary>Whether the scene at a build index can be loaded (it is in the build list and has a definition).</summary>
    public static bool CanLoad(int buildIndex) => NameAt(buildIndex) is { } name && M.Contains(name);

    /// <summary>Whether a scene of that name can be loaded.</summary>
    public static bool CanLoad(string name) => M.Contains(name);

    /// <summary>The active scene's name.</summary>
    public static string ActiveSceneName => M.ActiveSceneName;
}
