using System.Numerics;

namespace GunSim.Extras;

/// <summary>A trigger on a ladder: while the player is inside, its controller climbs along the ladder's line.</summary>
public sealed class Ladder : Component
{
    public Transform? ladderTop;
    public Transform? ladderBottom;

    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _climbDirection;

    protected override void OnStart()
    {
        _rotation = Transform.Rotation;
        if (ladderTop is null || ladderBottom is null) return;
        var d = ladderTop.Position - ladderBottom.Position;
        _climbDirection = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Tag != "Player" || ladderTop is null || ladderBottom is null) return;
        var player = other.GameObject.GetComponent<playercontroller>();
        if (player is null) return;
        var top = ladderTop.Position;
        var bottom = ladderBottom.Position;
        var at = other.Transform.Position;
        bool flat = MathF.Abs(top.Y - bottom.Y) < 1e-5f;
        player.climbdirection = flat ? Vector3.Zero : _climbDirection;
        player.climbladder = true;
        player.ladderposition = WantedPosition(bottom, top, at);
        player.ladderforward = -Transform.Forward;
        player.ladderRotation = _rotation;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        var player = other.GameObject.GetComponent<playercontroller>();
        if (player is not null) player.climbladder = false;
    }

    /// <summary>
    /// Where on the ladder's line a player standing at a point belongs, at the player's height. A ladder whose ends
    /// are at one height has no line to climb (its slope would divide by zero): the player is left where it is, and
    /// the climbing direction is zero, so it does not move along it.
    /// </summary>
    public static Vector3 WantedPosition(Vector3 bottom, Vector3 top, Vector3 player)
    {
        float height = player.Y;
        if (top.X == bottom.X && top.Z == bottom.Z) return new Vector3(bottom.X, height, bottom.Z);
        float rise = top.Y - bottom.Y;
        if (MathF.Abs(rise) < 1e-5f) return player;
        float t = (height - bottom.Y) / rise;
        return new Vector3(bottom.X + (top.X - bottom.X) * t, height, bottom.Z + (top.Z - bottom.Z) * t);
    }
}
