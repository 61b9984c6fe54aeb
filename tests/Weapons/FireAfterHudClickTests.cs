/*
 * Clicks a HUD toggle, which leaves it selected, then presses space or the right trigger and
 * expects a shot. A selected element normally blocks firing, so the gun works here only if the
 * selection is dropped before the press is judged.
 */
namespace GunSim.Tests.Weapons;

public sealed class FireAfterHudClickTests
{
    [Theory]
    [InlineData("space")]
    [InlineData("trigger")]
    public void TheKeyboardAndPadFireRightAfterAHudButtonWasClicked(string how)
    {
        using var f = WeaponFixture.Create();
        f.Click(WeaponFixture.SlowMoTogglePoint);
        Assert.True(f.Gun.slowMoActive);
        Assert.NotNull(f.Host.Engine.UI.Events.CurrentSelectedGameObject); // the click selected the toggle
        int before = f.Gun.currentammo;
        if (how == "space") f.Host.Input.KeyDown(Key.Space); else f.Host.Input.SetPadButton(PadButton.RightTrigger, true);
        f.Step(40);
        Assert.True(f.Gun.currentammo < before, "no shot after the HUD click");
        Assert.Null(f.Host.Engine.UI.Events.CurrentSelectedGameObject);
        Assert.True(f.Gun.slowMoActive); // the press clicked nothing
    }
}
