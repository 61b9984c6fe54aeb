using System.Numerics;

namespace GunSim.Platform.Animation;

/// <summary>Which transform channel a curve drives.</summary>
public enum CurveChannel
{
    /// <summary>Local position.</summary>
    Position,
    /// <summary>Local Euler angles in degrees.</summary>
    Euler,
    /// <summary>Local scale.</summary>
    Scale,
}
