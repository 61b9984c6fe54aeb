using System.Numerics;

namespace GunSim.Platform.Rendering;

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
