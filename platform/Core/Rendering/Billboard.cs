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
}
