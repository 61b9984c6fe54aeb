
namespace GunSim.Weapons;

/// <summary>
/// How the weapon controllers set the engine-wide game clock: either the scale together with its fixed physics
/// step (scale × 0.02), or the scale alone (a reload in slow motion plays at normal speed on the slow step).
/// </summary>
public static class SlowMotionClock
{
    /// <summary>The fixed physics step at normal speed.</summary>
    public const float NormalFixedStep = 0.02f;

    /// <summary>Sets the scale, then the fixed step to the scale read back × 0.02.</summary>
    public static void SetScaleAndStep(float scale)
    {
        Time.TimeScale = scale;
        Time.FixedDeltaTime = Time.TimeScale * NormalFixedStep;
    }

    /// <summary>Sets the scale and leaves the fixed step as it is.</summary>
    public static void SetScaleOnly(float scale) => Time.TimeScale = scale;

    /// <summary>
    /// The base of a shot's pitch before its random part: 0.9 at normal speed, (1 − slowMoSpeed) × 0.9 in slow
    /// motion, so a slow-motion shot always sounds lower than any normal one.
    /// </summary>
    public static float ShotPitchBase(bool slowMoActive, float slowMoSpeed) =>
        slowMoActive ? (1f - slowMoSpeed) * 0.9f : 0.9f;
}
