namespace GunSim.Platform.Scenes;

/// <summary>A scene definition that cannot be built: names the scene, the object and the field.</summary>
public sealed class SceneDefinitionException(string message) : Exception(message);
