using System.Numerics;

namespace GunSim.Platform.Rendering;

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
