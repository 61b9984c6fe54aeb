/*
 * Sends input events to a test host between calls to Step and checks which frame reports each
 * edge. Press turns a control's name into the matching host event, and the engine's input is then
 * read back as the button Fire1 or as the key itself. Order matters: events sent before a Step are
 * the ones that Step can see, so a press and release sent together take two Steps to show in full.
 */
using System.Numerics;

namespace GunSim.Tests.Kernel;

/// <summary>A press and its release that both fall between two frames are seen: the press by one frame, the release by the next.</summary>
public sealed class QuickPressTests
{
    private static GameHost Host() => Hosts.Make(new HostOptions { ContentFolder = "none" });

    public static TheoryData<string> Controls => ["pointer", "key", "pad", "virtual"];

    /// <summary>
    /// The pointer, Space, the right trigger and the virtual button each drive Fire1, which lets
    /// one theory read them all back the same way. An unknown control name matches no case and
    /// sends nothing.
    /// </summary>
    private static void Press(GameHost h, string control, bool down)
    {
        switch (control)
        {
            case "pointer": if (down) h.Input.PointerDown(new Vector2(10, 10)); else h.Input.PointerUp(); break;
            case "key": if (down) h.Input.KeyDown(Key.Space); else h.Input.KeyUp(Key.Space); break;
            case "pad": h.Input.SetPadButton(PadButton.RightTrigger, down); break;
            case "virtual": h.Input.SetButton("Fire1", down); break;
        }
    }

    [Theory]
    [MemberData(nameof(Controls))]
    public void ATapBetweenTwoFramesIsPressedInOneAndReleasedInTheNext(string control)
    {
        using var h = Host();
        h.Step();
        Press(h, control, true);
        Press(h, control, false);
        h.Step();
        var input = h.Engine.Input;
        Assert.True(input.GetButtonDown("Fire1"), "the press is seen");
        Assert.True(input.GetButton("Fire1"));
        h.Step();
        Assert.True(input.GetButtonUp("Fire1"), "the release is seen the frame after");
        Assert.False(input.GetButton("Fire1"));
        h.Step();
        Assert.False(input.GetButtonDown("Fire1") || input.GetButtonUp("Fire1"));
    }

    [Fact]
    public void AReleaseAndANewPressBetweenTwoFramesAreTwoEdges()
    {
        using var h = Host();
        h.Input.KeyDown(Key.Space);
        // The second step lets the first press's down edge pass, so the key is simply held when
        // the release and new press arrive.
        h.Step(2);
        h.Input.KeyUp(Key.Space);
        h.Input.KeyDown(Key.Space);
        h.Step();
        Assert.True(h.Engine.Input.GetKeyUp(Key.Space));
        h.Step();
        Assert.True(h.Engine.Input.GetKeyDown(Key.Space));
        h.Step();
        Assert.True(h.Engine.Input.GetKey(Key.Space));
        Assert.False(h.Engine.Input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void AQuickClickOnAToggleSwitchesIt()
    {
        // The tap lands on a real toggle, so the quick press must get through to the weapon's
        // state as well as the input flags.
        using var f = GunSim.Tests.Weapons.WeaponFixture.Create();
        f.Host.Input.PointerDown(GunSim.Tests.Weapons.WeaponFixture.SlowMoTogglePoint);
        f.Host.Input.PointerUp();
        f.Step(3);
        Assert.True(f.Gun.slowMoActive);
        Assert.True(f.SlowMoToggle.IsOn);
    }
}
