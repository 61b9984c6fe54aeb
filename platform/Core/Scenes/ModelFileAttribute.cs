namespace GunSim.Platform.Scenes;

/// <summary>Marks a component's text field that names a model file ("models/NAME.json"): a scene that sets it
/// reads and checks the file when it loads, and fails with the file, part and field named when it is malformed.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ModelFileAttribute : Attribute;
