using System.Numerics;

namespace GunSim.Platform.Rendering;

/// <summary>A surface description: colours by name, textures with offsets, metal/roughness shading.</summary>
public sealed class Material
{
    /// <summary>Name of a preset ("gunmetal", "polymer", "wood", "brass", ...) or a free name.</summary>
    public string name = "default";

    /// <summary>Base colour (RGBA 0..1).</summary>
    public Vector4 color = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>0 dielectric .. 1 metal.</summary>
    public float metallic;

    /// <summary>0 mirror .. 1 matte.</summary>
    public float roughness = 0.6f;

    /// <summary>Light given off (RGB).</summary>
    public Vector3 emission;

    /// <summary>Image library name of the main texture, or empty.</summary>
    public string mainTexture = "";

    /// <summary>Offset of the main texture's coordinates.</summary>
    public Vector2 mainTextureOffset;

    /// <summary>Image library name of the normal map, or empty.</summary>
    public string normalMap = "";

    /// <summary>Offset of the normal map's coordinates.</summary>
    public Vector2 normalMapOffset;

    /// <summary>Additive blending (glows, flashes).</summary>
    public bool additive;

    /// <summary>Strength of the normal map (0 flat .. 1 full).</summary>
    public float normalStrength = 1f;

    private Dictionary<string, Vector4> _colors = new(StringComparer.Ordinal);

    /// <summary>Sets a named colour ("_TintColor", "_MainColor", ...); "_Color" and "_MainColor" also set the base colour.</summary>
    public void SetColor(string property, Vector4 value)
    {
        _colors[property] = value;
        if (property is "_Color" or "_MainColor") color = value;
    }

    /// <summary>A named colour, or the base colour when unset.</summary>
    public Vector4 GetColor(string property) => _colors.TryGetValue(property, out var v) ? v : color;

    /// <summary>Whether a named colour was set.</summary>
    public bool HasColor(string property) => _colors.ContainsKey(property);

    /// <summary>Sets a texture's coordinate offset by property name: "_MainTex" (main texture) or "_BumpMap" (normal map); others are ignored.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == "_MainTex") mainTextureOffset = offset;
        else if (property == "_BumpMap") normalMapOffset = offset;
    }

    /// <summary>A texture's coordinate offset by property name ("_MainTex", "_BumpMap"); zero for others.</summary>
    public Vector2 GetTextureOffset(string property) =>
        property == "_MainTex" ? mainTextureOffset : property == "_BumpMap" ? normalMapOffset : Vector2.Zero;

    /// <summary>A copy with its own colours, for objects that change their material at run time.</summary>
    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        m._colors = new Dictionary<string, Vector4>(_colors, StringComparer.Ordinal);
        return m;
    }
}
