using System.Numerics;

namespace GunSim.Weapons;

#pragma warning disable CS8981 // the scene data names this component in lower case
/// <summary>
/// A self-propelled projectile: thrust along its own axis every frame, gone after its lifetime, and replaced by
/// one copy of its explosion where it first hits something once it has flown clear of the launcher.
/// </summary>
public sealed class rocket : Component
#pragma warning restore CS8981
{
    /// <summary>Flight before a contact can set the rocket off: it never blows up on its own launcher or bench.</summary>
    public const float ArmingDistance = 5f;

    [ValueRange(0, 1e5)]
    public float speed = 100f;
    public GameObject? explosion;
    [ValueRange(0, 3600)]
    public float waitTime = 5f;

    /// <summary>Smoke left hanging in the air where the rocket flew; it finishes on its own after the impact.</summary>
    public ParticleSystem? trail;

    private Rigidbody? _body;
    private Vector3 _launch;
    private bool _exploded;

    /// <summary>Whether it has gone off.</summary>
    public bool HasExploded => _exploded;

    protected override void OnCreate()
    {
        _body = GetComponent<Rigidbody>();
        _launch = Transform.Position;
    }

    protected override void OnStart() => Destroy(GameObject, waitTime);

    protected override void OnUpdate() => _body?.AddRelativeForce(new Vector3(0f, 0f, speed), ForceMode.Force);

    protected override void OnCollisionEnter(Collision collision)
    {
        // Several contacts can begin in one step: the first armed one counts, the rest are ignored.
        if (_exploded) return;
        if (Vector3.DistanceSquared(Transform.Position, _launch) < ArmingDistance * ArmingDistance) return;
        _exploded = true;
        if (explosion is not null) Instantiate(explosion, Transform.Position, Quaternion.Identity);
        LeaveTrail();
        Destroy(GameObject);
    }

    private void LeaveTrail()
    {
        if (trail is null || !trail.IsAlive) return;
        trail.Stop();
        trail.Transform.SetParent(null, keepWorldPose: true);
        if (trail.GetComponent<DestroyWhenFinished>() is null) trail.GameObject.AddComponent<DestroyWhenFinished>();
    }
}
