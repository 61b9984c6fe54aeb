/*
 * Drives toggles, buttons, a slider and a text field with simulated pointer and keyboard input.
 * Each test builds its controls on a canvas inside the Host callback, then taps, drags or types at
 * screen positions. Results are read from the control itself and from a UiProbe, whose counters
 * and lists change when a bound UiCall reaches it by method name. Handlers subscribed from code,
 * such as Clicked and Submitted, are checked beside those bindings.
 */
using System.Numerics;
using static GunSim.Tests.UI.UiFixture;

namespace GunSim.Tests.UI;

public sealed class ControlTests
{
    /// <summary>
    /// Screen position of the canvas centre, where controls placed at Vector2.Zero are hit.
    /// </summary>
    private static readonly Vector2 Center = UiFixture.Screen(0, 0);

    [Fact]
    public void ToggleRunsItsBoundOperationsOnEveryChangeAndPassesTheState()
    {
        using var host = Host(canvas =>
        {
            var probe = new GameObject("Probe").AddComponent<UiProbe>();
            var t = Control<Toggle>("SlowMo", canvas, Vector2.Zero, new Vector2(120, 120));
            // Two bindings on one event: the first counts changes, the second records the state it
            // was passed.
            t.onValueChanged.Add(new UiCall { target = probe.GameObject, method = nameof(UiProbe.SlowMoToggle) });
            t.onValueChanged.Add(new UiCall { target = probe.GameObject, method = nameof(UiProbe.SetState) });
        });
        var probe = host.Find<UiProbe>()!;
        var toggle = host.Find<Toggle>()!;

        host.Tap(Center);
        Assert.True(toggle.IsOn);
        host.Tap(Center);
        Assert.False(toggle.IsOn);
        Assert.Equal(2, probe.Toggled);
        // The recorded values are the states after each tap, not before.
        Assert.Equal([true, false], probe.States);

        // Setting the state from code runs the operations too, unless asked not to; a disabled toggle ignores taps.
        toggle.IsOn = true;
        // Puts the toggle back to off without a call. The count of 3 below is therefore two taps
        // plus the assignment above, and the tap on the non-interactable toggle adds nothing.
        toggle.SetIsOnWithoutNotify(false);
        toggle.Interactable = false;
        host.Tap(Center);
        Assert.Equal(3, probe.Toggled);
        Assert.False(toggle.IsOn);

        // A disabled component stops responding too, but stays on screen and under the pointer.
        toggle.Interactable = true;
        toggle.Enabled = false;
        host.Press(Center);
        Assert.True(EventSystem.Current!.IsPointerOverGameObject(0));
        // The press lands on the toggle's area, yet a component that is not enabled does not
        // become the selection.
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);
        host.Release();
        Assert.False(toggle.IsOn);
        Assert.True(toggle.IsShown);
        Assert.Equal(3, probe.Toggled);
    }

    [Fact]
    public void ABindingWithTheWrongArgumentTypeIsLoggedAndTheFrameGoesOn()
    {
        using var host = Host(canvas =>
        {
            var probe = new GameObject("Probe").AddComponent<UiProbe>();
            var t = Control<Toggle>("T", canvas, Vector2.Zero, new Vector2(120, 120));
            // The failing binding is added first, so the count of 1 below proves that the one
            // after it still ran.
            t.onValueChanged.Add(new UiCall { target = probe.GameObject, method = nameof(UiProbe.WantsInt), argument = "not a number" });
            t.onValueChanged.Add(new UiCall { target = probe.GameObject, method = nameof(UiProbe.SlowMoToggle) });
        });
        host.Tap(Center);
        Assert.True(host.Find<Toggle>()!.IsOn);
        Assert.Equal(1, host.Find<UiProbe>()!.Toggled);
        Assert.Contains(host.Logs, l => l.Text.Contains("WantsInt"));
    }

    [Fact]
    public void AThrowingClickHandlerIsLoggedAndTheOtherHandlersStillRun()
    {
        using var host = Host(canvas =>
        {
            var probe = new GameObject("Probe").AddComponent<UiProbe>();
            Control<Button>("B", canvas, Vector2.Zero, new Vector2(120, 120))
                .onClick.Add(new UiCall { target = probe.GameObject, method = nameof(UiProbe.OnClickButton) });
        });
        // This handler is added from code, while the probe is reached through onClick; the fault
        // in one must not stop the other.
        host.Find<Button>()!.Clicked += () => throw new InvalidOperationException("handler fault");
        host.Tap(Center);
        host.Tap(Center);
        Assert.Equal(2, host.Find<UiProbe>()!.Clicked);
        // Two taps give two log entries, so the handler stays subscribed after it throws.
        Assert.Equal(2, host.Logs.Count(l => l.Text.Contains("handler fault")));
    }

    [Fact]
    public void SliderFollowsThePressAndTheDragAndClamps()
    {
        // Centred on a 1280 pixel wide screen, the slider spans x = 420 to 860. Half a knob, 20
        // pixels, is lost at each end.
        using var host = Host(canvas => Control<Slider>("S", canvas, Vector2.Zero, new Vector2(440, 40)));
        var slider = host.Find<Slider>()!;
        // The knob (as wide as the slider is high) travels 400 pixels, from x = 440 to x = 840.
        host.Press(new Vector2(440 + 100, 360));
        // The press alone sets the value: 100 of 400 pixels gives 0.25.
        Assert.Equal(0.25f, slider.Value, 3);
        host.Move(new Vector2(440 + 300, 360));
        Assert.Equal(0.75f, slider.Value, 3);
        // The pointer is far past the right end but still held, so the value stops at 1.
        host.Move(new Vector2(2000, 360));
        Assert.Equal(1f, slider.Value);
        host.Release();
    }

    [Fact]
    public void InputFieldTakesTypedTextOnlyWhileSelectedAndSubmitsOnEnter()
    {
        using var host = Host(canvas =>
        {
            var probe = new GameObject("Probe").AddComponent<UiProbe>();
            var f = Control<InputField>("Name", canvas, Vector2.Zero, new Vector2(400, 60));
            // "Gunner" fills this limit exactly, which is why the tab and digits typed after it do
            // not appear.
            f.characterLimit = 6;
            f.onSubmit.Add(new UiCall { target = probe.GameObject, method = nameof(UiProbe.TakeText) });
        });
        var field = host.Find<InputField>()!;
        var probe = host.Find<UiProbe>()!;
        string? submitted = null;
        field.Submitted += t => submitted = t;

        // Nothing is focused yet. The text must be dropped rather than kept, or it would turn up
        // once the field is tapped.
        host.Engine.UI.TypeText("lost");
        host.Step();
        Assert.Equal("", field.Text);

        host.Tap(Center);
        Assert.True(field.IsFocused);
        host.Engine.UI.TypeText("Gunner\t99");
        host.Step();
        Assert.Equal("Gunner", field.Text);

        // The key is handled in a step of its own before the next character: "Gunner" becomes
        // "Gunne", and the typed s makes it "Gunnes".
        host.Input.KeyDown(Key.Backspace);
        host.Step();
        host.Input.KeyUp(Key.Backspace);
        host.Engine.UI.TypeChar('s');
        host.Step();
        Assert.Equal("Gunnes", field.Text);

        host.Input.KeyDown(Key.Enter);
        host.Step();
        host.Input.KeyUp(Key.Enter);
        Assert.Equal("Gunnes", submitted);
        // Enter reaches both routes, the Submitted event and the onSubmit binding, with the same
        // text, and the field then gives up its focus.
        Assert.Equal(["Gunnes"], probe.Texts);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void ACopiedButtonCallsIntoItsOwnCopy()
    {
        using var host = Host(canvas =>
        {
            var item = Rect("Item", canvas, new Vector2(-300, 0), new Vector2(200, 80));
            item.AddComponent<UiProbe>();
            // The binding targets the object that carries the button, so a copy has to point at
            // itself instead of at the original.
            item.AddComponent<Button>().onClick.Add(new UiCall { target = item, method = nameof(UiProbe.OnClickButton) });
        });
        var original = host.FindObject("Item")!;
        int runtimeClicks = 0;
        original.GetComponent<Button>()!.Clicked += () => runtimeClicks++;
        var copy = Component.Instantiate(original, Vector3.Zero, Quaternion.Identity, original.Transform.Parent);
        // Moves the copy clear of the original, which spans x = -400 to -200, so the tap can hit
        // just one of them.
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(300, 0);
        host.Step();

        host.Tap(UiFixture.Screen(300, 0));
        Assert.Equal(1, copy.GetComponent<UiProbe>()!.Clicked);
        Assert.Equal(0, original.GetComponent<UiProbe>()!.Clicked);
        Assert.NotSame(original.GetComponent<Button>()!.onClick, copy.GetComponent<Button>()!.onClick);
        // Handlers subscribed from code are not carried over to the copy, unlike the onClick
        // bindings.
        Assert.Equal(0, runtimeClicks);
    }
}
