using System.Numerics;

namespace GunSim.Platform.Physics;

/// <summary>Which sides of a character mover touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>Nothing was touched.</summary>
    None = 0,

    /// <summary>A wall or a slope too steep to stand on.</summary>
    Sides = 1,

    /// <summary>A ceiling.</summary>
    Above = 2,

    /// <summary>Ground it can stand on.</summary>
    Below = 4,
}

/// <summary>
/// An upright capsule moved by code: each move slides along the colliders in its way instead of passing through
/// them, climbs steps up to <see cref="stepOffset"/> and stands on slopes up to <see cref="slopeLimit"/>. Forces and
/// bodies do not push it. To everything else it is a static capsule collider: rays and other bodies hit it, and
/// triggers see it enter, stay and leave.
/// </summary>
public sealed class CharacterController : Collider
{
    /// <summary>Radius of the capsule.</summary>
    public float radius = 0.4f;

    /// <summary>Full height of the capsule including its caps.</summary>
    public float height = 2f;

    /// <summary>Steepest slope (degrees from level) it can stand on and walk up.</summary>
    [ValueRange(0, 90)]
    public float slopeLimit = 45f;

    /// <summary>Highest ledge (above its feet) it steps onto while walking.</summary>
    [ValueRange(0, 10)]
    public float stepOffset = 0.3f;

    /// <summary>Layers of the colliders that block it (1 &lt;&lt; layer).</summary>
    public int collisionMask = Physics.AllLayers;

    /// <summary>Creates a mover with its centre half its height above the object's origin, which is at its feet.</summary>
    public CharacterController() => center = new Vector3(0f, 1f, 0f);

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool isGrounded { get; internal set; }

    /// <summary>How far the last move actually went, per second of that frame, world axes.</summary>
    public Vector3 velocity { get; internal set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags collisionFlags { get; internal set; }

    /// <summary>
    /// Moves by an offset (world axes, no gravity added), sliding along what is in the way; sets the grounded flag,
    /// the velocity and the flags, and returns the flags.
    /// </summary>
    public CollisionFlags Move(Vector3 motion) => Engine.Physics.MoveCharacter(this, motion, Engine.Time.DeltaTime);
}
