using System.Numerics;

namespace GunSim.Platform.Rendering;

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
