
namespace GunSim.Weapons;

#pragma warning disable CS8981 // the scene data names this component in lower case
/// <summary>A spent shell from the pool: it clinks once, shortly after its first flight begins.</summary>
public sealed class shell : Component
#pragma warning restore CS8981
{
    [ValueRange(0, 3600)]
    public float waitTime = 0.25f;
    public AudioSource? myAudioSource;
    public List<AudioClip> shellsounds = new();
    public int desiredmask;

    // First run happens once per instance, so a shell reused from the pool stays silent on later flights.
    protected override void OnStart() => Invoke("PlayShellSound", 0.1f);

    private void PlayShellSound()
    {
        if (shellsounds.Count == 0) return;
        var clip = shellsounds[Rand.Range(0, shellsounds.Count)];
        myAudioSource?.PlayOneShot(clip, Rand.Range(0.25f, 0.6f));
    }
}
