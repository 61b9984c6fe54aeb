/*
 * Checks particle emission, lifetimes, caps and plane collision, and the component that removes a
 * finished effect. Most tests step in frames of 1/64 s and turn frame counts into seconds to
 * predict how many particles are alive. Emission and ageing run on game time, so Time.TimeScale
 * stretches both against the real time passed to Step. Emit and SetActive change the count at
 * once, while continuous emission and expiry need steps.
 */
using System.Numerics;
using static GunSim.Tests.Platform.PlatformFixtures;

namespace GunSim.Tests.Platform;

public sealed class ParticleTests
{
    /// <summary>
    /// A power of two is exact in binary, so sums of frames hit times such as 0.25 s without
    /// rounding. The exact-lifetime test depends on that.
    /// </summary>
    private const double Frame = 1.0 / 64.0;

    /// <summary>
    /// Builds one particle system and lets setup change its fields inside the Host callback, before
    /// any frame is stepped. The host is returned as well because the caller drives time with it.
    /// </summary>
    private static (GameHost host, ParticleSystem ps) Scene(Action<ParticleSystem> setup)
    {
        ParticleSystem? ps = null;
        var host = Host(s =>
        {
            var go = new GameObject("Smoke");
            ps = go.AddComponent<ParticleSystem>();
            setup(ps);
        });
        return (host, ps!);
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(10f, 0.25f, 2)]
    [InlineData(40f, 0.5f, 20)]
    [InlineData(0f, 1f, 0)]
    public void EmissionRateFollowsTheGameClock(float rate, float scale, int afterOneRealSecond)
    {
        var (host, ps) = Scene(p =>
        {
            p.emissionRate = rate;
            // No particle can expire within the one second tested, so the live count equals the
            // number emitted. At rate 10 and scale 0.25 that is 2.5, hence the tolerance of one.
            p.startLifetime = 100f;
            p.playOnAwake = false;
        });
        Time.TimeScale = scale;
        ps.Play();
        host.Step(64, Frame);
        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, afterOneRealSecond - 1, afterOneRealSecond + 1);
    }

    [Fact]
    public void EmitMakesParticlesAtOnceThatLiveAboutTheirStartLifetime()
    {
        var (host, ps) = Scene(p =>
        {
            p.emissionRate = 0f;
            p.startLifetime = 1f;
            p.startSpeed = 2f;
            p.maxParticles = 50;
        });
        ps.Emit(20);
        Assert.Equal(20, ps.ParticleCount);
        host.Step(50, Frame); // 0.78 s: younger than any lifetime (0.8..1.2 of the start lifetime)
        Assert.Equal(20, ps.ParticleCount);
        // At 0.78 s and speed 2 a particle has gone about 1.56 m. The upper bound leaves room for
        // a start speed 10% higher.
        foreach (var p in ps.Particles)
            Assert.InRange(Vector3.Distance(p.Position, ps.Transform.Position), 0.5f, 2f * 1.1f * 0.79f);
        host.Step(28, Frame); // 1.22 s: older than all of them
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void SlowMotionStretchesLifetimesInRealTime()
    {
        var (host, ps) = Scene(p =>
        {
            p.emissionRate = 0f;
            p.startLifetime = 0.5f;
        });
        // Lifetimes spread over 0.4 to 0.6 s of game time. After 0.5 s some of the ten should
        // remain; 160 frames make 0.625 s, past the longest.
        Time.TimeScale = 0.25f;
        ps.Emit(10);
        host.Step(128, Frame); // 2 s of real time is 0.5 s of game time: at most 1.2 x 0.5 needed
        Assert.True(ps.ParticleCount > 0);
        host.Step(32, Frame); // 0.625 s of game time in all
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void StopEndsEmissionWhileLiveParticlesFinish()
    {
        var (host, ps) = Scene(p =>
        {
            // One particle per frame: 16 frames give about 16, and the oldest is 0.25 s old, below
            // the shortest lifetime of 0.4 s, so none has died when Stop is called.
            p.emissionRate = 64f;
            p.startLifetime = 0.5f;
        });
        Assert.True(ps.IsPlaying); // played when enabled
        host.Step(16, Frame);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        int live = ps.ParticleCount;
        Assert.True(live > 10);
        host.Step(2, Frame);
        Assert.True(ps.ParticleCount is > 0 and <= 20);
        host.Step(64, Frame);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void EmitStopsAtMaxParticles()
    {
        var (_, ps) = Scene(p =>
        {
            p.maxParticles = 8;
            p.playOnAwake = false;
        });
        // Emit fills up to the cap and drops the remaining 12 requests.
        ps.Emit(20);
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void ExactLifetimesWithoutRandomness()
    {
        var (host, ps) = Scene(p =>
        {
            p.playOnAwake = false;
            p.randomness = 0f;
            p.startLifetime = 0.25f;
        });
        ps.Emit(5);
        // 0.25 s is 16 frames. All five live through frame 15 and go on frame 16, so a particle
        // expires when its age reaches its lifetime, not one frame later.
        host.Step(15, Frame);
        Assert.Equal(5, ps.ParticleCount);
        host.Step(1, Frame);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ADeactivatedEffectDropsItsParticlesAndPlaysAfreshWhenActivatedAgain()
    {
        var (host, ps) = Scene(p =>
        {
            // With no emission and a 10 s lifetime, nothing but the deactivation can change the
            // count of 6.
            p.emissionRate = 0f;
            p.startLifetime = 10f;
        });
        ps.Emit(6);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }
}

public sealed class ParticleCollisionTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void AJetStopsAtAWallPlaneAndSpreadsAlongIt(float bounce)
    {
        ParticleSystem? ps = null;
        using var host = PlatformFixtures.Host(s =>
        {
            var go = new GameObject("Jet");
            go.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f); // forward is +x
            ps = go.AddComponent<ParticleSystem>();
            ps.emissionRate = 200f;
            ps.startSpeed = 8f;
            ps.startLifetime = 1.5f;
            ps.coneAngle = 5f;
            ps.collisionBounce = bounce;
            // A wall facing back at the jet 2 m ahead, and a floor.
            ps.collisionPlanes = [new Vector4(-1f, 0f, 0f, -2f), new Vector4(0f, 1f, 0f, -1f)];
        });
        host.Step(60);
        Assert.True(ps!.ParticleCount > 50);
        float widest = 0f;
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Position.X <= 2f + 1e-4f, $"a particle at x {p.Position.X} went through the wall");
            Assert.True(p.Position.Y >= -1f - 1e-4f);
            widest = MathF.Max(widest, MathF.Abs(p.Position.Z) + MathF.Abs(p.Position.Y));
        }
        // A 5° cone is only about 0.17 m off its axis after 2 m, roughly 0.25 in this sum. Passing
        // 0.5 needs particles that keep sliding sideways after they hit.
        Assert.True(widest > 0.5f, $"the jet does not spread on the wall ({widest})");
    }
}

public sealed class DestroyWhenFinishedTests
{
    [Theory]
    [InlineData(false, 0.5f)]   // particles outlive the light: they decide
    [InlineData(true, 2f)]      // a looping emitter never finishes: the cap decides
    public void AFinishedEffectRemovesItselfAndAnEndlessOneAtItsCap(bool endless, float expectedSeconds)
    {
        using var host = PlatformFixtures.Host(s =>
        {
            var fx = new GameObject("Blast");
            var done = fx.AddComponent<DestroyWhenFinished>();
            done.maxLifetime = 2f;
            done.lightFadeTime = 0.2f;
            var light = fx.AddComponent<Light>();
            light.intensity = 3f;
            var smoke = new GameObject("Smoke");
            // The particle system sits on a child, so the component on the root has to wait for
            // effects below it as well as for its own light, which fades in 0.2 s.
            smoke.Transform.SetParent(fx.Transform, keepWorldPose: false);
            var ps = smoke.AddComponent<ParticleSystem>();
            ps.randomness = 0f;
            ps.startLifetime = 0.5f;
            ps.emissionRate = endless ? 30f : 0f;
            ps.playOnAwake = endless;
            if (!endless) ps.Emit(10);
        });
        int frames = 0;
        // The 400-frame limit, 6.25 s, turns an effect that is not removed into a failed range
        // check instead of an endless loop.
        while (host.FindObject("Blast") is not null && frames < 400) { host.Step(1, 1.0 / 64.0); frames++; }
        Assert.InRange(frames / 64f, expectedSeconds - 0.05f, expectedSeconds + 0.05f);
    }
}
