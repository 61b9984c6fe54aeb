/*
 * Measures the screen rectangles of the weapon scenes' HUD after layout and checks them against
 * one another, the window and the advert strip. WeaponScenes finds the scenes by loading them and
 * looking for a weapon object, and feeds both layout tests. The first layout test runs with
 * adverts off and a new host for each size; the banner test leaves adverts on, loads one banner
 * and resizes the same host. The last test presses keys and pad buttons and reads the toggles and
 * the time scale.
 */
using System.Numerics;
using GunSim.Tests.Menus;

namespace GunSim.Tests.Content;

/// <summary>The weapon scenes' HUD holds together at the common window shapes: the title sits on its plate and the
/// plate, the buttons and the ammunition panel never cover one another, and the advert strip covers none of them.</summary>
public sealed class HudLayoutTests
{
    /// <summary>
    /// Object names to look up. Parts that a scene lacks are skipped, except the plate and the back
    /// button, which the test demands.
    /// </summary>
    private static readonly string[] Parts =
        ["TitlePlate", "Back", "SlowMo", "InfiniteAmmo", "Reload", "CatPistols", "CatLight", "CatHeavy", "Panel"];

    public static TheoryData<string> WeaponScenes()
    {
        var data = new TheoryData<string>();
        using var list = GameHost.CreateHeadless(new HostOptions());
        foreach (var s in list.Engine.Scenes.BuildList)
        {
            if (!list.Engine.Scenes.Contains(s)) continue;
            using var host = GameHost.CreateHeadless(new HostOptions { StartScene = s, AdsOff = true });
            // The name comparison drops a scene that did not load, since the host could then be
            // showing something else.
            if (host.ActiveSceneName == s && host.FindObject("Weapon") is not null) data.Add(s);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WeaponScenes))]
    public void TheTitleSitsOnItsPlateClearOfTheControls(string scene)
    {
        foreach (var size in new[] { new Vector2(1280, 720), new Vector2(1280, 800), new Vector2(1024, 768), new Vector2(800, 600), new Vector2(800, 800), new Vector2(720, 1280) })
        {
            using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene, ScreenSize = size, AdsOff = true });
            host.Step(2);
            Assert.True(host.ActiveSceneName == scene, $"{scene} did not load");
            var rects = new List<(string Name, ScreenRect Rect)>();
            foreach (var name in Parts)
                if (host.FindObject(name)?.GetComponent<RectTransform>() is { } rt)
                    rects.Add((name, rt.ScreenRect));
            string where = $"{scene} at {size.X}x{size.Y}";
            // FirstOrDefault on a list of tuples returns a default tuple, not null, when nothing
            // matches. Its Name is null then, and that is what the next check looks at.
            var plate = rects.FirstOrDefault(r => r.Name == "TitlePlate");
            Assert.True(plate.Name is not null, $"{where}: no title plate");
            Assert.True(rects.Any(r => r.Name == "Back"), $"{where}: no back button");

            var title = host.FindObject("Title")!.GetComponent<RectTransform>()!.ScreenRect;
            float titleMiddle = title.Y + title.Height * 0.5f;
            // The title's left edge must fall within the left half of the plate: on a plate at x =
            // 100 and 200 wide, strictly between 100 and 200.
            Assert.True(title.X > plate.Rect.X && title.X < plate.Rect.X + plate.Rect.Width * 0.5f,
                $"{where}: the title does not start on its plate");
            // The vertical centres may differ by less than a tenth of the plate's height, so under
            // 5 pixels on a plate 50 high.
            Assert.True(MathF.Abs(titleMiddle - (plate.Rect.Y + plate.Rect.Height * 0.5f)) < plate.Rect.Height * 0.1f,
                $"{where}: the title is not centred on its plate");

            for (int i = 0; i < rects.Count; i++)
            {
                var a = rects[i].Rect;
                Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= size.X && a.Y + a.Height <= size.Y,
                    $"{where}: {rects[i].Name} leaves the window");
                // Starting at i + 1 compares each pair once and no part with itself.
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var b = rects[j].Rect;
                    // Strict comparisons let parts touch: one that ends at x = 100 does not
                    // overlap one that begins there.
                    bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                    Assert.False(overlap, $"{where}: {rects[i].Name} and {rects[j].Name} overlap");
                }
            }
        }
    }

    private static readonly (int W, int H)[] BannerWindows =
        [(1280, 720), (1920, 1080), (1280, 800), (1024, 768), (960, 720), (1280, 1024), (800, 600), (700, 700), (720, 1280)];

    [Theory]
    [MemberData(nameof(WeaponScenes))]
    public void TheBannerCoversNoControlAndNoCounter(string scene)
    {
        // Unlike the other tests of this class, this one leaves AdsOff unset, because it needs a
        // banner to appear.
        using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene });
        Assert.Equal(scene, host.ActiveSceneName);
        var banner = new BannerView("b", AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        // Finishes the load requested just above, so the strip can be looked up after the first
        // resize.
        host.Ads.CompletePending();
        foreach (var (w, h) in BannerWindows)
        {
            host.Engine.Screen.Width = w;
            host.Engine.Screen.Height = h;
            // The steps after a resize let canvases and strip be laid out again; rectangles read
            // before that could belong to the previous window.
            host.Step(3);
            var strip = host.Ads.StripOf(banner)?.Transform.Find("Strip")?.GameObject.GetComponent<RectTransform>();
            Assert.True(strip is not null, $"{w}x{h}: no banner strip");
            var s = strip!.ScreenRect;
            // Besides staying inside the window, the strip must keep a width of at least 250,
            // which also rules out a collapsed rectangle.
            Assert.True(s.Width >= 250f && s.X >= 0f && s.Right <= w && s.Y >= 0f && s.Bottom <= h, $"{w}x{h}: strip {s}");
            foreach (var canvas in host.Engine.UI.Canvases)
            {
                // The banner's own canvas is left out, because its contents lie under the strip by
                // design.
                if (ReferenceEquals(canvas.GameObject, host.Ads.StripOf(banner))) continue;
                foreach (var node in canvas.LaidOut)
                {
                    // Keeps nodes that have an owner and text labels; other elements may lie
                    // beneath the banner.
                    if (node.Owner is null && node.Element is not TextLabel) continue;
                    // Hidden elements and empty labels show nothing, so covering them does no
                    // harm.
                    if (!node.Element.GameObject.ActiveInHierarchy || node.Element is TextLabel { text.Length: 0 }) continue;
                    var r = node.Rect.ScreenRect;
                    var overlap = r.Intersect(s);
                    // Fails only when the overlap exceeds half a pixel in both directions. A strip
                    // that cuts 0.3 pixels into a button 40 wide passes, which absorbs rounding in
                    // the layout.
                    Assert.True(overlap.Width <= 0.5f || overlap.Height <= 0.5f,
                        $"{w}x{h}: the banner {s} covers {node.Element.GameObject.Name} {r}");
                }
            }
        }
    }

    // The HUD's two toggles have keys and pad buttons of their own, which act only where a click would.
    [Theory]
    [InlineData("AK47", false)]
    [InlineData("40Cal", false)]
    [InlineData("Minigun", true)]
    public void TheHudsTogglesTakeTheirKeysAndPadButtons(string scene, bool pad)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene, AdsOff = true });
        host.Step(5);
        var slow = host.FindObject("SlowMo")!.GetComponent<Toggle>()!;
        var infinite = host.FindObject("InfiniteAmmo")!.GetComponent<Toggle>()!;
        if (pad) host.Pad(PadButton.X); else host.Key(Key.T);
        Assert.True(slow.IsOn);
        Assert.True(Time.TimeScale < 1f, $"{scene}: time scale {Time.TimeScale}");
        if (pad) host.Pad(PadButton.LeftTrigger); else host.Key(Key.I);
        Assert.True(infinite.IsOn);
        // The second press must undo the first: slow motion goes off and the time scale returns to
        // exactly 1.
        if (pad) host.Pad(PadButton.X); else host.Key(Key.T);
        Assert.False(slow.IsOn);
        Assert.Equal(1f, Time.TimeScale);
    }
}
