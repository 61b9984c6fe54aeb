/*
 * Presses keys and pad buttons in a headless host and watches whether the bound controls react.
 * Screen builds a toggle on T and pad X and a button on G, and can add a text field or a modal
 * canvas on top. The tests about blocked shortcuts all send T and read the toggle, which starts
 * off.
 */
using System.Numerics;
using GunSim.Tests.Menus;
using static GunSim.Tests.UI.UiFixture;

namespace GunSim.Tests.UI;

/// <summary>Shortcut keys and pad buttons press their controls as a click would, and only where a click could.</summary>
public sealed class ShortcutTests
{
    private static GameHost Screen(bool withModal = false, bool withField = false) => Host(canvas =>
    {
        var toggle = Control<Toggle>("Slow", canvas, new Vector2(-300, 0), new Vector2(100, 100));
        toggle.shortcutKey = Key.T;
        toggle.shortcutPad = PadButton.X;
        var button = Control<Button>("Go", canvas, new Vector2(300, 0), new Vector2(100, 100));
        button.shortcutKey = Key.G;
        if (withField) Control<InputField>("Field", canvas, new Vector2(0, 200), new Vector2(400, 60));
        if (withModal)
        {
            var modal = Canvas("Dialog", sortingOrder: 10, modal: true);
            Control<Button>("Ok", modal, Vector2.Zero, new Vector2(200, 80));
        }
    });

    [Fact]
    public void AKeyOrAPadButtonPressesItsControlOncePerPress()
    {
        using var host = Screen();
        var toggle = host.Find<Toggle>()!;
        int clicks = 0;
        host.Find<Button>()!.Clicked += () => clicks++;
        host.Input.KeyDown(Key.T);
        host.Step(3); // held: still one press
        host.Input.KeyUp(Key.T);
        host.Step();
        Assert.True(toggle.IsOn);
        // The toggle is on by now, so a second press through the pad turns it off again.
        host.Pad(PadButton.X);
        Assert.False(toggle.IsOn);
        host.Key(Key.G);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AControlThatTakesNoClickTakesNoShortcut()
    {
        using var host = Screen();
        var toggle = host.Find<Toggle>()!;
        toggle.interactable = false;
        host.Key(Key.T);
        Assert.False(toggle.IsOn);
        // Made interactable again first, so that being inactive is the only reason left to ignore
        // the key.
        toggle.interactable = true;
        toggle.GameObject.SetActive(false);
        host.Key(Key.T);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void UnderAModalLayerTheScreensShortcutsRest()
    {
        using var host = Screen(withModal: true);
        host.Key(Key.T);
        Assert.False(host.Find<Toggle>()!.IsOn);
        // With the dialog gone the same key works, which shows that the modal canvas was what held
        // it back.
        host.FindObject("Dialog")!.SetActive(false);
        host.Key(Key.T);
        Assert.True(host.Find<Toggle>()!.IsOn);
    }

    [Fact]
    public void AKeyTypedIntoAFieldIsText()
    {
        using var host = Screen(withField: true);
        // Written with its class name because this class has a Screen method of its own, which
        // hides the imported one.
        host.Tap(UiFixture.Screen(0, 200));
        Assert.True(host.Find<InputField>()!.IsFocused);
        host.Key(Key.T);
        Assert.False(host.Find<Toggle>()!.IsOn);
    }
}
