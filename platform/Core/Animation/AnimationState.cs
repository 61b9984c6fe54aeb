using System.Numerics;

namespace GunSim.Platform.Animation;

/// <summary>The run-time state of one clip on an animation component.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip) => Clip = clip;

    /// <summary>The clip.</summary>
    public AnimationClip Clip { get; }

    /// <summary>The clip's name.</summary>
    public string Name => Clip.name;

    /// <summary>Playback speed factor; 0 freezes the clip where it is.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>Length in seconds.</summary>
    public float Length => Clip.length;

    /// <summary>Whether it is playing.</summary>
    public bool Playing { get; internal set; }

    internal Transform?[] Targets = [];
}
