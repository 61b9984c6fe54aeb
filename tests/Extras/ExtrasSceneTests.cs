/*
 * Runs the extra scenes much as a player would, by axes, buttons, keys and clicks, and checks
 * where that leads: up the ladder, back to the category screen or into an extra from its panel.
 * Scenes started directly go through Open, while the menu tests begin at Categories_b through
 * MenuFixture. Scene changes are awaited with StepUntil for up to 120 frames instead of a fixed
 * count. One test measures allocations rather than behaviour.
 */
using System.Numerics;
using GunSim.Extras;
using GunSim.Menus;
using GunSim.Tests.Menus;

namespace GunSim.Tests.Extras;

public sealed class ExtrasSceneTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it. The fixed seed and screen size keep runs
    /// alike, and the name check stops a test at once if a different scene came up.
    /// </summary>
    private static GameHost Open(string scene)
    {
        var host = GameHost.CreateHeadless(new HostOptions { Seed = 3, StartScene = scene, ScreenSize = new Vector2(1280, 720) });
        host.Step(2);
        Assert.Equal(scene, host.ActiveSceneName);
        return host;
    }

    [Fact]
    public void TheLadderCarriesThePlayerFromTheBottomToTheTopAndOff()
    {
        using var host = Open("WalkRange");
        var player = host.Find<playercontroller>()!;
        var mover = player.GetComponent<CharacterController>()!;
        var ladder = host.FindObject("Ladder")!;
        var top = ladder.Transform.Find("Top")!.Position;
        // Just in front of the ladder on the -Z side, so that walking forward, towards +Z, leads
        // onto it.
        mover.Transform.Position = ladder.Transform.Position + new Vector3(0, 0, -0.2f);
        // Past the first jump's earliest time.
        host.Step(90);
        Assert.True(mover.isGrounded);

        // Forward onto the ladder with a hop, then keep pressing forward (up the ladder, then onto the roof).
        host.Input.SetAxis("Vertical", 1f);
        host.Input.SetButton("Jump", true);
        host.Step(3);
        host.Input.SetButton("Jump", false);
        bool climbed = false;
        // Ends once the player stands again after climbing, or after 600 frames. The climbed flag
        // has to be kept across frames, because the player is off the ladder by the time it stands
        // on top.
        for (int i = 0; i < 600 && !(climbed && mover.isGrounded); i++)
        {
            host.Step();
            // Height and being off the ground are both required, so touching the ladder at its
            // foot does not count as climbing.
            climbed |= player.climbladder && !mover.isGrounded && mover.Transform.Position.Y > 1f;
        }
        Assert.True(climbed, "it climbed");
        var at = mover.Transform.Position;
        Assert.True(mover.isGrounded, $"standing at {at}");
        Assert.True(at.Y > top.Y - 1f, $"on top, at {at}");
        Assert.True(at.Z > ladder.Transform.Position.Z + 0.5f, $"off the ladder, at {at}");
        Assert.False(player.climbladder);
    }

    [Fact]
    public void WalkingTheRangeAllocatesNothingOnceWarm()
    {
        using var host = Open("WalkRange");
        host.Input.SetAxis("Vertical", 1f);
        host.Input.SetAxis("Horizontal", 0.3f);
        host.Input.SetAxis("Mouse X", 0.2f);
        host.Step(120);
        // The 120 frames before this let one-time allocations happen outside the count. The
        // counter covers the current thread only, so the stepping has to run on the test's own
        // thread to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} B in 60 walking frames");
    }

    [Theory]
    [InlineData("WalkRange")]
    [InlineData("Showroom")]
    [InlineData("FlashShowcase")]
    public void EscapeGoesBackToTheCategoryScreen(string scene)
    {
        using var host = Open(scene);
        host.Step(10);
        host.Input.KeyDown(Key.Escape);
        host.Step();
        host.Input.KeyUp(Key.Escape);
        Assert.True(host.StepUntil(() => host.ActiveSceneName == "Categories_b", 120), host.ActiveSceneName);
        // LockCursor is static rather than part of a scene's objects, so a scene that locked it
        // must release it on the way out or the lock would carry over into the menu.
        Assert.False(Input.LockCursor, "the menu gets the cursor back");
    }

    [Theory]
    [InlineData("OpenWalkRange", "WalkRange")]
    [InlineData("OpenShowroom", "Showroom")]
    [InlineData("OpenFlashShowcase", "FlashShowcase")]
    [InlineData("OpenWeaponGrid", "WeaponGrid")]
    [InlineData("OpenNumberThemes", "NumberThemes")]
    public void TheCategoryScreensExtrasPanelOpensEachExtra(string method, string scene)
    {
        using var host = MenuFixture.Open("Categories_b");
        var panel = host.Find<ExtrasMenu>()!.panel!;
        Assert.False(panel.ActiveSelf);
        // The buttons for the extras sit on a panel that starts hidden, so it has to be opened and
        // given a frame before one of them is clicked.
        host.ButtonBound("ShowExtras").Click();
        host.Step();
        Assert.True(panel.ActiveSelf);
        host.ButtonBound(method).Click();
        Assert.True(host.StepUntil(() => host.ActiveSceneName == scene, 120), host.ActiveSceneName);
    }

    [Fact]
    public void EscapeClosesTheExtrasPanelWithoutAskingToQuit()
    {
        using var host = MenuFixture.Open("Categories_b");
        host.ButtonBound("ShowExtras").Click();
        host.Step();
        host.Input.KeyDown(Key.Escape);
        host.Step();
        host.Input.KeyUp(Key.Escape);
        // The panel and the quit dialog could both react to the one Escape press. Two more frames
        // give a late reaction time to show before both are checked.
        host.Step(2);
        Assert.False(host.Find<ExtrasMenu>()!.panel!.ActiveSelf);
        Assert.False(host.Find<Categoriesb>()!.quitDialog!.ActiveSelf);
    }
}
