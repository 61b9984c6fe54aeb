using System.Numerics;

namespace GunSim.Platform.Effects;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>Position.</summary>
    public Vector3 Position;
    /// <summary>Velocity in metres per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds lived.</summary>
    public float Age;
    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
    /// <summary>Size at birth, metres.</summary>
    public float Size;
    /// <summary>Roll of the billboard, radians.</summary>
    public float Rotation;
    /// <summary>Roll speed, radians per second.</summary>
    public float Spin;
}
