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
    public Material? sharedMaterial { get; set; }

    /// <summary>Its own material, made on first access (a copy of the shared one, or one whose "_TintColor" is its colour) and used from then on.</summary>
    public Material material
    {
        get
        {
            if (_ownMaterial is not null && ReferenceEquals(sharedMaterial, _ownMaterial)) return _ownMaterial;
            Material own;
            if (sharedMaterial is not null) own = sharedMaterial.Clone();
            else
            {
                own = new Material { name = "billboard" };
                own.SetColor("_TintColor", color);
            }
            _ownMaterial = own;
            sharedMaterial = own;
            return own;
        }
        set
        {
            _ownMaterial = value;
            sharedMaterial = value;
        }
    }

    private Material? _ownMaterial;

    /// <summary>The colour drawn: the material's "_TintColor" when it has one, else the colour field.</summary>
    public Vector4 Tint => sharedMaterial is { } m && m.HasColor("_TintColor") ? m.GetColor("_TintColor") : color;

    /// <summary>Appends the material it draws with, if it has one.</summary>
    public void GetMaterials(List<Material> into)
    {
        if (sharedMaterial is not null) into.Add(sharedMaterial);
    }
}
