namespace GunSim.Platform.Scenes;

/// <summary>Something that can build a scene: a scene definition file, or code (tests, the platform's test scene).</summary>
public interface ISceneSource
{
    /// <summary>Checks the definition and plans the build. Throws <see cref="SceneDefinitionException"/> when malformed.</summary>
    ISceneBuild Plan();
}
