using System.Numerics;

namespace GunSim.Tests.UI;

/// <summary>The platform's dialogs show whole in any window: a window too narrow or too low for a dialog at the
/// usual scale (a portrait or a small one) shrinks it to fit, and at 16:9 nothing changes.</summary>
public sealed class DialogFitTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(640, 480)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void TheConsentFormAndTheLaunchAdvertFitTheWindow(int w, int h)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartBuildIndex = 0, ScreenSize = new Vector2(w, h) });
        Assert.True(host.StepUntil(() => host.Consent.IsFormOpen, 30));
        host.Step(2);
        AssertInside(host.Consent.FormObject!, "consent form", new Vector2(820f, 500f), w, h);
        Assert.True(host.Consent.Choose(ConsentChoice.Consent));
        Assert.True(host.StepUntil(() => host.Ads.OpenInterstitial is not null, 60 * 16));
        host.Step(2);
        AssertInside(host.Ads.Overlay!, "advert", new Vector2(940f, 560f), w, h);
    }

    private static void AssertInside(GameObject root, string what, Vector2 designed, int w, int h)
    {
        var card = root.Transform.Find("Card")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(card.X >= 0f && card.Y >= 0f && card.Right <= w && card.Bottom <= h, $"{w}x{h}: the {what} {card} leaves the window");
        if (w * 9 == h * 16)
        {
            float scale = w / 1280f;
            Assert.Equal(designed.X * scale, card.Width, 0.5f);
            Assert.Equal(designed.Y * scale, card.Height, 0.5f);
        }
    }
}
