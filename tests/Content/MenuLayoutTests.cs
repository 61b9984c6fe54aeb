/*
 * Each test opens a menu scene in a headless host at several window sizes, lets it run some steps
 * so that the layout settles, and then measures screen rectangles. A new host is made for each
 * size and disposed before the next, so nothing carries over between shapes. The header test
 * estimates the room a label's text takes through Extent, while the others use the bounds the
 * elements report. The carousel and list tests also count what they measured, so a screen with
 * nothing in view cannot pass.
 */
using System.Numerics;
using GunSim.Tests.Menus;

namespace GunSim.Tests.Content;

/// <summary>The menu screens hold together at the common window shapes and at square and portrait ones.</summary>
public sealed class MenuLayoutTests
{
    /// <summary>
    /// A size added here reaches the tests that loop over the array, but not the carousel test,
    /// which lists its own sizes.
    /// </summary>
    private static readonly Vector2[] Windows =
        [new(1280, 720), new(1920, 1080), new(1024, 768), new(800, 600), new(800, 800), new(720, 1280)];

    public static TheoryData<string> HeaderScreens() =>
        new() { "Categories", "CategoryPistols", "CategoryLight", "CategoryHeavy", "MainMenu", "WeaponGrid", "Categories_b" };

    /// <summary>
    /// Gathers the header's parts first and then compares each pair once, so five parts give ten
    /// comparisons. Only the left and right window edges are checked here, not the top and bottom.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeaderScreens))]
    public void TheHeadersTextsAndButtonsNeverOverlap(string scene)
    {
        foreach (var size in Windows)
        {
            using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene, ScreenSize = size, AdsOff = true });
            host.Step(2);
            Assert.Equal(scene, host.ActiveSceneName);
            var header = host.FindObject("Header") ?? host.FindObject("PageTitle");
            Assert.NotNull(header);
            var parts = new List<(string Name, ScreenRect Rect)>();
            foreach (var child in header!.Transform.Children)
            {
                // A bare group (a row of buttons) stands for what it holds.
                bool group = child.GameObject.GetComponent<UiElement>() is null && child.GameObject.GetComponent<Selectable>() is null;
                // A group's own rectangle may cover the gaps between its buttons, so its children
                // are measured in its place. Only one level is opened up, and hidden parts are
                // skipped.
                foreach (var part in group ? child.Children : [child])
                    if (part.GameObject.GetComponent<RectTransform>() is { } rt && part.GameObject.ActiveInHierarchy)
                        parts.Add((part.GameObject.Name, Extent(rt)));
            }
            string where = $"{scene} at {size.X}x{size.Y}";
            for (int i = 0; i < parts.Count; i++)
            {
                var a = parts[i].Rect;
                Assert.True(a.X >= 0f && a.Right <= size.X, $"{where}: {parts[i].Name} {a} leaves the window");
                for (int j = i + 1; j < parts.Count; j++)
                {
                    var o = a.Intersect(parts[j].Rect);
                    // Parts may touch: an intersection 40 wide and 0.3 high passes, while 40 by 2
                    // fails, because both sides must exceed half a pixel.
                    Assert.True(o.Width <= 0.5f || o.Height <= 0.5f, $"{where}: {parts[i].Name} {a} and {parts[j].Name} {parts[j].Rect} overlap");
                }
            }
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 800)]
    [InlineData(720, 1280)]
    public void NoCarouselEntryGrowsPastTheWindowsSides(int w, int h)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartScene = "Categories_b", ScreenSize = new Vector2(w, h), AdsOff = true });
        // Far more steps than the other screens get, so that the carousel has time to place its
        // entries before they are measured.
        host.Step(90);
        var carousel = host.FindObject("Controller")?.GetComponent<GunSim.Menus.Categoriesb>()
            ?? host.Engine.Components.OfType<GunSim.Menus.Categoriesb>().Single();
        int checkedEntries = 0;
        foreach (var t in carousel.theTargets)
        {
            if (!t.GameObject.ActiveInHierarchy) continue;
            var b = t.ScreenBounds;
            // Y grows downwards, so a negative Bottom means the entry lies above the window. An
            // entry partly in view is still checked.
            if (b.Bottom < 0f || b.Y > h) continue;
            checkedEntries++;
            Assert.True(b.X >= 0f && b.Right <= w, $"{w}x{h}: {t.GameObject.Name} spans {b.X:0}..{b.Right:0}");
        }
        Assert.True(checkedEntries >= 3, $"{w}x{h}: {checkedEntries} entries on screen");
    }

    [Theory]
    [InlineData("CategoryPistols")]
    [InlineData("CategoryLight")]
    [InlineData("CategoryHeavy")]
    public void EveryListEntryShowsWholeWithItsPlayButton(string scene)
    {
        foreach (var size in Windows)
        {
            using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene, ScreenSize = size, AdsOff = true });
            host.Step(3);
            int entries = 0;
            // Cards and play buttons are counted together, so two entries showing one of each
            // already reach the minimum of four.
            foreach (var go in host.Engine.Components.OfType<Button>().Select(b => b.GameObject).Where(g => g.Name is "Card" or "Go"))
            {
                var r = go.GetComponent<RectTransform>()!.ScreenBounds;
                if (r.Bottom < 0f || r.Y > size.Y) continue;
                entries++;
                Assert.True(r.X >= 0f && r.Right <= size.X, $"{scene} at {size.X}x{size.Y}: {go.Transform.Parent?.GameObject.Name}/{go.Name} spans {r.X:0}..{r.Right:0}");
            }
            Assert.True(entries >= 4, $"{scene} at {size.X}x{size.Y}: {entries} cards and buttons on screen");
        }
    }

    /// <summary>
    /// A null opener stands for the Escape key, which opens the quit dialog; the other dialogs are
    /// opened by clicking the named button.
    /// </summary>
    [Theory]
    [InlineData("Help", "HelpPanel")]
    [InlineData("Extras", "ExtrasPanel")]
    [InlineData(null, "QuitDialog")]
    public void TheCarouselsDialogsShowWhole(string? opener, string dialog)
    {
        foreach (var size in Windows)
        {
            using var host = GameHost.CreateHeadless(new HostOptions { StartScene = "Categories_b", ScreenSize = size, AdsOff = true });
            host.Step(3);
            if (opener is null) host.Key(Key.Escape);
            else host.FindObject(opener)!.GetComponent<Button>()!.Click();
            host.Step(3);
            var panel = host.FindObject(dialog)?.Transform.Find("Panel")?.GameObject.GetComponent<RectTransform>();
            Assert.True(panel is not null, $"{size.X}x{size.Y}: {dialog} did not open");
            var r = panel!.ScreenBounds;
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= size.X && r.Bottom <= size.Y, $"{size.X}x{size.Y}: {dialog} {r} leaves the window");
        }
    }

    // A label takes the room its text needs (about 0.64 of its size a character, generous for the fonts the game
    // falls back to; a line as high as its size, centred), placed by its alignment; anything else its whole rectangle.
    private static ScreenRect Extent(RectTransform rt)
    {
        var r = rt.ScreenRect;
        if (rt.GameObject.GetComponent<TextLabel>() is not { } label) return r;
        float scale = rt.Canvas?.ScaleFactor ?? 1f;
        // Ten characters of size 40 at scale 1 need 256 pixels; centred in a rectangle 400 wide,
        // they start 72 from its left. The minimum caps text that is too long at the rectangle's
        // own width.
        float width = MathF.Min(r.Width, label.text.Length * label.fontSize * 0.64f * scale);
        float x = label.align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.Right - width,
            _ => r.X + (r.Width - width) * 0.5f,
        };
        float height = MathF.Min(r.Height, label.fontSize * scale);
        return new ScreenRect(x, r.Y + (r.Height - height) * 0.5f, width, height);
    }
}
