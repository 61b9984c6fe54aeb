/*
 * Exercises the screen that draws numbers as digit sprites in a chosen theme and lets numbers
 * float up and fade. NumberUIManager holds the chosen theme and the typed output, and
 * FloatingTextManager creates floaters that take their sprites from that theme. Tests reach both
 * through the live scene, either by calling their methods or by pointer, key and pad input, and
 * step frames to let animations advance. FloatingTextSelfer and ScrollItemManager keep class-wide
 * state, so one test runs two hosts side by side to check that each keeps its own.
 */
using System.Numerics;
using GunSim.Menus;

namespace GunSim.Tests.Menus;

/// <summary>The number-theme screen: theme buttons, the typed number, and floating numbers from 2D and 3D anchors.</summary>
public sealed class NumberThemesTests
{
    /// <summary>
    /// The names passed here are extra scenes to make loadable; the scene opened is "NumberThemes"
    /// in all cases. Opening must also log no errors, so later error checks start from zero.
    /// </summary>
    private static GameHost Open(params string[] standIns)
    {
        var code = new Dictionary<string, ISceneSource>();
        foreach (var name in standIns) code[name] = new CodeScene(_ => new GameObject("StandIn"));
        var host = GameHost.CreateHeadless(new HostOptions { CodeScenes = code });
        host.LoadScene("NumberThemes");
        host.Step(2);
        Assert.True(host.ActiveSceneName == "NumberThemes", string.Join(" | ", host.Logs.Select(l => l.Text)));
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
        return host;
    }

    private static NumberUIManager Manager(GameHost host) => host.Find<NumberUIManager>()!;

    /// <summary>
    /// Splitting on the tag's opening gives one piece more than there are tags: text with three
    /// sprites splits into four pieces, so the result is 3.
    /// </summary>
    private static int Sprites(string text) => text.Split("<sprite=").Length - 1;

    [Fact]
    public void ChoosingAThemeTintsExactlyOneButtonAndRethemesTheOutput()
    {
        using var host = Open();
        var m = Manager(host);
        Assert.Equal(m.NumberSpriteAssets.Count, m.itemsImages.Count);
        Assert.True(m.itemsImages.Count >= 3);
        // Two themes are chosen in turn, so the test also fails if the tint of the first is not
        // removed when the second is picked.
        m.ChangeNumberTheme(0);
        m.ChangeNumberTheme(2);
        Assert.Single(m.itemsImages, i => i.color == m.selectedColor);
        Assert.Equal(m.selectedColor, m.itemsImages[2].color);
        Assert.Equal(m.NumberSpriteAssets[2].image, m.outputText!.spriteAsset);
        Assert.Equal("Theme Name: " + m.NumberSpriteAssets[2].name, m.themeNameText!.text);
        Assert.Same(m.NumberSpriteAssets[2], m.CurrentChosenTheme);
        // Each theme button shows the digit 0 in its own theme.
        for (int i = 0; i < m.itemsImages.Count; i++)
        {
            var label = m.itemsImages[i].GameObject.Transform.Find("numberText")!.GameObject.GetComponent<TextLabel>()!;
            Assert.Equal("<sprite=0>", label.text);
            Assert.Equal(m.NumberSpriteAssets[i].image, label.spriteAsset);
        }
    }

    [Fact]
    public void TappingAThemeButtonChoosesIt()
    {
        using var host = Open();
        var m = Manager(host);
        host.Step();
        var button = m.itemsImages[3].Rect!.ScreenRect.Center;
        // Press and release fall in separate frames so that the UI sees both halves of the tap.
        host.Input.PointerDown(button);
        host.Step();
        host.Input.PointerUp();
        host.Step();
        Assert.Same(m.NumberSpriteAssets[3], m.CurrentChosenTheme);
    }

    /// <summary>
    /// The minus sign is not counted as a digit sprite, so "-25" gives 2. The last row is the
    /// largest 32-bit int, with ten digits.
    /// </summary>
    [Theory]
    [InlineData("407", 3)]
    [InlineData("-25", 2)]
    [InlineData("0", 1)]
    [InlineData("1000", 4)]
    [InlineData("2147483647", 10)]
    public void ATypedNumberShowsOneDigitSpritePerDigit(string typed, int sprites)
    {
        using var host = Open();
        Manager(host).OnInputChange(typed);
        Assert.Equal(sprites, Sprites(Manager(host).outputText!.text));
    }

    /// <summary>
    /// "99999999999" consists of digits but does not fit an int, so it counts as no number, just
    /// like the empty text and the lone minus.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("abc")]
    [InlineData("99999999999")]
    [InlineData("12a")]
    [InlineData(" ")]
    public void TextThatIsNotANumberLeavesTheOutputAsItWas(string typed)
    {
        using var host = Open();
        var m = Manager(host);
        // A known number goes in first, so that "unchanged" can be told apart from "cleared".
        m.OnInputChange("58");
        m.OnInputChange(typed);
        Assert.Equal(NumberConverter.ConvertNumberToString(58), m.outputText!.text);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TypingIntoTheFieldUpdatesTheOutput()
    {
        using var host = Open();
        var field = host.Find<InputField>()!;
        // The field has to be clicked first, because typed text goes to the control that has the
        // focus.
        host.Input.PointerDown(field.Rect!.ScreenRect.Center);
        host.Step();
        host.Input.PointerUp();
        host.Engine.UI.TypeText("73");
        host.Step();
        Assert.Equal(NumberConverter.ConvertNumberToString(73), Manager(host).outputText!.text);
    }

    private static GameObject LatestFloater(GameHost host)
    {
        var list = new List<FloatingTextSelfer>();
        foreach (var root in host.Engine.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(list);
        // Templates and destroyed floaters are skipped. Taking the last match relies on a new
        // floater standing after the older ones in the hierarchy.
        return list.Last(f => f.IsAlive && !f.GameObject.IsTemplate).GameObject;
    }

    // Where a floater starts: the 2D anchor's pivot, in the manager's frame.
    private static float StartY(GameHost host)
    {
        var ftm = host.Find<FloatingTextManager>()!;
        var anchor = ftm.TwoDObject!.GameObject.GetComponent<RectTransform>()!;
        var parent = ftm.GameObject.GetComponent<RectTransform>()!;
        float s = parent.Canvas!.ScaleFactor;
        var r = anchor.ScreenRect;
        // Screen Y grows downward, so the pivot lies Height * (1 - pivot.Y) below the rect's top.
        // With Y 100, height 40 and pivot 0.5 it is at 120; a parent bottom at 720 then leaves 600
        // px, which is 300 canvas units at scale 2.
        return (parent.ScreenRect.Bottom - (r.Y + r.Height * (1f - anchor.pivot.Y))) / s;
    }

    [Fact]
    public void FloatersRiseFiftyThenNinetyThenFiftyAgain()
    {
        using var host = Open();
        var ftm = host.Find<FloatingTextManager>()!;
        var selfer = ftm.textFloaterPrefab!.GetComponent<FloatingTextSelfer>()!;
        // These values explain the cycle: the rise starts at 50, the next adds 40 for 90, and the
        // one after would be 130, above the limit of 120, so it returns to 50.
        Assert.Equal(new Vector2(50, 120), selfer.YPosRandomLimit);
        Assert.Equal(40f, selfer.YIncrement);
        float y0 = StartY(host);
        // Seconds are turned into frames at 60 per second, rounded up, with two spare frames so
        // the motion has ended. A duration of 0.5 s would give 32.
        int riseFrames = (int)MathF.Ceiling(selfer.MotionDuration * 60f) + 2;
        var rises = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            ftm.CreateFloater(2);
            var floater = LatestFloater(host);
            // Each floater finishes its rise before the next is created, so LatestFloater and the
            // measured height belong to the same one.
            host.Step(riseFrames);
            rises.Add(floater.GetComponent<RectTransform>()!.anchoredPosition.Y - y0);
        }
        // The ranges allow a few units of deviation around 50 and 90 but keep the two rises
        // clearly apart.
        Assert.InRange(rises[0], 47f, 53f);
        Assert.InRange(rises[1], 86f, 94f);
        Assert.InRange(rises[2], 47f, 53f);
        // The floater took the chosen theme's digits.
        Assert.Equal(Manager(host).CurrentChosenTheme!.image, LatestFloater(host).GetComponent<TextLabel>()!.spriteAsset);
    }

    [Fact]
    public void AFloaterFadesOutAndIsGoneAboutOneSecondAfterItsPause()
    {
        using var host = Open();
        var ftm = host.Find<FloatingTextManager>()!;
        var selfer = ftm.textFloaterPrefab!.GetComponent<FloatingTextSelfer>()!;
        Assert.Equal(1f, selfer.FadingDuration);
        Assert.Equal(0.5f, selfer.ScalingDuration);
        ftm.CreateFloater(2);
        var floater = LatestFloater(host);
        var label = floater.GetComponent<TextLabel>()!;
        // The fade begins once the floater has both risen and paused, so the two durations are
        // added before converting to frames.
        int pauseEnds = (int)MathF.Round((selfer.MotionDuration + selfer.StoppingDuration) * 60f);
        host.Step(pauseEnds + 3);
        Assert.True(floater.IsAlive);
        // Just after the pause the alpha may have dropped slightly but must still be close to
        // opaque.
        Assert.InRange(label.color.W, 0.9f, 1f);
        host.Step(50); // 0.8 s into the fade: smaller alpha, and bigger (or smaller) than at the start
        Assert.True(floater.IsAlive);
        Assert.NotEqual(1f, floater.Transform.LocalScale.X);
        host.Step(12); // ~1.0 s
        // The alpha is read while the floater still exists, since six frames later it must be
        // gone. The accepted range reaches a little below zero, so a small overshoot in the last
        // fade step passes.
        float lastAlpha = label.color.W;
        host.Step(6);
        Assert.False(floater.IsAlive);
        Assert.InRange(lastAlpha, -0.05f, 0.08f);
    }

    [Fact]
    public void ClickingTheGongFloatsANumberFromItAndClickingThePanelDoesNot()
    {
        using var host = Open();
        var ftm = host.Find<FloatingTextManager>()!;
        var gong = host.FindObject("Gong")!;
        var cam = Camera.Main!;
        var onScreen = cam.WorldToScreenPoint(gong.Transform.Position);
        // A positive Z means the gong is in front of the camera; otherwise the projected X and Y
        // would be no place to click.
        Assert.True(onScreen.Z > 0f);
        Assert.InRange(onScreen.X, 640f, 1280f); // right of the panel
        host.Input.PointerDown(new Vector2(onScreen.X, onScreen.Y));
        host.Step();
        host.Input.PointerUp();
        host.Step();
        var parent = ftm.ThreeDParent!;
        // Floaters made from the 3D anchor are children of this parent, so its child count tells
        // how many clicks produced one.
        Assert.Equal(1, parent.ChildCount);
        // It starts where the camera sees the anchor above the gong.
        var floater = parent.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        var anchor = cam.WorldToScreenPoint(ftm.ThreeDObject!.Position);
        float s = floater.Canvas?.ScaleFactor ?? 1f;
        // The start may be up to 45 canvas units to either side of the anchor. Positions are
        // multiplied by the canvas scale to compare them in screen pixels.
        Assert.InRange(floater.anchoredPosition.X * s, anchor.X - 45f * s, anchor.X + 45f * s);

        // This point lies in the left part of the screen, over the panel. The count staying at 1
        // shows that the click did not pass through to the gong.
        host.Input.PointerDown(new Vector2(200, 400));
        host.Step();
        host.Input.PointerUp();
        host.Step();
        Assert.Equal(1, parent.ChildCount);
    }

    [Fact]
    public void TwoHostsNeverShareTheClassWideManagerOrTheRiseCycle()
    {
        using var a = Open();
        var ftmA = a.Find<FloatingTextManager>()!;
        ftmA.CreateFloater(2);
        // Creating a floater leaves currentY at 50, and the value moves on to 90 during the frames
        // that follow, which is why the steps come before the check.
        a.Step(40); // a's cycle is now at 90
        Assert.Equal(90f, FloatingTextSelfer.currentY);
        Assert.Same(Manager(a), ScrollItemManager.AccNUIM);

        using var b = Open();
        // Opening the second host makes the class-wide fields show its values. The floater's
        // manager reference is still null there because no floater has been created in it yet.
        Assert.Same(Manager(b), ScrollItemManager.AccNUIM);
        Assert.Null(FloatingTextSelfer.AccNUIM);
        var ftmB = b.Find<FloatingTextManager>()!;
        ftmB.CreateFloater(2);
        Assert.Same(Manager(b), FloatingTextSelfer.AccNUIM);
        Assert.Equal(50f, FloatingTextSelfer.currentY);

        // Stepping the first host is enough to bring its own values back, so its cycle continues
        // at 90 although the other host's stands at 50.
        a.Step();
        Assert.Equal(90f, FloatingTextSelfer.currentY);
        Assert.Same(Manager(a), FloatingTextSelfer.AccNUIM);
    }

    [Fact]
    public void KeyboardAndPadReachEveryControlAndEscapeGoesBack()
    {
        using var host = Open("Categories_b");
        var m = Manager(host);
        var reached = new HashSet<string>();
        for (int i = 0; i < 14; i++)
        {
            host.Key(Key.Tab);
            if (host.Focused() is { } f) reached.Add(f.Name);
        }
        foreach (var name in new[] { "Back", "Input", "Float" }) Assert.Contains(name, reached);
        // The count of theme buttons whose names were reached must equal the number of theme
        // buttons, so one that was missed fails the test.
        Assert.Equal(m.itemsImages.Count, m.itemsImages.Count(i => reached.Contains(i.GameObject.Name)));

        // The pad: the first theme has the focus; right twice and A chooses the third.
        host.Engine.UI.Navigation.Focus(m.itemsImages[0].GameObject);
        host.Pad(PadButton.DPadRight);
        host.Pad(PadButton.DPadRight);
        host.Pad(PadButton.A);
        Assert.Same(m.NumberSpriteAssets[2], m.CurrentChosenTheme);

        host.Key(Key.Escape);
        host.Step();
        Assert.Equal("Categories_b", host.ActiveSceneName);
    }
}
