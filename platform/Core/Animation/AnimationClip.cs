using System.Numerics;

namespace GunSim.Platform.Animation;

/// <summary>A named legacy clip: curves and a length in seconds.</summary>
public sealed class AnimationClip
{
    /// <summary>The clip's name, by which it is played and tested.</summary>
    public string name = "";

    /// <summary>Length in seconds at speed 1.</summary>
    [ValueRange(0, 3600, AboveMin = true)]
    public float length = 1f;

    /// <summary>The curves.</summary>
    public List<AnimationCurve> curves = new();
}
