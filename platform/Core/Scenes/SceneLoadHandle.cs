namespace GunSim.Platform.Scenes;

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
