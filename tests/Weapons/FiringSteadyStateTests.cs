using GunSim.Weapons;

namespace GunSim.Tests.Weapons;

/// <summary>Shot after shot, reloads between, every cartridge weapon allocates nothing once its pools have their
/// working size: a shot's sequences, delayed calls and shells all come back to be used again. The one exception is
/// the pistol's muzzle effect, a fresh copy per shot by design; without it the pistol allocates nothing either.</summary>
public sealed class FiringSteadyStateTests
{
    public static TheoryData<string> Scenes => new()
    {
        "9MMwArms", "CQ16", "ShotGun", "SMG", "HMG", "M64C", "Sniper", "Revolver", "AK47", "PDR", "SCRifle",
        "Carbine", "Commando", "Thumper", "12GaugeSG", "40Cal", "pistolMark23", "PistolClassic",
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void ShotsAndReloadsAllocateNothing(string scene)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene });
        if (host.Find<PistolScript2>() is { } pistol) pistol.ImpactEffect = null;
        // Presses of a few frames each: a pistol fires once a press, a long gun while it is held.
        void Fire(int frames)
        {
            for (int i = 0; i < frames; i += 8)
            {
                host.Input.KeyDown(Key.Space);
                host.Step(4);
                host.Input.KeyUp(Key.Space);
                host.Step(4);
            }
        }
        Fire(3600);
        host.Sounds.Clear();
        host.HapticPulses.Clear();
        host.SoundStops.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fire(1200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(host.Sounds.Count >= 4, "the weapon did not fire");
        // A pool meeting a new peak (one more voice, one more sequence at once) may still grow by an object or
        // two; anything made per shot comes to kilobytes over these 150 presses.
        if (WeaponsBuild.Optimised) Assert.True(allocated < 1024, $"{allocated} bytes allocated over {host.Sounds.Count} sounds");
    }
}
