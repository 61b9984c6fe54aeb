using System.Numerics;
using static GunSim.Tests.Platform.PlatformFixtures;

namespace GunSim.Tests.Platform;

public sealed class ParticleTests
{
    private const double Frame = 1.0 / 64.0;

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
