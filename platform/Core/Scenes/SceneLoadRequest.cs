namespace GunSim.Platform.Scenes;

/// <summary>A record of a scene-load request, for the test host: by name or by build index (the other is null),
/// immediate or in the background, whether it named a scene that can be loaded, and the frame it came in.</summary>
public readonly record struct SceneLoadRequest(string? Name, int? BuildIndex, bool Background, bool Known, long Frame);
