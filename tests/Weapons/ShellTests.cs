/*
 * Checks what a shot throws off: the shell's push, timing and pooling, its clink and drop sounds,
 * and the muzzle flash and effect. Each test builds a fixture, fires through the held button, then
 * steps whole frames of 1/64 s and reads the pool, the sound log or the scene. A wait therefore
 * ends on the first frame at or past its length, and tests check the frame before it as well. Time
 * is shared static state, so slow motion must be switched before the shot whose waits it
 * stretches.
 */
using System.Numerics;

namespace GunSim.Tests.Weapons;

public sealed class ShellTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Returns on the frame the shot sounds, so callers count their frames from there. Letting go
    /// before the next frame keeps it to a single round.
    /// </summary>
    private static void FireOnce(WeaponFixture f)
    {
        f.HoldFire();
        f.StepUntilShot();
        f.ReleaseFire();
    }

    /// <summary>
    /// Each row gives the force and torque before rotation. In the first, 90 along x over a 0.02 s
    /// step on 0.5 mass gives 3.6; in the third, 115 over 0.25 × 0.02 = 0.005 s gives 1.15.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.25f, 90f, 70f, 500f, 20f, 800f)]
    [InlineData(false, true, 0.25f, 90f, -70f, 500f, -20f, 800f)]
    [InlineData(true, false, 0.25f, 115f, 132.5f, 885f, 45f, 1410f)]
    [InlineData(true, true, 0.25f, 60f, -70f, 500f, -20f, 800f)]
    [InlineData(true, false, 0.5f, 100f, 115f, 760f, 40f, 1210f)]
    public void ShellGetsTheForceAndTorqueOfTheTableInTheEjectionPointsAxes(bool slowMotion, bool reverse,
        float slowMoSpeed, float fx, float fy, float tx, float ty, float tz)
    {
        using var f = WeaponFixture.Create(g => { g.reverseShellDrop = reverse; g.slowMoSpeed = slowMoSpeed; });
        if (slowMotion) f.Gun.SlowMoToggle();
        FireOnce(f);
        f.Step(5); // the shell appears on the next frame; a few fixed steps follow

        var shell = Assert.Single(f.Active("Shell"));
        var body = shell.GameObject.GetComponent<Rigidbody>()!;
        float step = slowMotion ? slowMoSpeed * 0.02f : 0.02f;
        Assert.Equal(step, Time.FixedDeltaTime, 6);
        // Force mode: the push acts over one fixed step from rest, Δv = F × step ÷ m.
        var expected = Vector3.Transform(new Vector3(fx, fy, 0f), WeaponFixture.ShellPosRotation) * step / WeaponFixture.ShellMass;
        AssertClose(expected, body.Velocity, 1e-3f);
        // Spin is compared by direction only, so the expected value needs no inertia for the
        // shell.
        var spinAxis = Vector3.Normalize(Vector3.Transform(new Vector3(tx, ty, tz), WeaponFixture.ShellPosRotation));
        AssertClose(spinAxis, Vector3.Normalize(body.AngularVelocity), Tolerance);
    }

    [Theory]
    [InlineData(0f, 1)]     // never on the frame of the shot
    [InlineData(0.1f, 7)]   // the first frame at least 0.1 s of game time later
    [InlineData(0.25f, 16)]
    public void ShellAppearsAfterTheEjectDelay(float delay, int frames)
    {
        using var f = WeaponFixture.Create(g => g.shellejectdelay = delay);
        FireOnce(f);
        // Stops one frame short of the expected one, so a shell that comes early fails here: 0.1 s
        // is 6.4 frames, hence 7.
        for (int i = 1; i < frames; i++)
        {
            Assert.Empty(f.Active("Shell"));
            f.Step();
        }
        Assert.Empty(f.Active("Shell"));
        f.Step();
        var shell = Assert.Single(f.Active("Shell"));
        AssertClose(f.Gun.shellPos!.Position, shell.Position, Tolerance);
    }

    /// <summary>
    /// The wait runs on scaled time: 0.65 × 64 = 41.6 gives 42 frames, and 2.6 × 64 = 166.4 gives
    /// 167.
    /// </summary>
    [Theory]
    [InlineData(false, 42)]   // 0.65 s of game time: the first frame of 1/64 s at or past it
    [InlineData(true, 167)]   // at scale 0.25 that is 2.6 s of real time
    public void ShellGoesBackToThePoolAfterItsGameTime(bool slowMotion, int frames)
    {
        using var f = WeaponFixture.Create();
        if (slowMotion) f.Gun.SlowMoToggle();
        FireOnce(f);
        f.Step();
        Assert.Single(f.Active("Shell"));
        float spawnedAt = Time.UnscaledTime;
        f.Step(frames - 1);
        Assert.Single(f.Active("Shell"));
        f.Step();
        Assert.Empty(f.Active("Shell"));
        // The shell is still a child of the pool, only inactive: it was returned, not destroyed.
        Assert.Single(f.Instances("Shell"));
        if (slowMotion) Assert.InRange(Time.UnscaledTime - spawnedAt, 2.6f, 2.62f);
    }

    /// <summary>
    /// The pool preloads one shell, and 65 frames outlast its 42-frame flight, so the second shot
    /// must get the same object back.
    /// </summary>
    [Fact]
    public void ReusedShellStartsAtRestAndClinksOnlyOnItsFirstFlight()
    {
        using var f = WeaponFixture.Create();
        FireOnce(f);
        f.Step(5);
        var first = Assert.Single(f.Active("Shell"));
        var flying = first.GameObject.GetComponent<Rigidbody>()!.Velocity;
        Assert.NotEqual(Vector3.Zero, flying);
        f.Step(60);
        Assert.Empty(f.Active("Shell"));

        FireOnce(f);
        f.Step(5);
        var second = Assert.Single(f.Active("Shell"));
        Assert.Same(first, second);
        Assert.Single(f.Instances("Shell"));
        // Zeroed at spawn: the new push starts from rest instead of adding to the old flight.
        AssertClose(flying, second.GameObject.GetComponent<Rigidbody>()!.Velocity, 1e-3f);
        f.Step(60);

        // The log covers both flights, so a single entry means the second one stayed silent.
        var clinks = f.Plays("clink");
        var clink = Assert.Single(clinks);
        Assert.Equal("Shell", clink.Source);
        Assert.InRange(clink.Volume, 0.25f, 0.6f);
    }

    /// <summary>
    /// Spawn takes frame 1 and the first run frame 2; 0.1 s is 6.4 frames, so the clink falls on
    /// frame 2 + 7 = 9.
    /// </summary>
    [Fact]
    public void ShellClinksATenthOfASecondAfterItsFirstActivation()
    {
        using var f = WeaponFixture.Create();
        FireOnce(f);
        f.Step(); // spawned
        f.Step(7); // first run on the next frame, then 0.1 s: 7 frames of 1/64 s
        Assert.Equal(0, f.Count("clink"));
        f.Step();
        Assert.Equal(1, f.Count("clink"));
    }

    /// <summary>
    /// 0.3 s is 19.2 frames, so the sound is due on the 20th. Either drop clip may be picked, hence
    /// the match by prefix.
    /// </summary>
    [Fact]
    public void DropSoundFollowsTheShotAfterThreeTenthsOfASecond()
    {
        using var f = WeaponFixture.Create(g => g.playShellDropSound = true);
        FireOnce(f);
        f.Step(19);
        Assert.DoesNotContain(f.Host.Sounds, s => s.Clip.StartsWith("drop"));
        f.Step();
        var drop = Assert.Single(f.Host.Sounds, s => s.Clip.StartsWith("drop"));
        Assert.Equal("ShellAudio", drop.Source);
        Assert.InRange(drop.Volume, 0.1f, 0.25f);
    }

    /// <summary>
    /// The yaw setting counts only with the reverse location on: the first row sets 180 and still
    /// expects 0.
    /// </summary>
    [Theory]
    [InlineData(false, 180f, true, 0f)]
    [InlineData(true, 180f, true, 180f)]
    [InlineData(true, 90f, true, 90f)]
    [InlineData(false, 180f, false, 0f)] // with no muzzle effect the flash still goes out
    public void MuzzleFlashTurnsRollsAndGoesOutAfterFiftyMilliseconds(bool reverse, float yTurn, bool withEffect, float expectedYaw)
    {
        using var f = WeaponFixture.Create(g =>
        {
            g.useReverseMuzzleLocation = reverse;
            g.YCordToAdjust = yTurn;
            if (!withEffect) g.ImpactEffect = null;
        });
        var muzzle = f.Gun.muzzle!;
        var rolls = new List<Vector3>();
        // Fire stays held throughout. The four frames stepped after each shot are shorter than the
        // 8-frame fire clip, so no shot slips by between checks.
        f.HoldFire();
        for (int shot = 0; shot < 4; shot++)
        {
            f.StepUntilShot();
            Assert.True(muzzle.ActiveSelf);
            // A roll about z leaves the forward axis alone, so forward shows the yaw by itself,
            // while the x axis collected below moves with the roll.
            var forward = Vector3.Transform(Vector3.UnitZ, muzzle.Transform.LocalRotation);
            var yaw = expectedYaw * MathF.PI / 180f;
            AssertClose(new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)), forward, Tolerance);
            rolls.Add(Vector3.Transform(Vector3.UnitX, muzzle.Transform.LocalRotation));
            f.Step(3); // 0.047 s
            Assert.True(muzzle.ActiveSelf);
            f.Step();  // 0.0625 s
            Assert.False(muzzle.ActiveSelf);
        }
        Assert.True(rolls.Distinct().Count() == rolls.Count, "each flash gets a new roll");
        // Taking off the active shells leaves the muzzle effects. Each lasts 1.5 s, longer than
        // the four shots take, so all are still out.
        Assert.Equal(withEffect ? 4 : 0, f.Pool.SpawnedCount - f.Active("Shell").Count);
    }

    /// <summary>
    /// Unlike the shell, the effect spawns on the shot's own frame. 1.5 s is exactly 96 frames, so
    /// it is still there after 95.
    /// </summary>
    [Fact]
    public void MuzzleEffectAppearsAtTheMuzzlePointAndReturnsAfterOneAndAHalfSeconds()
    {
        using var f = WeaponFixture.Create(g => g.ejectsShells = false);
        FireOnce(f);
        var effect = Assert.Single(f.Active("MuzzleEffect"));
        AssertClose(f.Gun.newMuzzleTransform!.Position, effect.Position, Tolerance);
        f.Step(95);
        Assert.Single(f.Active("MuzzleEffect"));
        f.Step();
        Assert.Empty(f.Active("MuzzleEffect"));
    }

    /// <summary>
    /// Three seconds outlast the 1.5 s life of an effect and the 0.65 s of a shell, so the pool has
    /// met its peak demand. The shot count proves that firing went on afterwards.
    /// </summary>
    [Fact]
    public void ContinuousFireCreatesNoPooledObjectsAfterWarmUp()
    {
        using var f = WeaponFixture.Create();
        f.HoldFire();
        f.Step(3 * 64);
        int created = f.Pool.CreatedCount;
        int shots = f.Count("shot");
        f.Step(6 * 64); // includes a reload
        Assert.True(f.Count("shot") - shots > 30);
        Assert.Equal(created, f.Pool.CreatedCount);
    }

    /// <summary>
    /// The tolerance is absolute up to length 1 and grows with the expected length beyond: 1e-3
    /// allows about 0.0046 on a vector 4.56 long.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()),
            $"expected {expected}, got {actual}");
    }
}
