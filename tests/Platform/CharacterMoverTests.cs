/*
 * Checks how the character controller moves against floors, walls, slopes and ledges, how triggers
 * and raycasts see it, and two related physics rules: ignore lists and frozen rotation. Each test
 * builds its world from boxes inside the host's setup callback and keeps the created component in
 * a captured variable. Walk then pairs one Move with one host step per frame, while trigger tests
 * advance by fixed steps, because trigger calls are counted per fixed step. TriggerProbe records
 * those calls.
 */
using System.Numerics;
using static GunSim.Tests.Platform.PlatformFixtures;

namespace GunSim.Tests.Platform;

public sealed class CharacterMoverTests
{
    /// <summary>
    /// The object's position is the capsule's feet, not its centre, so a mover standing on a floor
    /// at height 0 has Y = 0.
    /// </summary>
    private static CharacterController Mover(Vector3 feet)
    {
        var go = new GameObject("Mover") { Tag = "Player" };
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.4f;
        cc.height = 2f;
        return cc;
    }

    /// <summary>
    /// Move takes a displacement, not a speed, so the speed is divided by 60 to match one frame of
    /// the host.
    /// </summary>
    private static void Walk(GameHost host, CharacterController cc, Vector3 perSecond, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            cc.Move(perSecond / 60f);
            host.Step();
        }
    }

    [Fact]
    public void FallsOntoTheFloorStandsOnItAndReportsItsVelocity()
    {
        CharacterController cc = null!;
        using var host = Host(_ =>
        {
            // One unit thick and centred at −0.5, so its top lies at Y = 0; the other tests place
            // their floors the same way.
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            cc = Mover(new Vector3(0, 1, 0));
        });
        // 30 frames at 5 per second would cover 2.5, but the floor is only 1 below. The remaining
        // moves press against it, which keeps the mover grounded.
        Walk(host, cc, new Vector3(0, -5, 0), 30);
        Assert.True(cc.isGrounded);
        Assert.Equal(0f, cc.Transform.Position.Y, 2);
        Assert.Equal(CollisionFlags.Below, cc.collisionFlags);

        cc.Move(new Vector3(0.05f, -0.01f, 0));
        // Velocity comes from the distance really covered: 0.05 in 1/60 s is 3 per second, while
        // the downward part is blocked by the floor and reads as 0.
        Assert.Equal(0.05f * 60f, cc.velocity.X, 1);
        Assert.Equal(0f, cc.velocity.Y, 1);
    }

    [Fact]
    public void AWallStopsItAndItSlidesAlongTheWall()
    {
        CharacterController cc = null!;
        using var host = Host(_ =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(20, 3, 0.2f));
            cc = Mover(Vector3.Zero);
        });
        // Diagonally into the wall for two seconds: it stops at the wall and keeps going along it.
        Walk(host, cc, new Vector3(3, -1, 3), 120);
        var p = cc.Transform.Position;
        // The wall's near face is at 3 − 0.1 and the capsule's radius is 0.4, so it stops at about
        // Z = 2.5; the range leaves room for a small gap.
        Assert.InRange(p.Z, 3f - 0.1f - 0.4f - 0.02f, 3f - 0.1f - 0.4f + 0.01f);
        // Unhindered, two seconds at 3 per second make 6, so more than 5 means the wall cost
        // little sideways movement.
        Assert.True(p.X > 5f, $"it slid along the wall, x = {p.X}");
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void ItWalksUpSlopesWithinItsLimitOnly(float degrees, bool climbs)
    {
        CharacterController cc = null!;
        using var host = Host(_ =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            // Its low end meets the floor one metre ahead.
            float a = degrees * MathEx.Deg2Rad;
            // The ramp is 12 long, so lifting its centre by 6·sin(a) and moving it 6·cos(a)
            // forward puts its low end at Y = 0, Z = 1. The negative pitch raises the far end.
            var ramp = Box("Ramp", new Vector3(0, 6f * MathF.Sin(a), 1f + 6f * MathF.Cos(a)), new Vector3(4, 0.2f, 12));
            ramp.Transform.Rotation = MathEx.Euler(-degrees, 0, 0);
            cc = Mover(Vector3.Zero);
            cc.slopeLimit = 45f;
        });
        // 150 frames at 3 per second are 7.5 forward, of which about 6.5 fall on the ramp: enough
        // to rise past 1.5 at 20 degrees.
        Walk(host, cc, new Vector3(0, -2, 3), 150);
        float y = cc.Transform.Position.Y;
        if (climbs) Assert.True(y > 1.5f, $"climbed to {y}");
        else Assert.True(y < 0.5f, $"a {degrees} degree slope is too steep, yet it reached {y}");
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void ItStepsOntoLedgesNoHigherThanItsStepOffset(float ledge, bool steps)
    {
        CharacterController cc = null!;
        using var host = Host(_ =>
        {
            Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            // The ledge spans Z from 2 to 6 with its top at the tested height.
            Box("Ledge", new Vector3(0, ledge / 2f, 4), new Vector3(4, ledge, 4));
            cc = Mover(Vector3.Zero);
            cc.stepOffset = 0.3f;
        });
        Walk(host, cc, new Vector3(0, -1, 3), 20);
        Walk(host, cc, new Vector3(0, -1, 3), 60);
        var p = cc.Transform.Position;
        if (steps)
        {
            Assert.Equal(ledge, p.Y, 1);
            Assert.True(p.Z > 2.5f);
        }
        else
        {
            Assert.Equal(0f, p.Y, 1);
            // A blocked mover stops near 2 − 0.4 = 1.6, short of the ledge's face.
            Assert.True(p.Z < 2.0f);
        }
    }

    [Fact]
    public void TriggersSeeItEnterStayEachFixedStepAndLeave()
    {
        CharacterController cc = null!;
        TriggerProbe probe = null!;
        using var host = Host(_ =>
        {
            var zone = Box("Zone", new Vector3(0, 1, 5), new Vector3(2, 2, 2));
            zone.GetComponent<BoxCollider>()!.isTrigger = true;
            probe = zone.AddComponent<TriggerProbe>();
            new GameObject("Counter").AddComponent<FixedCounter>();
            cc = Mover(Vector3.Zero);
        });
        // Placed directly inside the zone, which spans Z from 4 to 6, without a Move: the overlap
        // itself must be noticed at the next fixed step.
        cc.Transform.Position = new Vector3(0, 0, 5);
        FixedSteps(host, 1);
        Assert.Equal(1, probe.Enters);
        Assert.Same(cc, probe.Last);
        // The baseline is read after the entering step, so the test does not depend on whether
        // that step also counts as a stay.
        int stays = probe.Stays;
        FixedSteps(host, 10);
        Assert.Equal(stays + 10, probe.Stays);
        Assert.Equal(1, probe.Enters);
        cc.Transform.Position = new Vector3(0, 0, 10);
        FixedSteps(host, 1);
        Assert.Equal(1, probe.Exits);
        stays = probe.Stays;
        FixedSteps(host, 5);
        Assert.Equal(stays, probe.Stays);
    }

    [Fact]
    public void RaysHitItFromOutsideAndSkipItFromInside()
    {
        CharacterController cc = null!;
        using var host = Host(_ =>
        {
            Box("Ceiling", new Vector3(0, 3, 0), new Vector3(4, 0.2f, 4));
            cc = Mover(Vector3.Zero);
        });
        Assert.True(Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(cc, hit.Collider);
        // The capsule's near side is at Z = −0.4, which is 4.6 from the ray's start at −5.
        Assert.Equal(4.6f, hit.Distance, 2);

        // From its own feet straight up: the capsule holds the origin, so the ceiling is what is hit.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitY, out hit, 5f));
        Assert.Equal("Ceiling", hit.GameObject.Name);
        // The ceiling's underside is at 3 − 0.1 = 2.9.
        Assert.Equal(2.9f, hit.Distance, 2);
    }

    [Fact]
    public void CastsPassThroughTheCollidersOfTheirIgnoreList()
    {
        Collider near = null!;
        using var host = Host(_ =>
        {
            near = Box("Near", new Vector3(0, 0, 2), Vector3.One).GetComponent<BoxCollider>()!;
            Box("Far", new Vector3(0, 0, 6), Vector3.One);
        });
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out var hit));
        Assert.Equal("Near", hit.GameObject.Name);
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out hit, Physics.AllLayers, [near]));
        Assert.Equal("Far", hit.GameObject.Name);
        // Distance is measured from the line's start to the far box's near face at 6 − 0.5,
        // unaffected by the ignored box in between.
        Assert.Equal(5.5f, hit.Distance, 3);
    }

    [Fact]
    public void AFrozenBodyKeepsItsOrientationUnderTorque()
    {
        Rigidbody body = null!;
        using var host = Host(_ =>
        {
            body = Ball("Ball", new Vector3(0, 5, 0), 0.2f);
            body.useGravity = false;
            body.freezeRotation = true;
        });
        var before = body.Transform.Rotation;
        body.AddTorque(new Vector3(0, 50, 10), ForceMode.Impulse);
        body.AddForce(new Vector3(1, 0, 0), ForceMode.Impulse);
        host.Step(30);
        // The absolute value is needed because q and −q describe the same rotation; a dot product
        // near 1 means the orientation has not changed.
        Assert.True(MathF.Abs(Quaternion.Dot(before, body.Transform.Rotation)) > 0.9999f);
        Assert.True(body.Transform.Position.X > 0.3f, "it still moves");
    }
}

/// <summary>Counts the trigger calls of its object.</summary>
public sealed class TriggerProbe : Component
{
    public int Enters, Stays, Exits;
    /// <summary>
    /// Overwritten by all three calls, so after an exit it still holds the collider that left.
    /// </summary>
    public Collider? Last;
    protected override void OnTriggerEnter(Collider other) { Enters++; Last = other; }
    protected override void OnTriggerStay(Collider other) { Stays++; Last = other; }
    protected override void OnTriggerExit(Collider other) { Exits++; Last = other; }
}
