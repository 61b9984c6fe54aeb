using System.Numerics;

namespace GunSim.Weapons;

/// <summary>A particle burst an explosion fires once.</summary>
public sealed class BlastBurst
{
    /// <summary>The system that emits.</summary>
    public ParticleSystem? system;

    /// <summary>Particles at once.</summary>
    [ValueRange(0, 100000)]
    public int count = 20;
}

/// <summary>
/// The explosion of a rocket: a fireball, smoke and debris in one burst, the bang, and a push that throws the
/// loose bodies around it. It runs once, when its copy first runs; the copy removes itself when it has finished.
/// </summary>
public sealed class RocketBlast : Component
{
    /// <summary>Impulse at the centre (newton seconds), falling to none at the radius.</summary>
    [ValueRange(0, 1e6)]
    public float force = 60f;

    /// <summary>Reach of the push, metres.</summary>
    [ValueRange(0, 1000, AboveMin = true)]
    public float radius = 6f;

    /// <summary>How far below the centre the push seems to come from, so bodies are also lifted.</summary>
    [ValueRange(-100, 100)]
    public float upwards = 1f;

    /// <summary>Plays the bang.</summary>
    public AudioSource? audioSource;

    /// <summary>Bangs to pick from.</summary>
    public List<AudioClip> sounds = new();

    /// <summary>The bursts.</summary>
    public List<BlastBurst> bursts = new();

    private static readonly List<Collider> s_hits = new(32);
    private static readonly HashSet<Rigidbody> s_pushed = new(16);

    /// <summary>Bodies the last blast pushed.</summary>
    public int PushedCount { get; private set; }

    protected override void OnStart()
    {
        for (int i = 0; i < bursts.Count; i++) bursts[i].system?.Emit(bursts[i].count);
        if (audioSource is not null && sounds.Count > 0)
            audioSource.PlayOneShot(sounds[Rand.Range(0, sounds.Count)], Rand.Range(0.9f, 1f));
        Push();
    }

    private void Push()
    {
        var centre = Transform.Position;
        Physics.OverlapSphere(centre, radius, s_hits);
        s_pushed.Clear();
        for (int i = 0; i < s_hits.Count; i++)
        {
            var body = s_hits[i].AttachedRigidbody;
            if (body is null || body.isKinematic || !s_pushed.Add(body)) continue;
            body.AddExplosionForce(force, centre, radius, upwards, ForceMode.Impulse);
            // A tumble as well as a shove: bodies thrown by a blast spin.
            body.AddTorque(new Vector3(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f), Rand.Range(-1f, 1f)) * force * 0.05f, ForceMode.Impulse);
        }
        PushedCount = s_pushed.Count;
        s_hits.Clear();
    }
}
