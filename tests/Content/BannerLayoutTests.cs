/*
 * Loads weapon scenes in a headless host, shows a bottom banner and compares its rectangle with
 * the laid-out UI at many window sizes. One host and one banner serve all the sizes, so the strip
 * has to follow each resize.
 */
using GunSim.Platform.UI;

namespace GunSim.Tests.Content;

/// <summary>The advert strip stays clear of a weapon scene's controls and counter whatever the window's shape.</summary>
public sealed class BannerLayoutTests
{
    /// <summary>
    /// The shapes run from wide through square to portrait.
    /// </summary>
    private static readonly (int W, int H)[] Windows =
        [(1280, 720), (1920, 1080), (1280, 800), (1024, 768), (960, 720), (1280, 1024), (800, 600), (700, 700), (720, 1280)];

    [Theory]
    [InlineData("AK47")]
    [InlineData("40Cal")]
    [InlineData("Minigun")]
    [InlineData("FlameThrower")]
    [InlineData("RocketLauncher")]
    public void TheBannerCoversNoControlAndNoCounter(string scene)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene });
        Assert.Equal(scene, host.ActiveSceneName);
        var banner = new BannerView("b", AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        // The ad request stays pending until this call, so it must come before the strip is looked
        // up.
        host.Ads.CompletePending();
        foreach (var (w, h) in Windows)
        {
            host.Engine.Screen.Width = w;
            host.Engine.Screen.Height = h;
            // The rectangles are read only after the host has stepped with the new size, or they
            // could still describe the previous window.
            host.Step(3);
            var strip = host.Ads.StripOf(banner)?.Transform.Find("Strip")?.GameObject.GetComponent<RectTransform>();
            Assert.True(strip is not null, $"{w}x{h}: no banner strip");
            var s = strip!.ScreenRect;
            Assert.True(s.Width >= 250f && s.X >= 0f && s.Right <= w && s.Y >= 0f && s.Bottom <= h, $"{w}x{h}: strip {s}");
            foreach (var canvas in host.Engine.UI.Canvases)
            {
                // The banner's own canvas is skipped, because the strip would always overlap
                // itself.
                if (ReferenceEquals(canvas.GameObject, host.Ads.StripOf(banner))) continue;
                foreach (var node in canvas.LaidOut)
                {
                    // Keeps nodes that have an owner and text labels; other elements may lie under
                    // the strip.
                    if (node.Owner is null && node.Element is not TextLabel) continue;
                    // Hidden objects and empty labels show nothing that could be covered.
                    if (!node.Element.GameObject.ActiveInHierarchy || node.Element is TextLabel { text.Length: 0 }) continue;
                    var r = node.Rect.ScreenRect;
                    var overlap = r.Intersect(s);
                    // Rectangles collide only when they overlap by more than half a unit both
                    // ways, so edges that touch or round together pass: 200 by 0.4 is accepted.
                    Assert.True(overlap.Width <= 0.5f || overlap.Height <= 0.5f,
                        $"{w}x{h}: the banner {s} covers {node.Element.GameObject.Name} {r}");
                }
            }
        }
    }
}
