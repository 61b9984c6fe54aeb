using System.Numerics;

namespace GunSim.Platform.Animation;

/// <summary>One key of a curve: a time in seconds and a value.</summary>
public sealed class Keyframe
{
    /// <summary>Seconds from the clip's start.</summary>
    public float t;

    /// <summary>The channel's value at that time.</summary>
    public Vector3 v;
}
