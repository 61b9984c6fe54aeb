
namespace GunSim.Weapons;

/// <summary>The shake test the weapon controllers and the shake detector share.</summary>
public static class ShakeCheck
{
    /// <summary>
    /// Whether this frame counts as a shake: the accelerometer's squared length is at least the squared threshold
    /// (equal counts) and the unscaled clock is at least the last accepted shake + the interval.
    /// </summary>
    public static bool IsShake(float sqrThreshold, float lastShakeTime, float minInterval)
    {
        var a = Input.Acceleration;
        if (a.X * a.X + a.Y * a.Y + a.Z * a.Z < sqrThreshold) return false;
        return Time.UnscaledTime >= lastShakeTime + minInterval;
    }
}
