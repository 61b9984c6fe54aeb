/*
 * Drives a ScrollRect in a headless host with pointer, wheel and direct position changes, and
 * checks where its content ends up. Scene builds the standard vertical list and Parts fetches the
 * view and its content; only the carousel test builds its own layout. A UiProbe in the scene
 * counts drags in Toggled and clicks in Clicked, so a test can tell which of the two a gesture
 * became. Each press, move and release runs one frame, so the number of moves also sets the drag
 * speed.
 */
using System.Numerics;
using static GunSim.Tests.UI.UiFixture;

namespace GunSim.Tests.UI;

public sealed class ScrollRectTests
{
    // A 300×400 view in the middle of the screen holding a 1000-high list with a button at its top.
    private static GameHost Scene(ScrollMovement movement = ScrollMovement.Elastic)
    {
        return Host(canvas =>
        {
            var probe = new GameObject("Probe").AddComponent<UiProbe>();
            var view = Control<ScrollRect>("View", canvas, Vector2.Zero, new Vector2(300, 400));
            view.movementType = movement;
            var content = Rect("Content", view.GameObject, Vector2.Zero, new Vector2(0, 1000));
            // Stretched across the view and hung from its top edge, the content has Y 0 at the top
            // of the list. Y grows as the list scrolls down, up to 1000 - 400 = 600.
            var rt = content.GetComponent<RectTransform>()!;
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            view.content = rt;
            var item = Control<Button>("Item", content, new Vector2(0, -50), new Vector2(280, 80));
            // Anchored to the content's top, the item is centred 50 below it. The view's top is at
            // canvas y 200, so the item covers y 110 to 190.
            item.Rect!.anchorMin = item.Rect.anchorMax = new Vector2(0.5f, 1);
            item.onClick.Add(new UiCall { target = probe.GameObject, method = nameof(UiProbe.OnClickButton) });
            // Centred at canvas y 200 - 500 = -300, below the view's bottom edge at -200 but still
            // on the screen.
            var hidden = Control<Button>("Hidden", content, new Vector2(0, -500), new Vector2(280, 80));
            hidden.Rect!.anchorMin = hidden.Rect.anchorMax = new Vector2(0.5f, 1);
            hidden.onClick.Add(new UiCall { target = probe.GameObject, method = nameof(UiProbe.OnClickButton) });
            // Bound to a different probe method than the clicks, so drags and clicks are counted
            // apart.
            view.onBeginDrag.Add(new UiCall { target = probe.GameObject, method = nameof(UiProbe.SlowMoToggle) });
        });
    }

    private static (ScrollRect view, RectTransform content) Parts(GameHost host)
    {
        var view = host.Find<ScrollRect>()!;
        return (view, view.content!);
    }

    // Drags from the item's place upward by `distance` pixels in equal moves, one per frame.
    private static void DragUp(GameHost host, float distance, int frames)
    {
        // Canvas y 130 lies on the item, so the drag starts on a button and has to win over its
        // click.
        var start = UiFixture.Screen(0, 130);
        host.Press(start);
        for (int i = 1; i <= frames; i++) host.Move(start - new Vector2(0, distance * i / frames));
        host.Release();
    }

    [Fact]
    public void DragMovesTheContentWithThePointerThenCoastsAndStops()
    {
        using var host = Scene();
        var (view, content) = Parts(host);
        int began = 0, ended = 0;
        view.DragBegan += () => began++;
        view.DragEnded += () => ended++;

        var start = UiFixture.Screen(0, 130);
        host.Press(start);
        // Screen y runs down, so subtracting moves the pointer up. The content follows by the full
        // 40, with nothing lost to a drag threshold.
        host.Move(start - new Vector2(0, 40));
        Assert.True(view.IsDragging);
        Assert.Equal(40f, content.anchoredPosition.Y, 3);
        for (int i = 2; i <= 6; i++) host.Move(start - new Vector2(0, 40 * i));
        Assert.Equal(240f, content.anchoredPosition.Y, 3);
        host.Release();
        Assert.Equal((1, 1), (began, ended));
        Assert.Equal(1, host.Find<UiProbe>()!.Toggled);

        // Let go at speed: it keeps going, slows down and comes to rest inside the list.
        float atRelease = content.anchoredPosition.Y;
        // Release has already run a frame, so v1 is the movement of the frame after it. v2 is one
        // frame's movement five frames later and must be smaller but not zero.
        host.Step();
        float v1 = content.anchoredPosition.Y - atRelease;
        host.Step(5);
        float before = content.anchoredPosition.Y;
        host.Step();
        float v2 = content.anchoredPosition.Y - before;
        Assert.True(v1 > 0f && v2 > 0f && v2 < v1, $"coasting {v1} then {v2}");
        host.Step(600);
        Assert.Equal(Vector2.Zero, view.Velocity);
        // The drag alone reached 240, so at least 300 means it coasted on; 600 is the end of the
        // list.
        Assert.InRange(content.anchoredPosition.Y, 300f, 600f);
        Assert.Equal(0, host.Find<UiProbe>()!.Clicked);
    }

    [Fact]
    public void CoastingIsTheSameOnEveryRun()
    {
        float Run()
        {
            using var host = Scene();
            DragUp(host, 150, 5);
            host.Step(20);
            return Parts(host).content.anchoredPosition.Y;
        }
        // Compared without a tolerance: two fresh hosts given the same moves and frames must agree
        // exactly.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void PullingPastTheTopStretchesLessThanThePointerAndSpringsBack()
    {
        using var host = Scene();
        var (_, content) = Parts(host);
        var start = UiFixture.Screen(0, 130);
        host.Press(start);
        // Adding to y moves the pointer down, pulling the list below its top edge. 200 of pointer
        // travel must give less than 200 of content travel.
        host.Move(start + new Vector2(0, 100));
        host.Move(start + new Vector2(0, 200));
        Assert.InRange(content.anchoredPosition.Y, -199f, -20f);
        host.Release();
        host.Step(60);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void ClampedContentStopsAtTheBottomEdge()
    {
        using var host = Scene(ScrollMovement.Clamped);
        var (view, content) = Parts(host);
        // 2000 is far more than the 600 the list can travel, so the clamp decides the result.
        DragUp(host, 2000, 10);
        host.Step(120);
        Assert.Equal(600f, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void ATapWithoutMovementStillClicksTheItemInside()
    {
        using var host = Scene();
        host.Tap(UiFixture.Screen(0, 150));
        Assert.Equal(1, host.Find<UiProbe>()!.Clicked);
        Assert.Equal(0, host.Find<UiProbe>()!.Toggled);
    }

    [Fact]
    public void ItemsOutsideTheViewportAreNeitherHitNorOverUi()
    {
        using var host = Scene();
        host.Press(UiFixture.Screen(0, -300));
        // Asked while the pointer is still down, before Release ends the press.
        Assert.False(EventSystem.Current!.IsPointerOverGameObject(0));
        host.Release();
        Assert.Equal(0, host.Find<UiProbe>()!.Clicked);

        // Scrolled into view, the same item takes the tap.
        Parts(host).view.VerticalNormalizedPosition = 0.5f;
        host.Step();
        // Half of the 600 range lifts the content by 300, which brings the button from canvas y
        // -300 to 0.
        host.Tap(UiFixture.Screen(0, -300 + 300));
        Assert.Equal(1, host.Find<UiProbe>()!.Clicked);
    }

    [Fact]
    public void NormalizedPositionMapsTopToOneAndBottomToZero()
    {
        using var host = Scene();
        var (view, content) = Parts(host);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        view.VerticalNormalizedPosition = 0f;
        Assert.Equal(600f, content.anchoredPosition.Y, 2);
        view.NormalizedPosition = new Vector2(0f, 0.5f);
        Assert.Equal(300f, content.anchoredPosition.Y, 2);
        // Idle frames must not move a position set from code.
        host.Step(30);
        Assert.Equal(0.5f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void MouseWheelScrollsTheViewUnderThePointer()
    {
        using var host = Scene();
        var (view, content) = Parts(host);
        host.Input.PointerMove(UiFixture.Screen(0, 0));
        host.Engine.Input.AddScroll(-2f);
        host.Step();
        // Negative wheel steps scroll towards the end of the list, each by scrollSensitivity.
        Assert.Equal(2 * view.scrollSensitivity, content.anchoredPosition.Y, 2);

        // Outside the view the wheel does nothing.
        host.Input.PointerMove(UiFixture.Screen(500, 0));
        host.Engine.Input.AddScroll(-2f);
        host.Step();
        Assert.Equal(2 * view.scrollSensitivity, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void ASidewaysCarouselScrollsOnlyAcross()
    {
        using var host = Host(canvas =>
        {
            var view = Control<ScrollRect>("Carousel", canvas, Vector2.Zero, new Vector2(300, 200));
            view.horizontal = true;
            view.vertical = false;
            var content = Rect("Cards", view.GameObject, Vector2.Zero, new Vector2(1200, 0)).GetComponent<RectTransform>()!;
            // Pinned to the left edge, so X is 0 at the start and falls to 300 - 1200 = -900 at
            // the end. Across, 0 is the start, whereas downwards 1 is the top.
            content.anchorMin = new Vector2(0, 0);
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            view.content = content;
        });
        var (view, content) = Parts(host);
        Assert.Equal(0f, view.HorizontalNormalizedPosition, 3);
        view.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-900f, content.anchoredPosition.X, 2);

        view.HorizontalNormalizedPosition = 0.5f;
        var start = UiFixture.Screen(0, 0);
        host.Press(start);
        host.Move(start + new Vector2(-60, 50));
        host.Move(start + new Vector2(-100, 80));
        // Half way is -450, and 100 to the left makes -550. The 80 of vertical movement is
        // dropped.
        Assert.Equal(-550f, content.anchoredPosition.X, 2);
        Assert.Equal(0f, content.anchoredPosition.Y);
        host.Release();
        host.Step(300);
        // -550 of -900 is about 0.61, and coasting can only carry it further towards 1.
        Assert.InRange(view.HorizontalNormalizedPosition, 0.6f, 1f);
    }
}
