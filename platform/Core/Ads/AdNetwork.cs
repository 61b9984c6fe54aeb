using System.Numerics;

namespace GunSim.Platform.Ads;

/// <summary>
/// The advertising SDK of this build: a house-advert network run inside the game. Loads end as scripted per advert
/// unit (fill by default, after a short delay); completions and events come through <see cref="SdkCallbacks"/>;
/// the adverts are drawn by the game: a banner strip along an edge, and a full-window advert for one of the game's
/// own weapons that suspends the game until it is closed. Everything it does is recorded for tests.
/// </summary>
public sealed class AdNetwork
{
    /// <summary>The unit id of test adverts: they always fill unless scripted otherwise.</summary>
    public const string TestUnitId = "house-test-unit";

    /// <summary>Error code of every load while adverts are switched off.</summary>
    public const int AdsOffErrorCode = 0;

    private readonly Engine _engine;
    private readonly Dictionary<string, Queue<AdOutcome>> _queues = new();
    private readonly Dictionary<string, AdOutcome> _defaults = new();
    private readonly Dictionary<string, double> _delays = new();
    private readonly Dictionary<string, AdError> _showFailures = new();
    private readonly List<HouseAdvert> _creatives = new();
    private readonly List<BannerView> _banners = new();
    private readonly Dictionary<BannerView, GameObject> _strips = new();
    private readonly List<AdRecord> _records = new();
    private int _nextCreative;
    private GameObject? _overlay, _closeButton;
    private TextLabel? _countdown;
    private double _openedAt;

    internal AdNetwork(Engine engine) => _engine = engine;

    // ---- scripting (tests, the desktop's settings) ----

    /// <summary>Switched off by the player: every load fails at the next call-back point with a clear error.</summary>
    public bool AdsOff { get; set; }

    /// <summary>How a load ends when nothing is scripted for its unit.</summary>
    public AdOutcome DefaultOutcome { get; set; } = AdOutcome.Fill;

    /// <summary>Real seconds from a request to its outcome when no delay is set for the unit.</summary>
    public double DefaultFillDelay { get; set; } = 0.8;

    /// <summary>What each shown interstitial earns (the paid event).</summary>
    public AdValue PaidValue { get; set; } = new(12_000, "USD");

    /// <summary>Real seconds before the close button of a full-window advert appears.</summary>
    public double CloseButtonDelay { get; set; } = 2.0;

    /// <summary>Queues outcomes for the next loads of a unit, in order; after them the unit's default applies.</summary>
    public void Enqueue(string unitId, params AdOutcome[] outcomes)
    {
        if (!_queues.TryGetValue(unitId, out var q)) _queues[unitId] = q = new Queue<AdOutcome>();
        foreach (var o in outcomes) q.Enqueue(o);
    }

    /// <summary>Sets how loads of a unit end once its queue is empty.</summary>
    public void SetDefault(string unitId, AdOutcome outcome) => _defaults[unitId] = outcome;

    /// <summary>Sets the real seconds from a request of that unit to its outcome.</summary>
    public void SetFillDelay(string unitId, double seconds) => _delays[unitId] = Math.Max(0, seconds);

    /// <summary>Makes every show of a unit's interstitials fail with that error (null: shows work again).</summary>
    public void SetShowFailure(string unitId, AdError? error)
    {
        if (error is null) _showFailures.Remove(unitId);
        else _showFailures[unitId] = error;
    }

    /// <summary>Adds a creative the house adverts take turns to show.</summary>
    public void AddHouseAdvert(HouseAdvert advert)
    {
        if (!_creatives.Contains(advert)) _creatives.Add(advert);
    }

    // ---- what happened ----

    /// <summary>Whether the SDK was initialised.</summary>
    public bool Initialised { get; private set; }

    /// <summary>Every request, load, show, hide, destroy, click and delivered event, in order.</summary>
    public IReadOnlyList<AdRecord> Records => _records;

    /// <summary>The load requests of one kind, in order.</summary>
    public List<AdRecord> Requests(AdKind kind) => _records.Where(r => r.What == AdRecordKind.Request && r.Kind == kind).ToList();

    /// <summary>The interstitial open over the game, or null.</summary>
    public InterstitialAd? OpenInterstitial { get; private set; }

    /// <summary>Whether the open advert's close button is showing.</summary>
    public bool CloseButtonShown => _closeButton is { ActiveSelf: true };

    /// <summary>Live SDK banner views.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>The strip of a banner on the screen, or null when it is not shown.</summary>
    public GameObject? StripOf(BannerView banner) =>
        _strips.TryGetValue(banner, out var go) && go.ActiveSelf ? go : null;

    /// <summary>The open full-window advert's object, or null.</summary>
    public GameObject? Overlay => _overlay;

    // ---- test-host control ----

    /// <summary>Makes pending loads (of one unit, or all) complete at the next call-back point; false when none.</summary>
    public bool CompletePending(string? unitId = null)
    {
        bool any = false;
        _engine.SdkCallbacks.MakeDue(what =>
        {
            bool match = what.StartsWith("load ", StringComparison.Ordinal) && (unitId is null || what.EndsWith(" " + unitId, StringComparison.Ordinal));
            any |= match;
            return match;
        });
        return any;
    }

    /// <summary>Closes the open full-window advert as the player would (the close delay does not apply); false when none.</summary>
    public bool CloseOpenAdvert()
    {
        if (OpenInterstitial is null) return false;
        Close();
        return true;
    }

    /// <summary>Clicks the open full-window advert; false when none.</summary>
    public bool ClickOpenAdvert()
    {
        if (OpenInterstitial is not { } ad) return false;
        Record(AdRecordKind.Click, AdKind.Interstitial, ad.AdUnitId, null);
        PostEvent(ad, "clicked", ad.RaiseClicked);
        return true;
    }

    // ---- SDK side ----

    internal void Initialise(Action<InitializationStatus> done)
    {
        Record(AdRecordKind.Initialise, AdKind.Sdk, "", null);
        Initialised = true;
        _engine.SdkCallbacks.Post(() => done(new InitializationStatus()), "initialise");
    }

    internal void LoadInterstitial(string unitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> done)
    {
        unitId ??= "";
        var extras = Record(AdRecordKind.Request, AdKind.Interstitial, unitId, request);
        var (outcome, due) = Decide(unitId);
        _engine.SdkCallbacks.Post(() =>
        {
            Record(AdRecordKind.Load, AdKind.Interstitial, unitId, extras, Describe(outcome));
            if (outcome.Kind == AdOutcomeKind.Fill) done(new InterstitialAd(unitId, this, request, NextCreative()), null);
            else done(null, new LoadAdError(outcome.Code, outcome.Message));
        }, "load interstitial " + unitId, due);
    }

    internal void BannerCreated(BannerView banner) => _banners.Add(banner);

    internal void LoadBanner(BannerView banner, AdRequest request)
    {
        string unitId = banner.AdUnitId ?? "";
        var extras = Record(AdRecordKind.Request, AdKind.Banner, unitId, request);
        var (outcome, due) = Decide(unitId);
        _engine.SdkCallbacks.Post(() =>
        {
            Record(AdRecordKind.Load, AdKind.Banner, unitId, extras, Describe(outcome));
            if (outcome.Kind == AdOutcomeKind.Fill)
            {
                banner.IsLoaded = true;
                banner.NonPersonalised = request.IsNonPersonalised;
                banner.Creative = NextCreative();
                RebuildStrip(banner);
                Record(AdRecordKind.Event, AdKind.Banner, unitId, extras, "loaded");
                banner.RaiseLoaded();
            }
            else
            {
                Record(AdRecordKind.Event, AdKind.Banner, unitId, extras, "load failed");
                banner.RaiseLoadFailed(new LoadAdError(outcome.Code, outcome.Message));
            }
        }, "load banner " + unitId, due, () => banner.IsDestroyed);
    }

    internal void BannerChanged(BannerView banner, AdRecordKind what)
    {
        Record(what, AdKind.Banner, banner.AdUnitId, null);
        if (what == AdRecordKind.Destroy)
        {
            _banners.Remove(banner);
            if (_strips.Remove(banner, out var go)) Component.Destroy(go);
            return;
        }
        SyncStrip(banner);
    }

    // True when the advert opened; otherwise the failed event is on its way.
    internal bool TryOpen(InterstitialAd ad)
    {
        Record(AdRecordKind.Show, AdKind.Interstitial, ad.AdUnitId, null);
        AdError? error = null;
        if (!ad.CanShowAd()) error = new AdError(1, "The advert has already been shown.");
        else if (_showFailures.TryGetValue(ad.AdUnitId, out var scripted)) error = scripted;
        else if (_engine.FullWindowSurface is not null) error = new AdError(2, "Another full-window surface is open (an advert or the consent form).");
        if (error is not null)
        {
            PostEvent(ad, "failed to open", () => ad.RaiseFailed(error));
            return false;
        }
        _engine.OpenFullWindowSurface(ad);
        OpenInterstitial = ad;
        ad.IsOpen = true;
        _openedAt = _engine.Time.RealTimeD;
        BuildOverlay(ad);
        var value = PaidValue;
        PostEvent(ad, "opened", ad.RaiseOpened);
        PostEvent(ad, "impression", ad.RaiseImpression);
        PostEvent(ad, "paid", () => ad.RaisePaid(value));
        return true;
    }

    internal void Destroyed(InterstitialAd ad)
    {
        Record(AdRecordKind.Destroy, AdKind.Interstitial, ad.AdUnitId, null);
        if (OpenInterstitial == ad) Close(raiseClosed: false);
    }

    // Once a frame at the call-back point, also while suspended: banners laid out again after a resize, the close
    // button's delay and the back key.
    internal void Update()
    {
        if (_strips.Count > 0 && (_engine.Screen.Width, _engine.Screen.Height) != _stripScreen) RefitStrips();
        if (OpenInterstitial is null || _closeButton is null) return;
        double left = CloseButtonDelay - (_engine.Time.RealTimeD - _openedAt);
        bool canClose = left <= 0;
        if (_closeButton.ActiveSelf != canClose) _closeButton.SetActive(canClose);
        if (_countdown is not null)
        {
            _countdown.GameObject.SetActive(!canClose);
            int secs = (int)Math.Ceiling(left);
            if (!canClose && _countdown.text != Digits[Math.Clamp(secs, 0, 9)]) _countdown.text = Digits[Math.Clamp(secs, 0, 9)];
        }
        if (canClose && _engine.Input.GetKeyDown(Key.Escape)) Close();
    }

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private void Close(bool raiseClosed = true)
    {
        if (OpenInterstitial is not { } ad) return;
        OpenInterstitial = null;
        ad.IsOpen = false;
        if (_overlay is not null) Component.Destroy(_overlay);
        _overlay = _closeButton = null;
        _countdown = null;
        _engine.CloseFullWindowSurface(ad);
        if (raiseClosed) PostEvent(ad, "closed", ad.RaiseClosed);
    }

    private (AdOutcome, double) Decide(string unitId)
    {
        double now = _engine.Time.RealTimeD;
        if (AdsOff) return (AdOutcome.Error(AdsOffErrorCode, "Adverts are switched off in the settings."), now);
        if (unitId.Length == 0) return (AdOutcome.Error(1, "Invalid request: no advert unit id."), now);
        AdOutcome outcome = _queues.TryGetValue(unitId, out var q) && q.Count > 0 ? q.Dequeue()
            : _defaults.TryGetValue(unitId, out var d) ? d : DefaultOutcome;
        double delay = _delays.TryGetValue(unitId, out var s) ? s : DefaultFillDelay;
        return (outcome, now + delay);
    }

    private static string Describe(AdOutcome o) => o.Kind == AdOutcomeKind.Fill ? "fill" : $"{o.Kind} {o.Code}: {o.Message}";

    private HouseAdvert NextCreative()
    {
        if (_creatives.Count == 0) return HouseAdvert.Default;
        var c = _creatives[_nextCreative % _creatives.Count];
        _nextCreative++;
        // Start the picture now, so it is ready by the time the advert shows.
        if (c.Scene.Length > 0) Thumbnails.Get(c.Scene, c.SceneRoot);
        return c;
    }

    private void PostEvent(InterstitialAd ad, string name, Action raise) =>
        _engine.SdkCallbacks.Post(() =>
        {
            Record(AdRecordKind.Event, AdKind.Interstitial, ad.AdUnitId, NoExtras, name);
            raise();
        }, "event " + name, 0, () => ad.IsDestroyed);

    private static readonly IReadOnlyDictionary<string, string> NoExtras = new Dictionary<string, string>();

    private IReadOnlyDictionary<string, string> Record(AdRecordKind what, AdKind kind, string unit, AdRequest? request, string detail = "")
    {
        var extras = request is null || request.Extras.Count == 0 ? NoExtras : new Dictionary<string, string>(request.Extras);
        _records.Add(new AdRecord(what, kind, unit, extras, _engine.FrameCount, detail));
        return extras;
    }

    private void Record(AdRecordKind what, AdKind kind, string unit, IReadOnlyDictionary<string, string> extras, string detail) =>
        _records.Add(new AdRecord(what, kind, unit, extras, _engine.FrameCount, detail));

    // ---- drawing: made of UI elements, so the game's painter draws them and its event system clicks them ----

    private static readonly Vector4 Ink = SurfaceUi.Rgba(0xf2f4f7ff), Dim = SurfaceUi.Rgba(0xa9b1bcff),
        Accent = SurfaceUi.Rgba(0xf08a24ff), Card = SurfaceUi.Rgba(0x1c2027ff), Strip = SurfaceUi.Rgba(0x14171cf4);

    private void SyncStrip(BannerView banner)
    {
        bool want = banner.IsShown;
        if (!_strips.TryGetValue(banner, out var go))
        {
            if (!want) return;
            go = BuildStrip(banner);
        }
        if (go.ActiveSelf != want) go.SetActive(want);
    }

    private const float NarrowStrip = 480f;
    private (int Width, int Height) _stripScreen;

    private void RefitStrips()
    {
        foreach (var banner in _strips.Keys.ToArray()) RebuildStrip(banner);
        _stripScreen = (_engine.Screen.Width, _engine.Screen.Height);
    }

    private void RebuildStrip(BannerView banner)
    {
        if (_strips.Remove(banner, out var old)) Component.Destroy(old);
        SyncStrip(banner);
    }

    private GameObject BuildStrip(BannerView banner)
    {
        var root = SurfaceUi.Root("AdBanner", 900, modal: false);
        var canvas = root.GetComponent<Canvas>()!;
        // Laid out one unit to a pixel for this window; a resize lays it out again (Update).
        int sw = Math.Max(1, _engine.Screen.Width), sh = Math.Max(1, _engine.Screen.Height);
        _stripScreen = (sw, sh);
        canvas.referenceResolution = new Vector2(sw, sh);
        bool top = banner.Position == AdPosition.Top;
        var (w, h, lift) = BannerLayout.Fit(banner.Size, sw, sh);
        var strip = SurfaceUi.Rect(root, "Strip", new(0.5f, top ? 1f : 0f), new(0.5f, top ? 1f : 0f), new(0.5f, top ? 1f : 0f),
            new(0f, top ? -lift : lift), new(w, h));
        SurfaceUi.Image(strip, "", ImageStyle.RoundedPanel, Strip, raycast: true, radius: 10f);
        SurfaceUi.Button(strip, "", 1f, new Vector4(0f), Ink, ButtonStyle.Bare, () =>
        {
            Record(AdRecordKind.Click, AdKind.Banner, banner.AdUnitId, null);
        });
        var c = banner.Creative;
        var badge = SurfaceUi.Rect(strip, "Badge", new(0f, 1f), new(0f, 1f), new(0f, 1f), new(8f, -6f), new(30f, 18f));
        SurfaceUi.Image(badge, "", ImageStyle.RoundedPanel, Accent, raycast: false, radius: 5f).shadow = false;
        SurfaceUi.Label(badge, "Ad", 13f, SurfaceUi.Rgba(0x14171cff)).shadow = false;
        // A narrow strip gives the picture's room to the words.
        float iconW = w >= NarrowStrip ? h * 1.7f : 0f;
        if (iconW > 0f)
        {
            var icon = SurfaceUi.Rect(strip, "Icon", new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(42f, 0f), new(iconW, h * 0.85f));
            var iconImage = SurfaceUi.Image(icon, c.Image, ImageStyle.Fit, Ink, raycast: false);
            iconImage.thumbnailOf = c.Scene;
            iconImage.thumbnailRoot = c.SceneRoot;
        }
        float textX = 52f + iconW, ctaW = Math.Min(150f, w * 0.22f), textW = Math.Max(40f, w - textX - ctaW - 24f);
        var title = SurfaceUi.Rect(strip, "Title", new(0f, 0.5f), new(0f, 0.5f), new(0f, 0f), new(textX, 0f), new(textW, h * 0.45f));
        SurfaceUi.Label(title, c.Title, 22f, Ink, TextAlign.Left).ellipsis = true;
        var tag = SurfaceUi.Rect(strip, "Tagline", new(0f, 0.5f), new(0f, 0.5f), new(0f, 1f), new(textX, 0f), new(textW, h * 0.4f));
        // Shortened rather than run under the action button on a narrow window; the note comes first, so the
        // shortening never takes it.
        SurfaceUi.Label(tag, banner.NonPersonalised ? "Non-personalised · " + c.Tagline : c.Tagline, 16f, Dim, TextAlign.Left).ellipsis = true;
        var cta = SurfaceUi.Rect(strip, "Action", new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f), new(-10f, 0f), new(ctaW, h - 20f));
        SurfaceUi.Image(cta, "", ImageStyle.RoundedPanel, Accent, raycast: false, radius: 10f).shadow = false;
        SurfaceUi.Label(cta, c.Action, 18f, SurfaceUi.Rgba(0x14171cff)).shadow = false;
        _strips[banner] = root;
        return root;
    }

    private void BuildOverlay(InterstitialAd ad)
    {
        var c = ad.Creative;
        var cardSize = new Vector2(940f, 560f);
        var root = SurfaceUi.Root("AdInterstitial", 1000, modal: true, cardSize);
        var back = SurfaceUi.Fill(root, "Backdrop");
        SurfaceUi.Image(back, "", ImageStyle.Simple, SurfaceUi.Rgba(0x0b0d10f0), raycast: true, radius: 0f).shadow = false;

        var card = SurfaceUi.Centred(root, "Card", Vector2.Zero, cardSize);
        SurfaceUi.Image(card, "", ImageStyle.RoundedPanel, Card, raycast: true, radius: 28f);
        var glow = SurfaceUi.Centred(card, "Glow", new(0f, 60f), new(620f, 300f));
        SurfaceUi.Image(glow, "glow", ImageStyle.Simple, SurfaceUi.Rgba(0xf08a2440), raycast: false);
        var pic = SurfaceUi.Centred(card, "Picture", new(0f, 70f), new(520f, 250f));
        var picture = SurfaceUi.Image(pic, c.Image, ImageStyle.Fit, Ink, raycast: false);
        picture.thumbnailOf = c.Scene;
        picture.thumbnailRoot = c.SceneRoot;
        var title = SurfaceUi.Centred(card, "Title", new(0f, -96f), new(860f, 64f));
        SurfaceUi.Label(title, c.Title, 54f, Ink);
        var tag = SurfaceUi.Centred(card, "Tagline", new(0f, -148f), new(860f, 40f));
        SurfaceUi.Label(tag, c.Tagline, 26f, Dim);
        var play = SurfaceUi.Centred(card, "Action", new(0f, -218f), new(300f, 72f));
        SurfaceUi.Button(play, c.Action, 30f, Accent, SurfaceUi.Rgba(0x14171cff), ButtonStyle.Raised, () => ClickOpenAdvert());

        var badge = SurfaceUi.Rect(card, "Badge", new(0f, 1f), new(0f, 1f), new(0f, 1f), new(22f, -22f), new(56f, 30f));
        SurfaceUi.Image(badge, "", ImageStyle.RoundedPanel, Accent, raycast: false, radius: 8f).shadow = false;
        SurfaceUi.Label(badge, "Ad", 20f, SurfaceUi.Rgba(0x14171cff)).shadow = false;
        if (ad.NonPersonalised)
        {
            var npa = SurfaceUi.Rect(card, "NonPersonalised", new(0f, 0f), new(0f, 0f), new(0f, 0f), new(24f, 16f), new(400f, 32f));
            SurfaceUi.Label(npa, "Non-personalised ad", 20f, Dim, TextAlign.Left);
        }

        var close = SurfaceUi.Rect(root, "Close", new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-24f, -24f), new(64f, 64f));
        SurfaceUi.Button(close, "X", 30f, SurfaceUi.Rgba(0x2a3039ff), Ink, ButtonStyle.Circle, () => Close());
        close.SetActive(false);
        var count = SurfaceUi.Rect(root, "Countdown", new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-24f, -24f), new(64f, 64f));
        SurfaceUi.Image(count, "", ImageStyle.Circle, SurfaceUi.Rgba(0x2a3039c0), raycast: false);
        _countdown = SurfaceUi.Label(count, Digits[Math.Clamp((int)Math.Ceiling(CloseButtonDelay), 0, 9)], 28f, Dim);
        _overlay = root;
        _closeButton = close;
    }
}
