using System.Numerics;

namespace GunSim.Platform;

/// <summary>A perspective camera looking along its object's forward (+z) axis with +y up; the renderer draws the
/// scene once per enabled camera.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 40f;

    /// <summary>Near clip distance, metres.</summary>
    public float nearClip = 0.02f;

    /// <summary>Far clip distance, metres.</summary>
    public float farClip = 100f;

    /// <summary>Background colour (RGBA 0..1).</summary>
    public Vector4 clearColor = new(0.08f, 0.09f, 0.1f, 1f);

    /// <summary>Drawing order among cameras.</summary>
    public int depth;

    /// <summary>Raised just before this camera draws (the pre-render notification).</summary>
    public event Action<Camera>? PreRender;

    internal void NotifyPreRender() => PreRender?.Invoke(this);

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.Scenes.AddCamera(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Engine.Scenes.RemoveCamera(this);
}

/// <summary>Kinds of light.</summary>
public enum LightKind
{
    /// <summary>Parallel rays along the object's forward (+z) axis.</summary>
    Directional,
    /// <summary>Light from a point, fading to its range.</summary>
    Point,
    /// <summary>Soft light from all around: color from the sky, groundColor from below.</summary>
    Ambient,
}

/// <summary>A light.</summary>
public sealed class Light : Component
{
    /// <summary>Kind of light.</summary>
    public LightKind kind = LightKind.Point;

    /// <summary>Colour (RGB 0..1).</summary>
    public Vector3 color = Vector3.One;

    /// <summary>Brightness factor.</summary>
    public float intensity = 1f;

    /// <summary>Range of a point light, metres.</summary>
    public float range = 3f;

    /// <summary>Colour from below, for an ambient light (RGB 0..1).</summary>
    public Vector3 groundColor = new(0.25f, 0.22f, 0.2f);
}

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

    /// <summary>A copy with its own colours, for objects that change their material at run time.</summary>
    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        m._colors = new Dictionary<string, Vector4>(_colors, StringComparer.Ordinal);
        return m;
    }
}

/// <summary>Draws a model built from primitives; parts sharing a material are merged into one draw.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>Name of a model file in the content folder ("models/NAME.json"), or empty to use the parts below.</summary>
    public string model = "";

    /// <summary>Inline parts, when no model file is named.</summary>
    public List<ModelPart> parts = new();

    /// <summary>Material overrides by material name used in the parts.</summary>
    public List<Material> materials = new();

    /// <summary>Whether it is drawn.</summary>
    public bool visible = true;

    /// <summary>Whether it casts a soft contact shadow onto the surface below it.</summary>
    public bool castShadow = true;

    /// <summary>Bumped when parts or materials change at run time, so the renderer rebuilds.</summary>
    public int Version { get; set; }

    /// <summary>The override material of a name, or null.</summary>
    public Material? FindMaterial(string name)
    {
        foreach (var m in materials)
            if (m.name == name) return m;
        return null;
    }
}

/// <summary>A camera-facing quad with a texture (flashes, glows, decals).</summary>
public sealed class Billboard : Component
{
    /// <summary>Image library name.</summary>
    public string texture = "muzzle_flash";

    /// <summary>Size in metres.</summary>
    public Vector2 size = new(0.2f, 0.2f);

    /// <summary>Tint (RGBA 0..1).</summary>
    public Vector4 color = Vector4.One;

    /// <summary>Additive blending.</summary>
    public bool additive = true;

    /// <summary>Faces the camera only about the object's z axis, keeping its roll (muzzle flashes).</summary>
    public bool keepRoll = true;
}

/// <summary>Casts a coloured light onto surfaces in a cone along the object's forward axis.</summary>
public sealed class Projector : Component
{
    /// <summary>Colour (RGBA 0..1); alpha is the strength.</summary>
    public Vector4 color = new(1f, 0.8f, 0.5f, 0.5f);

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float angle = 20f;

    /// <summary>Reach, metres.</summary>
    public float range = 2f;

    /// <summary>The material whose named colours scripts may change.</summary>
    public Material material = new() { name = "projector" };
}
