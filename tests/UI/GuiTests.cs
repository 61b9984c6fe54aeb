/*
 * Checks the immediate-mode Gui calls through a small panel component. Its OnGui issues a label, a
 * button, a slider and a texture, and keeps the results in its own fields. The tests move the
 * pointer in screen pixels and read those fields, then the list of commands recorded for drawing.
 */
using System.Numerics;
using static GunSim.Tests.UI.UiFixture;

namespace GunSim.Tests.UI;

public sealed class GuiTests
{
    private sealed class GuiPanel : Component
    {
        public static readonly ScreenRect ButtonRect = new(100, 100, 200, 50);
        public static readonly ScreenRect SliderRect = new(100, 200, 220, 20);
        public int Clicks;
        public readonly List<long> ClickFrames = new();
        public float Volume = 0.5f;

        protected override void OnGui()
        {
            Gui.Label(new ScreenRect(100, 50, 200, 30), "Showcase", new GuiStyle { fontSize = 24, color = new Vector4(1, 0.8f, 0.2f, 1) });
            if (Gui.Button(ButtonRect, "Next flash"))
            {
                // Button returns true for the one call that completes a click, so this counts
                // clicks and not frames held.
                Clicks++;
                ClickFrames.Add(Time.FrameCount);
            }
            // The slider keeps no value itself: the result must be stored and passed in again, or
            // a drag would be lost.
            Volume = Gui.HorizontalSlider(SliderRect, Volume, 0f, 2f);
            // An unknown image name still yields a command, the fourth one counted below.
            Gui.DrawTexture(new ScreenRect(0, 0, 10, 10), "no such image");
        }
    }

    private static GameHost Scene() => Host(canvas => canvas.AddComponent<GuiPanel>());

    /// <summary>
    /// The second row releases at another point inside the button, which spans x 100 to 300 and y
    /// 100 to 150.
    /// </summary>
    [Theory]
    [InlineData(150f, 120f, 150f, 120f, 1)]
    [InlineData(150f, 120f, 290f, 140f, 1)]
    [InlineData(150f, 120f, 500f, 120f, 0)]
    [InlineData(500f, 120f, 150f, 120f, 0)]
    public void ButtonClicksOnAPressAndReleaseInsideIt(float px, float py, float rx, float ry, int clicks)
    {
        using var host = Scene();
        var panel = host.Find<GuiPanel>()!;
        host.Press(new Vector2(px, py));
        host.Move(new Vector2(rx, ry));
        Assert.Equal(0, panel.Clicks);
        host.Release();
        Assert.Equal(clicks, panel.Clicks);
        // Further frames must not report the same click again.
        host.Step(3);
        Assert.Equal(clicks, panel.Clicks);
    }

    [Fact]
    public void SliderDragsFromMinToMaxAndCommandsAreRecordedOncePerFrame()
    {
        using var host = Scene();
        var panel = host.Find<GuiPanel>()!;
        // The knob (20 px) travels 200 px from x = 110.
        host.Press(new Vector2(110 + 150, 210));
        // 150 of 200 pixels along a range of 0 to 2 gives 1.5.
        Assert.Equal(1.5f, panel.Volume, 3);
        // Left of the track and well below it: the held slider keeps following and stops at its
        // minimum.
        host.Move(new Vector2(-50, 400));
        Assert.Equal(0f, panel.Volume);
        host.Release();
        // Over the track again but released, so the value stays.
        host.Move(new Vector2(300, 210));
        Assert.Equal(0f, panel.Volume);

        var commands = host.Engine.UI.GuiCommands;
        // Many frames have run by now, so four commands means the list holds one frame's calls, in
        // call order.
        Assert.Equal(4, commands.Count);
        Assert.Equal([GuiCommandKind.Label, GuiCommandKind.Button, GuiCommandKind.Slider, GuiCommandKind.Texture],
            commands.Select(c => c.Kind).ToArray());
        Assert.Equal(24f, commands[0].Style.fontSize);
    }
}
