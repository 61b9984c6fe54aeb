namespace GunSim.Platform.Scenes;

/// <summary>Marks a component's text field that names an image of the image library (a texture, a sprite sheet or an
/// icon). Front ends draw a plain stand-in for an unknown name; content checks hold every such name to the library.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ImageNameAttribute : Attribute;
