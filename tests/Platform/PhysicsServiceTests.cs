/*
 * Checks physics features beyond plain dynamics: ignored layer pairs, the sphere overlap query,
 * explosion forces and continuous collision. Scenes are laid out so that simple arithmetic on
 * positions and sizes gives the expected outcome. Scenes advanced with FixedSteps contain a Clock
 * object carrying a FixedCounter, so keep it when copying one. ContactLog records the callbacks a
 * body received, which tells a real contact from a body that merely ended up in the right place.
 */
using System.Numerics;
using static GunSim.Tests.Platform.PlatformFixtures;

namespace GunSim.Tests.Platform;

/// <summary>Layer-pair filtering, the overlap query, the explosion push, and continuous collision.</summary>
public sealed class PhysicsServiceTests
{
    /// <summary>
    /// The slab's top is at y = 0.1, so a ball of radius 0.1 that collides comes to rest with its
    /// centre at 0.2. The filter object exists only when pairs are given.
    /// </summary>
    private static GameHost DropOnSlab(int ballLayer, int slabLayer, params LayerPair[] ignored) => Host(s =>
    {
        new GameObject("Clock").AddComponent<FixedCounter>();
        if (ignored.Length > 0) new GameObject("Filter").AddComponent<LayerCollisionFilter>().ignore = [.. ignored];
        Box("Slab", new Vector3(0f, 0f, 0f), new Vector3(2f, 0.2f, 2f), slabLayer);
        var ball = Ball("Ball", new Vector3(0f, 0.6f, 0f), 0.1f);
        ball.GameObject.Layer = ballLayer;
        ball.GameObject.AddComponent<ContactLog>();
    });

    [Theory]
    [InlineData(8, 9, 8, 9, true)]
    [InlineData(8, 9, 9, 8, true)]   // a pair is a pair whichever way round it is written
    [InlineData(8, 9, 8, 10, false)]
    [InlineData(8, 8, 8, 8, true)]
    public void IgnoredLayerPairsPassThroughEachOtherAndOthersStillCollide(int ball, int slab, int a, int b, bool passes)
    {
        using var host = DropOnSlab(ball, slab, new LayerPair { a = a, b = b });
        // 60 steps of 0.02 s are 1.2 s, enough for a ball that passes through to fall about 7 m,
        // far below the -0.5 limit.
        FixedSteps(host, 60);
        var y = host.FindObject("Ball")!.Transform.Position.Y;
        var log = host.FindObject("Ball")!.GetComponent<ContactLog>()!;
        if (passes)
        {
            Assert.True(y < -0.5f, $"the ball fell through: y {y}");
            // An ignored pair must raise no callback either, not just leave the motion alone.
            Assert.Empty(log.Events);
        }
        else
        {
            Assert.InRange(y, 0.15f, 0.3f);
            Assert.Contains("collision Slab", log.Events);
        }
    }

    [Fact]
    public void TheFilterLiftsItsPairsWhenItGoes()
    {
        using var host = DropOnSlab(8, 9, new LayerPair { a = 8, b = 9 });
        // Set as (8, 9), asked as (9, 8), and the other way round after the filter has gone: the
        // order of the two layers does not matter.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        Component.Destroy(host.FindObject("Filter")!);
        host.Step();
        Assert.False(Physics.GetIgnoreLayerCollision(8, 9));
    }

    [Fact]
    public void OverlapSphereFindsWhatTouchesItOnTheMaskOnly()
    {
        using var host = Host(s =>
        {
            Box("Near", new Vector3(1.4f, 0f, 0f), new Vector3(1f, 1f, 1f));           // surface 0.9 from the centre
            Box("Far", new Vector3(3f, 0f, 0f), new Vector3(1f, 1f, 1f));
            // Unturned, this box would reach in to z = 0.6 and be found, so it catches a query
            // that ignores rotation.
            Box("Turned", new Vector3(0f, 0f, 1.6f), new Vector3(0.2f, 0.2f, 2f)).Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
            // Well inside the sphere: the mask alone keeps it out of the first query.
            Box("OtherLayer", new Vector3(-0.5f, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f), layer: 5);
            Ball("Body", new Vector3(0f, 0.95f, 0f), 0.1f).useGravity = false;
            // A trigger at the very centre, left out unless includeTriggers is set.
            var zone = Box("Zone", Vector3.Zero, Vector3.One * 0.1f);
            zone.GetComponent<BoxCollider>()!.isTrigger = true;
        });
        var found = new List<Collider>();
        int n = Physics.OverlapSphere(Vector3.Zero, 1f, found, layerMask: ~(1 << 5));
        // Sorted because the query's result order is not part of what is tested.
        var names = found.Select(c => c.GameObject.Name).Order().ToArray();
        Assert.Equal(n, names.Length);
        // The turned box reaches only 0.1 towards the centre after its 90° turn: its near face is at 1.5.
        Assert.Equal(["Body", "Near"], names);
        // No mask is given this time, so layer 5 is searched as well.
        Physics.OverlapSphere(Vector3.Zero, 1f, found, includeTriggers: true);
        Assert.Contains(found, c => c.GameObject.Name == "Zone");
        Assert.Contains(found, c => c.GameObject.Name == "OtherLayer");
    }

    [Fact]
    public void ExplosionPushesAwayAndWeakerWithDistanceAndNotBeyondTheRadius()
    {
        Rigidbody? near = null, far = null, outside = null;
        using var host = Host(s =>
        {
            new GameObject("Clock").AddComponent<FixedCounter>();
            near = Ball("Near", new Vector3(1f, 0f, 0f));
            far = Ball("Far", new Vector3(0f, 0f, -3f));
            outside = Ball("Outside", new Vector3(0f, 6f, 0f));
            // Without gravity the blast is the sole source of velocity, so the ball 6 m away,
            // outside the 5 m radius, can be compared with exactly zero.
            foreach (var b in new[] { near, far, outside }) b.useGravity = false;
        });
        foreach (var b in new[] { near!, far!, outside! }) b.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        FixedSteps(host, 1);
        Assert.True(near!.Velocity.X > 0f && MathF.Abs(near.Velocity.Y) < 1e-3f, $"near {near.Velocity}");
        Assert.True(far!.Velocity.Z < 0f, $"far {far.Velocity}");
        // Linear fall-off: 1 − 1/5 against 1 − 3/5.
        Assert.Equal(2f, near.Velocity.Length() / far.Velocity.Length(), 2);
        Assert.Equal(Vector3.Zero, outside!.Velocity);
    }

    [Fact]
    public void UpwardsModifierLiftsWhatLiesLevelWithTheBlast()
    {
        Rigidbody? rb = null;
        using var host = Host(s =>
        {
            new GameObject("Clock").AddComponent<FixedCounter>();
            rb = Ball("Crate", new Vector3(2f, 0f, 0f));
            rb.useGravity = false;
        });
        // The crate is level with the blast, so a plain push would act along x alone. The upwards
        // modifier of 1 has to add the y part.
        rb!.AddExplosionForce(10f, Vector3.Zero, 5f, 1f, ForceMode.Impulse);
        FixedSteps(host, 1);
        Assert.True(rb.Velocity.Y > 0f && rb.Velocity.X > 0f, $"{rb.Velocity}");
    }

    [Fact]
    public void FastSmallBodyWithContinuousCollisionDoesNotPassAThinPlate()
    {
        using var host = Host(s =>
        {
            new GameObject("Clock").AddComponent<FixedCounter>();
            Box("Plate", new Vector3(0f, 1f, 6f), new Vector3(1f, 1f, 0.02f));
            var rb = Ball("Rocket", new Vector3(0f, 1f, 0f), 0.04f);
            rb.useGravity = false;
            rb.continuousCollision = true;
            rb.GameObject.AddComponent<ContactLog>();
        });
        // At 250 m/s the ball covers 5 m per 0.02 s step, so free steps would end at z = 5 and z =
        // 10. Neither touches the 2 cm plate at z = 6; the contact can be found only by testing
        // the path between them.
        host.FindObject("Rocket")!.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 250f);
        FixedSteps(host, 10);
        Assert.True(host.FindObject("Rocket")!.Transform.Position.Z < 6f);
        Assert.Contains("collision Plate", host.FindObject("Rocket")!.GetComponent<ContactLog>()!.Events);
    }
}
