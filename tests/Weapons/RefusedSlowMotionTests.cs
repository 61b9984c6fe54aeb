using GunSim.Weapons;

namespace GunSim.Tests.Weapons;

/// <summary>A slow-motion press refused during a reload leaves the control showing the clock's state, on every controller.</summary>
public sealed class RefusedSlowMotionTests
{
    [Theory]
    [InlineData("Minigun")]
    [InlineData("RocketLauncher")]
    public void ARefusedPressLeavesTheToggleOff(string scene)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene });
        host.Step(10);
        Toggle toggle;
        Func<bool> active;
        if (host.Find<Minigun2>() is { } gun)
        {
            gun.DoReload();
            toggle = gun.slowMoBtn_v2!;
            active = () => gun.slowMoActive;
        }
        else
        {
            var rpg = host.Find<RPG>()!;
            rpg.reload();
            toggle = rpg.slowMoBtn_v2!;
            active = () => rpg.slowMoActive;
        }
        host.Step(3);
        // A click on the control while the reload plays (a long frame could have left it enabled).
        toggle.Interactable = true;
        var centre = toggle.Rect!.ScreenRect.Center;
        host.Input.PointerDown(centre);
        host.Step();
        host.Input.PointerUp();
        host.Step();
        Assert.False(active());
        Assert.False(toggle.IsOn);
        Assert.Contains(host.Sounds, s => s.Clip == "empty" || s.Clip.Contains("empty"));
    }
}
