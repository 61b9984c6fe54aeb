using System.Numerics;

namespace GunSim.Platform.Rendering;

/// <summary>A camera-facing quad with a texture (flashes, glows, decals).</summary>
public sealed class Billboard : Component
{
    /// <summary>Image library name.</summary>
    [ImageName]
    public string texture = "glow";

    /// <summary>Size in metres.</summary>
    public Vector2 size = new(0.2f, 0.2f);

    /// <summary>Tint (RGBA 0..1).</summary>
    public Vector4 color = Vector4.One;

    /// <summary>Additive blending.</summary>
    public bool additive = true;

    /// <summary>Faces the camera only about the object's z axis, keeping its roll (flashes seen side on).</summary>
    public bool keepRoll = true;

    /// <summary>A material whose "_TintColor" is drawn in place of the colour above; null: the colour is drawn.</summary>
    public Material? sharedMaterial { get => _material.Shared; set => _material.Shared = value; }

    /// <summary>Its own material, made on first access (a copy of the shared one, or one whose "_TintColor" is its colour) and used from then on.</summary>
    public Material material { get => _material.Own("billboard", color); set => _material.SetOwn(value); }

    private MaterialSlot _material;

    /// <summary>The colour drawn: the material's "_TintColor" when it has one, else the colour field.</summary>
    public Vector4 Tint => _material.Tint(color);

    /// <summary>Appends the material it draws with, if it has one.</summary>
    public void GetMaterials(List<Material> into)
    {
        if (sharedMaterial is not null) into.Add(sharedMaterial);
    }
}
