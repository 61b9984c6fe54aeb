/*
 * Checks how pointer input becomes hits, selection and clicks. Scene puts a button, a disabled
 * button and a label side by side, and most tests press, move and release at the fixed points that
 * match them. A UiProbe counts the clicks and also notes what its per-frame call saw, which shows
 * that input is handled earlier in the same frame. Further tests build their own canvases for
 * modal layers, child images and scaling.
 */
using System.Numerics;
using static GunSim.Tests.UI.UiFixture;

namespace GunSim.Tests.UI;

public sealed class EventSystemTests
{
    /// <summary>
    /// These points repeat the anchored positions used in Scene, so moving a control there means
    /// changing its point here.
    /// </summary>
    private static readonly Vector2 ButtonAt = UiFixture.Screen(-300, 0);
    private static readonly Vector2 DisabledAt = UiFixture.Screen(0, 0);
    private static readonly Vector2 LabelAt = UiFixture.Screen(300, 0);
    /// <summary>
    /// Far above the row of controls, which reaches just 40 units up from the centre.
    /// </summary>
    private static readonly Vector2 Empty = UiFixture.Screen(0, 300);

    // A button, a disabled button and a label (not a ray-cast target) side by side, and a probe.
    private static GameHost Scene()
    {
        return Host(canvas =>
        {
            var probe = new GameObject("Probe").AddComponent<UiProbe>();
            var b = Control<Button>("Button", canvas, new Vector2(-300, 0), new Vector2(200, 80));
            b.onClick.Add(new UiCall { target = probe.GameObject, method = nameof(UiProbe.OnClickButton) });
            var d = Control<Button>("Disabled", canvas, new Vector2(0, 0), new Vector2(200, 80));
            d.interactable = false;
            // Bound like the working button, so a click wrongly delivered to the disabled one
            // would show in the probe's count.
            d.onClick.Add(new UiCall { target = probe.GameObject, method = nameof(UiProbe.OnClickButton) });
            Control<TextLabel>("Label", canvas, new Vector2(300, 0), new Vector2(200, 80)).text = "text";
        });
    }

    /// <summary>
    /// A disabled button still counts as UI under the pointer; a label does not.
    /// </summary>
    [Theory]
    [InlineData("button", true)]
    [InlineData("disabled", true)]
    [InlineData("label", false)]
    [InlineData("empty", false)]
    public void PointerIsOverUiOnlyOverRaycastTargetsWhileTouching(string where, bool expected)
    {
        using var host = Scene();
        var at = where switch { "button" => ButtonAt, "disabled" => DisabledAt, "label" => LabelAt, _ => Empty };
        var events = host.Engine.UI.Events;

        // With the button up there is no touch, so the pointer is never over UI.
        host.Move(at);
        Assert.False(events.IsPointerOverGameObject(0));

        host.Press(at);
        Assert.Equal(expected, events.IsPointerOverGameObject(0));
        Assert.Equal(expected, host.Find<UiProbe>()!.OverUiSeenInUpdate);
        // Pointer 0 is the one pressed; asking about pointer 1 must not report its hit.
        Assert.False(events.IsPointerOverGameObject(1));

        host.Release();
        Assert.False(events.IsPointerOverGameObject(0));
    }

    [Fact]
    public void PressingAControlSelectsItAndPressingElsewhereClearsTheSelection()
    {
        using var host = Scene();
        var probe = host.Find<UiProbe>()!;
        var button = host.FindObject("Button");

        host.Press(ButtonAt);
        // The per-frame call of the press frame already sees the new selection.
        Assert.Same(button, probe.SelectedSeenInUpdate);
        host.Release();
        Assert.Same(button, EventSystem.Current!.CurrentSelectedGameObject);

        // The disabled button blocks the pointer but cannot be selected, so pressing it clears the
        // earlier selection.
        host.Tap(DisabledAt);
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);

        // Selects the button again first; otherwise the null below could be left over from the
        // previous step.
        host.Tap(ButtonAt);
        host.Press(Empty);
        Assert.Null(probe.SelectedSeenInUpdate);
        host.Release();

        host.Tap(ButtonAt);
        // The label is no ray-cast target, so this counts as a press on empty space.
        host.Tap(LabelAt);
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);
    }

    /// <summary>
    /// What matters is where the press and the release happen. In the second row the pointer leaves
    /// the button and returns, which still clicks; in the fourth it arrives already held, which
    /// does not.
    /// </summary>
    [Theory]
    // from, via (pointer moves while held), release point, clicks
    [InlineData("button", "button", "button", 1)]
    [InlineData("button", "empty", "button", 1)]
    [InlineData("button", "button", "empty", 0)]
    [InlineData("empty", "button", "button", 0)]
    [InlineData("button", "button", "disabled", 0)]
    [InlineData("disabled", "disabled", "disabled", 0)]
    public void ClickFiresOnReleaseOverThePressedControlOnly(string from, string via, string to, int clicks)
    {
        using var host = Scene();
        var probe = host.Find<UiProbe>()!;
        // Turns a row's names into points; any name other than the two buttons means empty space.
        Vector2 P(string n) => n switch { "button" => ButtonAt, "disabled" => DisabledAt, _ => Empty };

        host.Press(P(from));
        host.Move(P(via));
        host.Move(P(to));
        // The pointer is already at its release point, but nothing may fire while it is still
        // held.
        Assert.Equal(0, probe.Clicked);
        host.Release();
        Assert.Equal(clicks, probe.Clicked);
        // Handlers run in the UI step, before this frame's per-frame calls.
        Assert.Equal(clicks, probe.ClickedSeenInUpdate);
    }

    [Fact]
    public void AModalLayerTakesEveryPressFromTheCanvasesBelow()
    {
        using var host = Host(canvas =>
        {
            var probe = new GameObject("Probe").AddComponent<UiProbe>();
            var b = Control<Button>("Below", canvas, new Vector2(-300, 0), new Vector2(200, 80));
            b.onClick.Add(new UiCall { target = probe.GameObject, method = nameof(UiProbe.OnClickButton) });
            // Sorted above the first canvas and marked modal. It covers no part of the lower
            // button with a control of its own, so a blocked press is due to the modal flag.
            var modal = UiFixture.Canvas("Dialog", sortingOrder: 100, modal: true);
            var ok = Control<Button>("Ok", modal, new Vector2(300, 0), new Vector2(200, 80));
            // Uses a different probe method from the lower button, so Toggled counts this one and
            // Clicked the other.
            ok.onClick.Add(new UiCall { target = probe.GameObject, method = nameof(UiProbe.SlowMoToggle) });
        });
        var probe = host.Find<UiProbe>()!;
        var dialog = host.FindObject("Dialog")!;
        Assert.True(host.Engine.UI.ModalActive);

        host.Press(ButtonAt);
        // The modal layer counts as UI even where it has no control, so game code sees the pointer
        // as taken.
        Assert.True(EventSystem.Current!.IsPointerOverGameObject(0));
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);
        host.Release();
        Assert.Equal(0, probe.Clicked);

        host.Tap(UiFixture.Screen(300, 0));
        Assert.Equal(1, probe.Toggled);

        // Hiding the dialog ends the block: the same point that gave no click before now gives
        // one.
        dialog.GetComponent<Canvas>()!.Hide();
        host.Step();
        Assert.False(host.Engine.UI.ModalActive);
        host.Tap(ButtonAt);
        Assert.Equal(1, probe.Clicked);
    }

    [Fact]
    public void PressOnAChildImageOfAButtonPressesTheButton()
    {
        using var host = Host(canvas =>
        {
            var probe = new GameObject("Probe").AddComponent<UiProbe>();
            var b = Control<Button>("Button", canvas, Vector2.Zero, new Vector2(300, 100));
            b.onClick.Add(new UiCall { target = probe.GameObject, method = nameof(UiProbe.OnClickButton) });
            // The icon covers x = -130 to -70 inside the button's -150 to 150, so the press at
            // -100 lands on the child and must be passed up to its parent.
            Control<Image>("Icon", b.GameObject, new Vector2(-100, 0), new Vector2(60, 60));
        });
        host.Press(UiFixture.Screen(-100, 0));
        Assert.True(host.Find<Button>()!.IsPressed);
        Assert.Same(host.FindObject("Button"), EventSystem.Current!.CurrentSelectedGameObject);
        host.Release();
        Assert.Equal(1, host.Find<UiProbe>()!.Clicked);
    }

    [Fact]
    public void CanvasScalesFromItsReferenceResolutionAndForcedLayoutIsSeenAtOnce()
    {
        using var host = Host(canvas => Control<Button>("Button", canvas, new Vector2(100, 50), new Vector2(200, 80)),
            screen: new Vector2(2560, 1440));
        var canvas = host.Find<Canvas>()!;
        var rect = host.Find<Button>()!.Rect!;
        // The screen is twice 1280 by 720 in both directions, so one canvas unit is two pixels.
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        // Canvas y points up and screen y down. The left edge is 100 - 100 = 0 units from the
        // centre, giving 1280; the top is 50 + 40 = 90 units above it, giving 720 - 180 = 540.
        Assert.Equal(new ScreenRect(1280 + 2 * (100 - 100), 720 - 2 * (50 + 40), 400, 160), rect.ScreenRect);

        rect.anchoredPosition = new Vector2(-100, 0);
        // Lays out at once, without a frame step. The left edge is now 200 units left of the
        // centre, at x = 880.
        CanvasUpdater.ForceUpdateCanvases();
        Assert.Equal(1280 - 2 * 200, rect.ScreenRect.X, 3);
    }
}
