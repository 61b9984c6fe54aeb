using System.Numerics;

namespace GunSim.Platform.Rendering;

/// <summary>
/// Named surface presets that model parts refer to by their material name. Colours are sRGB 0..1; the renderer
/// shades in linear light. A MeshRenderer's own materials override these by name.
/// </summary>
public static class MaterialLibrary
{
    private static readonly Dictionary<string, Material> Presets = new(StringComparer.Ordinal)
    {
        ["default"] = Make("default", 0.62f, 0.62f, 0.62f, 0f, 0.6f),
        // Gun steel is dark: a near-black charcoal base whose look comes from the studio reflections.
        ["gunmetal"] = Make("gunmetal", 0.3f, 0.3f, 0.31f, 0.9f, 0.3f),
        ["blued_steel"] = Make("blued_steel", 0.24f, 0.25f, 0.29f, 0.95f, 0.22f),
        ["polymer"] = Make("polymer", 0.11f, 0.11f, 0.115f, 0f, 0.58f),
        ["polymer_tan"] = Make("polymer_tan", 0.62f, 0.53f, 0.39f, 0f, 0.65f),
        ["wood"] = Make("wood", 0.52f, 0.27f, 0.12f, 0f, 0.45f),
        ["wood_dark"] = Make("wood_dark", 0.32f, 0.15f, 0.07f, 0f, 0.4f),
        ["brass"] = Make("brass", 0.86f, 0.68f, 0.33f, 1f, 0.3f),
        ["copper"] = Make("copper", 0.85f, 0.5f, 0.34f, 1f, 0.32f),
        ["steel"] = Make("steel", 0.62f, 0.63f, 0.65f, 1f, 0.32f),
        ["chrome"] = Make("chrome", 0.85f, 0.86f, 0.88f, 1f, 0.1f),
        ["rubber"] = Make("rubber", 0.1f, 0.1f, 0.1f, 0f, 0.9f),
        ["bench_wood"] = Make("bench_wood", 0.5f, 0.41f, 0.32f, 0f, 0.72f),
        ["wall_concrete"] = Make("wall_concrete", 0.9f, 0.9f, 0.88f, 0f, 0.92f, texture: "range_wall"),
        ["floor"] = Make("floor", 0.6f, 0.59f, 0.58f, 0f, 0.85f, texture: "floor_concrete"),
        ["glass_lens"] = Make("glass_lens", 0.12f, 0.18f, 0.22f, 0.3f, 0.05f, 0.75f),
        ["shell_red"] = Make("shell_red", 0.62f, 0.09f, 0.07f, 0f, 0.45f),
        ["olive_drab"] = Make("olive_drab", 0.29f, 0.31f, 0.2f, 0f, 0.75f),
        ["black_paint"] = Make("black_paint", 0.09f, 0.09f, 0.095f, 0.1f, 0.45f),
    };

    /// <summary>Every preset name.</summary>
    public static IEnumerable<string> Names => Presets.Keys;

    /// <summary>The shared preset of a name, or null. Do not change it: clone it first.</summary>
    public static Material? Find(string name) => Presets.GetValueOrDefault(name);

    /// <summary>The preset of a name, or the neutral "default" preset when there is none.</summary>
    public static Material Get(string name) => Presets.GetValueOrDefault(name) ?? Presets["default"];

    private static Material Make(string name, float r, float g, float b, float metallic, float roughness, float alpha = 1f, string texture = "") =>
        new() { name = name, color = new Vector4(r, g, b, alpha), metallic = metallic, roughness = roughness, mainTexture = texture };
}
