/*
 * Drives the advert network of a headless GameHost and checks when its callbacks arrive, what an
 * open interstitial does to the running game, and how banners show and take pointer input. Host
 * builds a small world with two code-made scenes, LoadOne turns the asynchronous load into a ready
 * advert, and the tests then advance frames with Step. Load and BannerView take no host argument
 * yet act on the network of the current one, so a host has to exist before either is used. Results
 * and events are delivered while the host steps, so a test must step between an action and the
 * check of its callback.
 */
using System.Numerics;

namespace GunSim.Tests.Platform;

public sealed class AdNetworkTests
{
    /// <summary>
    /// Updates shows whether game frames ran, and Pauses keeps the pause calls in order, so a
    /// doubled or missing call shows up as a wrong list and not just a wrong final state.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Updates;
        public readonly List<bool> Pauses = new();
        protected override void OnUpdate() => Updates++;
        protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    /// <summary>
    /// The test's own setup runs after the 0.1 default fill delay is set, so it can override that.
    /// Scene "T" has no Counter and serves as the target of a scene change.
    /// </summary>
    private static GameHost Host(Action<GameHost>? setup = null) =>
        GameHost.CreateHeadless(new HostOptions
        {
            ContentFolder = "none",
            CodeScenes = new Dictionary<string, ISceneSource>
            {
                ["S"] = new CodeScene(_ => new GameObject("Counter").AddComponent<Counter>()),
                ["T"] = new CodeScene(_ => new GameObject("Other")),
            },
            Setup = h => { h.Ads.DefaultFillDelay = 0.1; setup?.Invoke(h); },
            StartScene = "S",
        });

    /// <summary>
    /// Waits by stepping until the callback hands over an advert. The load error is ignored, so a
    /// failed load leaves the variable null and the assertion stops the test here, before a null
    /// advert reaches the caller.
    /// </summary>
    private static InterstitialAd LoadOne(GameHost h, string unit = "u")
    {
        InterstitialAd? ad = null;
        InterstitialAd.Load(unit, new AdRequest(), (a, _) => ad = a);
        Assert.True(h.StepUntil(() => ad is not null, 60));
        return ad!;
    }

    [Fact]
    public void CompletionsComeAtTheCallbackPointOfALaterFrameNeverInsideTheCall()
    {
        // A delay of zero removes all waiting except the callback point itself, so the first check
        // proves that even an instant fill is not delivered inside Load.
        using var h = Host(x => x.Ads.SetFillDelay("u", 0));
        bool called = false;
        InterstitialAd.Load("u", new AdRequest(), (_, _) => called = true);
        Assert.False(called);
        h.Step();
        Assert.True(called);
    }

    [Fact]
    public void ScriptedOutcomesComeInOrderThenTheDefault()
    {
        using var h = Host(x =>
        {
            // Each load takes one queued outcome, and the default applies once the queue is empty:
            // the first load gets NoFill, the second the error with code 2, the third Fill.
            x.Ads.Enqueue("u", AdOutcome.NoFill, AdOutcome.Error(2, "Network error"));
            x.Ads.SetDefault("u", AdOutcome.Fill);
        });
        var results = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Remembering the count makes the loop wait for this load's answer before the next
            // request, so the list order is the request order.
            int before = results.Count;
            InterstitialAd.Load("u", new AdRequest(), (a, e) => results.Add(a is not null ? "fill" : $"{e!.Code} {e.Message}"));
            h.StepUntil(() => results.Count > before, 60);
        }
        Assert.Equal(["3 No fill.", "2 Network error", "fill"], results);
    }

    [Fact]
    public void AdsOffFailsEveryLoadAtTheNextCallbackPoint()
    {
        // The delay of 10 would hold an ordinary fill far beyond one frame, so an error after a
        // single step shows that the switch does not wait for the delay.
        using var h = Host(x => { x.Ads.AdsOff = true; x.Ads.SetFillDelay("u", 10); });
        LoadAdError? error = null;
        InterstitialAd.Load("u", new AdRequest(), (_, e) => error = e);
        h.Step();
        Assert.NotNull(error);
        Assert.Contains("switched off", error!.Message);
    }

    [Fact]
    public void WhileAFullWindowAdvertIsOpenTheGameIsSuspended()
    {
        using var h = Host();
        var ad = LoadOne(h);
        var counter = h.Find<Counter>()!;
        ad.Show();
        // Checked without a step in between: suspension and the pause call both take effect inside
        // Show.
        Assert.True(h.Engine.Suspended);
        Assert.Equal([true], counter.Pauses);
        int updates = counter.Updates;
        float game = Time.GameTime;
        // The button is held through the suspended frames, so the unchanged counts also hold while
        // game input is arriving.
        h.Input.SetButton("Fire1", true);
        h.Step(30);
        Assert.Equal(updates, counter.Updates);
        Assert.Equal(game, Time.GameTime);
        // A scene load asked for meanwhile waits for the advert to close.
        h.LoadScene("T");
        h.Step(2);
        Assert.Equal("S", h.ActiveSceneName);
        // 32 frames have run since Show here and 152 at the next check, so the delay of the close
        // button has to end between the two.
        Assert.False(h.Ads.CloseButtonShown);
        h.Step(120); // real time goes on: the close button appears after its delay
        Assert.True(h.Ads.CloseButtonShown);
        // The key press is acted on during the next step. That one step closes the advert, lifts
        // the suspension and sends the single resume call.
        h.Input.KeyDown(Key.Escape);
        h.Step();
        h.Input.KeyUp(Key.Escape);
        Assert.False(h.Engine.Suspended);
        Assert.Equal([true, false], counter.Pauses);
        // Having been shown uses the advert up; a new one must be loaded to show again.
        Assert.False(ad.CanShowAd());
        h.Step();
        Assert.Equal("T", h.ActiveSceneName);
    }

    [Fact]
    public void ThePauseCallsPairUpWhenTheWindowLosesFocusUnderAnAdvert()
    {
        using var h = Host();
        var ad = LoadOne(h);
        var counter = h.Find<Counter>()!;
        ad.Show();
        // The advert has already paused the game, so losing focus must add no second pause call,
        // and regaining it must not resume the game under the open advert.
        h.Engine.SetPaused(true);
        h.Engine.SetPaused(false);
        Assert.Equal([true], counter.Pauses);
        // Now the two causes overlap the other way round: the advert closes while focus is still
        // lost. Once both have ended, exactly one resume call must have been made.
        h.Engine.SetPaused(true);
        h.Ads.CloseOpenAdvert();
        h.Engine.SetPaused(false);
        Assert.Equal([true, false], counter.Pauses);
    }

    [Fact]
    public void TheBackKeyDoesNotCloseTheAdvertBeforeItsCloseButtonShows()
    {
        using var h = Host();
        var ad = LoadOne(h);
        ad.Show();
        // Pressed straight after Show, well before the close button's delay has passed. Both the
        // press and the release get a step of their own to be noticed.
        h.Input.KeyDown(Key.Escape);
        h.Step();
        h.Input.KeyUp(Key.Escape);
        h.Step();
        Assert.True(ad.IsOpen);
    }

    [Fact]
    public void OnlyOneFullWindowSurfaceAtATime()
    {
        using var h = Host();
        var first = LoadOne(h, "a");
        var second = LoadOne(h, "b");
        AdError? failed = null;
        // A refused show is reported through this event, not by an exception from Show, and the
        // step after Show delivers it.
        second.OnAdFullScreenContentFailed += e => failed = e;
        first.Show();
        second.Show();
        h.Step();
        Assert.NotNull(failed);
        Assert.Same(first, h.Ads.OpenInterstitial);
        Assert.True(second.CanShowAd(), "a failed show does not use the advert up");
    }

    [Fact]
    public void EventsOfADestroyedAdvertAreDroppedAndDestroyIsIdempotent()
    {
        using var h = Host();
        var ad = LoadOne(h);
        int events = 0;
        // The handlers are attached before Show, and Destroy follows with no step in between. The
        // events of the show are therefore still waiting, and Destroy has to discard them.
        ad.OnAdFullScreenContentOpened += () => events++;
        ad.OnAdImpressionRecorded += () => events++;
        ad.Show();
        ad.Destroy();
        ad.Destroy();
        h.Step(3);
        Assert.Equal(0, events);
        Assert.False(h.Engine.Suspended);
        // Two Destroy calls leave one record, so the second did nothing.
        Assert.Single(h.Ads.Records, r => r.What == AdRecordKind.Destroy);
    }

    [Fact]
    public void AScriptedShowFailureRaisesTheFailedEvent()
    {
        // Only showing is made to fail; the load still fills, which LoadOne depends on.
        using var h = Host(x => x.Ads.SetShowFailure("u", new AdError(9, "Renderer unavailable")));
        var ad = LoadOne(h);
        string? message = null;
        ad.OnAdFullScreenContentFailed += e => message = e.GetMessage();
        ad.Show();
        Assert.Null(message);
        h.Step();
        Assert.Equal("Renderer unavailable", message);
        Assert.False(h.Engine.Suspended);
    }

    [Fact]
    public void ABannerIsShownFromCreationAndShowOrHideHoldsThroughItsLoad()
    {
        using var h = Host();
        var size = AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        // Centred and narrower than the screen, clear of the bottom corners where the weapon scenes keep their controls.
        Assert.InRange(size.Width, 320, (int)(1280 * 0.6f));
        Assert.InRange(size.Height, 50, 90);
        var shown = new BannerView("b1", size, AdPosition.Bottom);
        var hidden = new BannerView("b2", size, AdPosition.Bottom);
        // Hidden before its load starts: the choice must survive the load's completion and not be
        // overwritten by it.
        hidden.Hide();
        shown.LoadAd(new AdRequest());
        hidden.LoadAd(new AdRequest());
        Assert.False(shown.IsShown); // nothing to see before the load
        // Twenty frames outlast the fill delay of 0.1 set in Host, so both loads have finished.
        h.Step(20);
        Assert.True(shown.IsShown);
        Assert.False(hidden.IsShown);
        hidden.Show();
        Assert.True(hidden.IsShown);
        shown.Destroy();
        // A repeated Destroy and a Show after it must change nothing: the banner stays unseen and
        // has no strip.
        shown.Destroy();
        shown.Show();
        Assert.False(shown.IsShown);
        Assert.Null(h.Ads.StripOf(shown));
    }

    [Fact]
    public void TheBannerStripTakesPointerInput()
    {
        using var h = Host();
        var banner = new BannerView("b", AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        h.Step(20);
        // Horizontally centred and 10 above the bottom edge of a 1280 × 720 screen, which lies
        // inside a strip at least 50 high.
        h.Input.PointerDown(new Vector2(640, 720 - 10));
        h.Step();
        Assert.True(EventSystem.Current!.IsPointerOverGameObject());
        h.Input.PointerUp();
        h.Step();
        Assert.Contains(h.Ads.Records, r => r.What == AdRecordKind.Click && r.Kind == AdKind.Banner);
        h.Input.PointerUp();
        h.Step();
        h.Input.PointerDown(new Vector2(640, 300));
        h.Step();
        Assert.False(EventSystem.Current!.IsPointerOverGameObject());
        h.Input.PointerUp();
        h.Step();
        // A centred strip at most 768 wide starts no further left than x = 256, so x = 100 is
        // outside it.
        h.Input.PointerDown(new Vector2(100, 720 - 10)); // the bottom corner stays the game's
        h.Step();
        Assert.False(EventSystem.Current!.IsPointerOverGameObject());
    }

    [Fact]
    public void TheOpenAdvertCanBeClickedThroughItsButton()
    {
        using var h = Host();
        var ad = LoadOne(h);
        int clicks = 0;
        ad.OnAdClicked += () => clicks++;
        ad.Show();
        h.Step();
        var buttons = new List<Button>();
        h.Ads.Overlay!.GetComponentsInChildren(buttons);
        // The button is found by the label its creative gives it and pressed at the centre of its
        // rectangle, so the test does not depend on the overlay's layout. Single throws unless
        // exactly one button carries that label.
        var r = buttons.Single(b => b.text == ad.Creative.Action).GetComponent<RectTransform>()!.ScreenRect;
        h.Input.PointerDown(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        h.Step();
        h.Input.PointerUp();
        h.Step(2);
        Assert.Equal(1, clicks);
        // A click is reported but does not close the advert.
        Assert.True(ad.IsOpen);
    }
}
