using System.Numerics;

namespace GunSim.Platform.Physics;

/// <summary>How a force is applied; every mode takes effect in the next fixed step.</summary>
public enum ForceMode
{
    /// <summary>A force over the next fixed step: Δv = F × step ÷ mass.</summary>
    Force,
    /// <summary>An impulse in the next fixed step: Δv = F ÷ mass.</summary>
    Impulse,
    /// <summary>An acceleration over the next fixed step, whatever the mass: Δv = a × step.</summary>
    Acceleration,
    /// <summary>A change of velocity in the next fixed step, whatever the mass: Δv = v.</summary>
    VelocityChange,
}
