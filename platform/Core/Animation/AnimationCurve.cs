using System.Numerics;

namespace GunSim.Platform.Animation;

/// <summary>A keyframed channel of one object below the animated object (path "" is the object itself).</summary>
public sealed class AnimationCurve
{
    /// <summary>Slash-separated child path from the animated object.</summary>
    public string path = "";

    /// <summary>The channel driven.</summary>
    public CurveChannel channel;

    /// <summary>Keys in time order; values between keys ease smoothly.</summary>
    public List<Keyframe> keys = new();

    /// <summary>The value at a time (clamped to the first and last keys).</summary>
    public Vector3 Evaluate(float time)
    {
        if (keys.Count == 0) return Vector3.Zero;
        if (time <= keys[0].t) return keys[0].v;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.t) continue;
            var a = keys[i - 1];
            float span = b.t - a.t;
            float u = span <= 0f ? 1f : (time - a.t) / span;
            u = u * u * (3f - 2f * u);
            return Vector3.Lerp(a.v, b.v, u);
        }
        return keys[^1].v;
    }
}
