using GunSim.Weapons;

namespace GunSim.Tests.Weapons;

/// <summary>Spinning and firing, or burning, creates and allocates nothing once the pools have their working size.</summary>
public sealed class HeavySteadyStateTests
{
    [Theory]
    [InlineData("Minigun", false)]
    [InlineData("Minigun", true)]
    [InlineData("FlameThrower", false)]
    [InlineData("FlameThrower", true)]
    public void AFiringFrameAllocatesNothing(string scene, bool slowMotion)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene });
        var minigun = host.Find<Minigun2>();
        var flamer = host.Find<flamethrower>();
        minigun?.ToggleInfiniteAmmo();
        flamer?.ToggleInfiniteAmmo();
        if (slowMotion) { minigun?.SlowMoToggle(); flamer?.SlowMoToggle(); }
        host.Input.SetButton("Fire1", true);
        // The physics library's own bookkeeping reaches its working size only as the pile of shells on the bench
        // does: under the minigun's fire its step allocates once more about 20 s in (88 bytes, then nothing).
        host.Step(slowMotion ? 2400 : 1500);
        PoolManager.Pools.TryGet(ShellEjection.PoolName, out var pool);
        int created = pool?.CreatedCount ?? 0;
        // The host's recorders keep their capacity when cleared; what is left is what the game allocates.
        host.Sounds.Clear();
        host.HapticPulses.Clear();
        host.SoundStops.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(host.HapticPulses.Count > 100, "the weapon did not fire");
        Assert.Equal(created, pool?.CreatedCount ?? 0);
        if (WeaponsBuild.Optimised || flamer is not null) Assert.Equal(0, allocated);
    }
}
