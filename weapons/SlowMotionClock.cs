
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

    /// <summary>
    /// A taken press of the long guns', the pistol's and the rocket launcher's slow-motion switch: the fire source
    /// stopped, then normal speed with the speed-up sound (pitch back to 1), or the slow-down sound and slow motion.
    /// </summary>
    public static void Switch(ref bool slowMoActive, float slowMoSpeed, AudioSource? fireAudioSource,
        AudioClip? speedUp, AudioClip? speedDown, Toggle? slowMoBtn)
    {
        fireAudioSource?.Stop();
        if (slowMoActive)
        {
            SetScaleAndStep(1f);
            if (fireAudioSource is not null) fireAudioSource.Pitch = 1f;
            fireAudioSource?.PlayOneShot(speedUp, 1f);
            WeaponToggles.Show(slowMoBtn, false);
            slowMoActive = false;
        }
        else
        {
            fireAudioSource?.PlayOneShot(speedDown, 1f);
            WeaponToggles.Show(slowMoBtn, true);
            slowMoActive = true;
            SetScaleAndStep(slowMoSpeed);
        }
    }
}
