/*
 * Checks that rotation, scale and canvas scaling lead to the same place in hit tests, world
 * positions and screen rectangles. Each test builds a small canvas through UiFixture, steps a
 * frame where it needs the layout, then compares points through Near. Two spaces meet here: world
 * positions have y up, while screen points and hit tests have y down. The last test is about click
 * listeners and uses no geometry.
 */
using System.Numerics;
using static GunSim.Tests.UI.UiFixture;

namespace GunSim.Tests.UI;

public sealed class UiTransformTests
{
    private static void Near(Vector2 expected, Vector2 actual, float eps = 0.01f)
    {
        // Measures the distance between the points, so eps limits both axes together.
        Assert.True(Vector2.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void ARotatedButtonIsHitWhereItIsDrawnAndNotWhereItWas()
    {
        // A 300×60 bar turned a quarter: it now stands 60 wide and 300 high.
        using var host = Host(canvas =>
        {
            var b = Control<Button>("Bar", canvas, Vector2.Zero, new Vector2(300, 60));
            b.Rect!.Rotate(90f);
        });
        var ui = host.Engine.UI;
        host.Step();
        // Upright, the bar reaches 150 above the centre but only 30 to the side, so 120 up hits
        // and 120 right misses. Unrotated it would be the other way round.
        Assert.NotNull(ui.HitTest(UiFixture.Screen(0, 120)));
        Assert.Null(ui.HitTest(UiFixture.Screen(120, 0)));
        var bounds = host.Find<Button>()!.Rect!.ScreenBounds;
        Assert.Equal(60f, bounds.Width, 2);
        Assert.Equal(300f, bounds.Height, 2);
    }

    /// <summary>
    /// The tested point is 180 right of the centre. At scale 2 the child is centred there and 40
    /// wide; at scale 1 it covers only 80 to 100.
    /// </summary>
    [Theory]
    [InlineData(2f, 90f, true)]   // a child 90 from a doubled parent's centre sits 180 out on the screen
    [InlineData(1f, 90f, false)]
    [InlineData(0f, 0f, false)]   // folded to nothing: never hit
    public void AParentsScaleCarriesItsChildrenOnTheScreen(float scale, float childX, bool hitAt180)
    {
        using var host = Host(canvas =>
        {
            var parent = Rect("Parent", canvas, Vector2.Zero, new Vector2(400, 400));
            parent.GetComponent<RectTransform>()!.LocalScale = new Vector2(scale, scale);
            Control<Button>("Child", parent, new Vector2(childX, 0), new Vector2(20, 20));
        });
        host.Step();
        // The parent's 400 square also covers this point, so the result has to be the button
        // itself.
        Assert.Equal(hitAt180, host.Engine.UI.HitTest(UiFixture.Screen(180, 0)) is Button);
        // At scale 0 everything collapses onto the centre, so that point is tried as well.
        if (scale == 0f) Assert.Null(host.Engine.UI.HitTest(UiFixture.Screen(0, 0)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void WorldPositionsAreScreenPixelsYUpAndLocalSpaceIsCanvasUnits(int w, int h)
    {
        using var host = Host(canvas =>
        {
            Rect("A", canvas, new Vector2(100, 50), new Vector2(10, 10));
            Rect("B", canvas, new Vector2(-200, -30), new Vector2(10, 10));
        }, new Vector2(w, h));
        host.Step();
        // Both sizes are 16:9, so width and height give the same scale: 1, then 2.
        float s = w / 1280f;
        var a = host.FindObject("A")!.GetComponent<RectTransform>()!;
        var b = host.FindObject("B")!.GetComponent<RectTransform>()!;
        // World origin is the bottom-left corner: A is at (740, 410) in the small window and
        // (1480, 820) in the large one.
        Near(new Vector2(w / 2f + 100 * s, h / 2f + 50 * s), Xy(a.Position));
        // A's pivot seen from B: 300 right and 80 up, in canvas units whatever the window.
        Near(new Vector2(300, 80), Xy(b.InverseTransformPoint(a.Position)), 0.02f);
        // The screen rectangle agrees with the world position (y flipped).
        Near(a.ScreenRect.Center, new Vector2(a.Position.X, h - a.Position.Y));
    }

    [Fact]
    public void ATurnedParentTurnsItsChildsWorldPositionAndScreenPlace()
    {
        using var host = Host(canvas =>
        {
            var parent = Rect("Parent", canvas, Vector2.Zero, new Vector2(400, 400));
            parent.GetComponent<RectTransform>()!.Rotate(90f);
            Control<Button>("Child", parent, new Vector2(100, 0), new Vector2(20, 20));
        });
        host.Step();
        var child = host.Find<Button>()!.Rect!;
        // Counter-clockwise: what was to the right is now above.
        Near(new Vector2(640, 460), Xy(child.Position));
        Assert.Same(child.GetComponent<Button>(), host.Engine.UI.HitTest(UiFixture.Screen(0, 100)));
        // The centre of ScreenRect has to pass through RectSpaceToScreen to give the point where
        // the turned child is drawn.
        Near(UiFixture.Screen(0, 100), child.RectSpaceToScreen(child.ScreenRect.Center), 0.05f);
    }

    [Fact]
    public void SettingContentToTheDifferenceOfLocalPointsBringsTheTargetToTheViewsPivot()
    {
        // The list-snapping rule: content = local(content) − local(target), both in the view's space, with the
        // view's pivot where the content is anchored (here both at the top edge).
        using var host = Host(canvas =>
        {
            var view = Control<ScrollRect>("View", canvas, new Vector2(0, 50), new Vector2(300, 400));
            // With its pivot on the top edge, the view's position is the point where the content
            // hangs, so the content starts at local (0, 0).
            view.Rect!.pivot = new Vector2(0.5f, 1f);
            var content = Rect("Content", view.GameObject, Vector2.Zero, new Vector2(0, 1200));
            var rt = content.GetComponent<RectTransform>()!;
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            view.content = rt;
            // Without limits the view does not correct the position the test sets.
            view.movementType = ScrollMovement.Unrestricted;
            for (int i = 0; i < 10; i++)
            {
                var item = Rect("Item" + i, content, new Vector2(0, -60 - 120 * i), new Vector2(280, 100));
                item.GetComponent<RectTransform>()!.anchorMin = item.GetComponent<RectTransform>()!.anchorMax = new Vector2(0.5f, 1);
            }
        });
        host.Step();
        var view = host.Find<ScrollRect>()!;
        var content = view.content!;
        var target = host.FindObject("Item6")!.GetComponent<RectTransform>()!;
        // Layout has to be current before positions are read, and again after the content moves,
        // or the comparison would use old places.
        CanvasUpdater.ForceUpdateCanvases();
        var c = view.Transform.InverseTransformPoint(content.Position);
        var t = view.Transform.InverseTransformPoint(target.Position);
        // Item6 sits 60 + 120 * 6 = 780 below the content's top, so t.Y is -780 and the content
        // moves up by 780. That puts the item's centre on the view's top edge.
        content.anchoredPosition = new Vector2(c.X - t.X, c.Y - t.Y);
        CanvasUpdater.ForceUpdateCanvases();
        Near(Xy(view.Rect!.Position), Xy(target.Position), 0.05f);
    }

    [Fact]
    public void RemovingRunTimeListenersKeepsTheScenesBindings()
    {
        using var host = Host(canvas =>
        {
            var probe = new GameObject("Probe").AddComponent<UiProbe>();
            var b = Control<Button>("B", canvas, Vector2.Zero, new Vector2(100, 100));
            // An entry in onClick is a scene binding, while a handler on Clicked is a run-time
            // listener. RemoveAllListeners drops only the second kind, so two clicks reach the
            // probe twice and the handler once.
            b.onClick.Add(new UiCall { target = probe.GameObject, method = nameof(UiProbe.OnClickButton) });
        });
        var button = host.Find<Button>()!;
        int runtime = 0;
        button.Clicked += () => runtime++;
        button.Click();
        button.RemoveAllListeners();
        button.Click();
        Assert.Equal(1, runtime);
        Assert.Equal(2, host.Find<UiProbe>()!.Clicked);
    }
}
