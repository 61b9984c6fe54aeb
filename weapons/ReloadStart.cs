namespace GunSim.Weapons;

/// <summary>The start of a reload the magazine-fed controllers share.</summary>
public static class ReloadStart
{
    /// <summary>The reload sound on the fire source at the clock's pitch (normal once slow motion has been lifted
    /// for the reload) and volume 0.7, then the reload clip.</summary>
    public static void PlaySoundAndClip(AudioSource? fireAudioSource, AudioClip? reloadSound, Animation? myanimation, AnimationClip? reloadAnim)
    {
        if (fireAudioSource is not null)
        {
            fireAudioSource.Pitch = Time.TimeScale;
            fireAudioSource.PlayOneShot(reloadSound, 0.7f);
        }
        if (reloadAnim is not null) myanimation?.Play(reloadAnim.name);
    }
}
