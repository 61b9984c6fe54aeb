using System.Numerics;

namespace GunSim.Platform.Rendering;

/// <summary>
/// Named surface presets that model parts refer to by their material name. Colours are sRGB 0..1; the renderer
/// shades in linear light. A MeshRenderer's own materials override these by name.
/// </summary>
public static class MaterialLibrary
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Material> Presets = new(StringComparer.Ordinal)
    {
        ["default"] = Make("default", 0.62f, 0.62f, 0.62f, 0f, 0.6f),
    };

    /// <summary>Adds (or replaces) a preset under its own name; a game registers its surfaces through an asset pack.</summary>
    public static void Register(Material preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        ArgumentException.ThrowIfNullOrWhiteSpace(preset.name);
        lock (Gate) Presets[preset.name] = preset;
    }

    /// <summary>A preset from sRGB colour (0..1), metalness and roughness, optionally see-through and textured.</summary>
    public static Material Make(string name, float r, float g, float b, float metallic, float roughness, float alpha = 1f, string texture = "") =>
        new() { name = name, color = new Vector4(r, g, b, alpha), metallic = metallic, roughness = roughness, mainTexture = texture };

    /// <summary>Every preset name.</summary>
    public static IReadOnlyList<string> Names
    {
        get { lock (Gate) return Presets.Keys.ToArray(); }
    }

    /// <summary>The shared preset of a name, or null. Do not change it: clone it first.</summary>
    public static Material? Find(string name)
    {
        lock (Gate) return Presets.GetValueOrDefault(name);
    }

    /// <summary>The preset of a name, or the neutral "default" preset when there is none.</summary>
    public static Material Get(string name)
    {
        lock (Gate) return Presets.GetValueOrDefault(name) ?? Presets["default"];
    }
}
