using System.Numerics;

namespace GunSim.Weapons;

/// <summary>The push a spent shell gets as it leaves the breech, in the axes of the ejection point.</summary>
public static class ShellEjection
{
    /// <summary>The pool that serves shells and muzzle effects in every weapon scene.</summary>
    public const string PoolName = "ShellPool";

    /// <summary>Force at normal speed of the long guns' ejectors.</summary>
    public static readonly Vector3 LongGunForce = new(90f, 70f, 0f);

    /// <summary>Force at normal speed of the pistols' ejectors: a shorter throw sideways.</summary>
    public static readonly Vector3 PistolForce = new(60f, 70f, 0f);

    /// <summary>Force and torque for a long gun's shell.</summary>
    public static void Push(bool slowMoActive, bool reverseShellDrop, float slowMoSpeed, out Vector3 force, out Vector3 torque) =>
        Push(LongGunForce, slowMoActive, reverseShellDrop, slowMoSpeed, out force, out torque);

    /// <summary>
    /// Force and torque for a shell, given the ejector's force at normal speed. Slow motion pushes harder (the
    /// fixed step is shorter, so the same force gives less speed); a downward ejection negates the y parts; slow
    /// motion with downward ejection uses its own fixed values.
    /// </summary>
    public static void Push(Vector3 normalForce, bool slowMoActive, bool reverseShellDrop, float slowMoSpeed, out Vector3 force, out Vector3 torque)
    {
        if (!slowMoActive)
        {
            force = reverseShellDrop ? new Vector3(normalForce.X, -normalForce.Y, 0f) : new Vector3(normalForce.X, normalForce.Y, 0f);
            torque = reverseShellDrop ? new Vector3(500f, -20f, 800f) : new Vector3(500f, 20f, 800f);
            return;
        }
        if (reverseShellDrop)
        {
            force = new Vector3(60f, -70f, 0f);
            torque = new Vector3(500f, -20f, 800f);
            return;
        }
        float d = 1f - slowMoSpeed;
        force = new Vector3(d * 60f + 10f + 60f, d * 70f + 10f + 70f, 0f);
        torque = new Vector3(d * 500f + 10f + 500f, d * 20f + 10f + 20f, d * 800f + 10f + 800f);
    }
    /// <summary>
    /// Force and torque for a shell of the rotary gun and the pistols, which never eject downwards and push with
    /// (60, 70, 0) at normal speed; slow motion pushes harder as for the other guns.
    /// </summary>
    public static void PushUpward(bool slowMoActive, float slowMoSpeed, out Vector3 force, out Vector3 torque)
    {
        if (slowMoActive)
        {
            Push(slowMoActive: true, reverseShellDrop: false, slowMoSpeed, out force, out torque);
            return;
        }
        force = new Vector3(60f, 70f, 0f);
        torque = new Vector3(500f, 20f, 800f);
    }

    /// <summary>
    /// Sends a spawned shell off: the push added while it still has the ejection point's rotation (so these are
    /// its axes), a random turn of up to 90° either way about the weapon's up axis, and no speed of its own, so
    /// the push acts from rest during the next physics step.
    /// </summary>
    public static void Launch(Transform instance, Rigidbody? body, Vector3 force, Vector3 torque, Quaternion weaponRotation)
    {
        if (body is not null)
        {
            body.AddRelativeForce(force, ForceMode.Force);
            body.AddRelativeTorque(torque, ForceMode.Force);
        }
        float turn = Rand.Range(-90f, 90f) * 0.017453292f;
        instance.LocalRotation = weaponRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        if (body is not null) body.Velocity = Vector3.Zero;
    }

    /// <summary>Puts a shell or muzzle effect back into the shell pool after a while.</summary>
    public static async Seq ReturnToPool(Transform t, float w)
    {
        await Wait.Seconds(w);
        if (PoolManager.Pools.TryGet(PoolName, out var pool)) pool.Despawn(t);
    }

    /// <summary>One of the shell-drop clips, picked at random, at a random quiet volume (0.1 to 0.25); none, nothing.</summary>
    public static void PlayDropSound(AudioSource? source, List<AudioClip> shellsounds)
    {
        if (shellsounds.Count == 0) return;
        var clip = shellsounds[Rand.Range(0, shellsounds.Count)];
        source?.PlayOneShot(clip, Rand.Range(0.1f, 0.25f));
    }
}
