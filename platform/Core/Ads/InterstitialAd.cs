namespace GunSim.Platform.Ads;

/// <summary>
/// A full-window advert. One loaded through <see cref="Load"/> comes from the advertising SDK: showing it opens a
/// house advert over the game (the game is suspended until it closes) and its events arrive at the SDK's call-back
/// point of the frame. One made with the public constructor is a bare state holder for tests: showing it only
/// counts the show.
/// </summary>
public sealed class InterstitialAd
{
    private readonly AdNetwork? _network;
    private bool _loaded;

    /// <summary>Makes a bare interstitial for an advert unit, not yet loaded, not tied to the SDK.</summary>
    public InterstitialAd(string adUnitId) => AdUnitId = adUnitId;

    internal InterstitialAd(string adUnitId, AdNetwork network, AdRequest request, HouseAdvert creative)
    {
        AdUnitId = adUnitId;
        _network = network;
        NonPersonalised = request.IsNonPersonalised;
        Creative = creative;
        _loaded = true;
    }

    /// <summary>Loads an interstitial; the callback gets the advert or the error at a later frame's call-back point.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> adLoadCallback) =>
        (Engine.Current?.Ads ?? throw new InvalidOperationException("no engine is running")).LoadInterstitial(adUnitId, request, adLoadCallback);

    /// <summary>The advert unit it was requested for.</summary>
    public string AdUnitId { get; }

    /// <summary>Whether the request asked for a non-personalised advert (the advert then says so).</summary>
    public bool NonPersonalised { get; }

    /// <summary>What the house advert shows.</summary>
    public HouseAdvert Creative { get; } = HouseAdvert.Default;

    /// <summary>Whether it can be shown (loaded, not shown yet, not destroyed).</summary>
    public bool CanShowAd() => _loaded && !IsDestroyed;

    /// <summary>Whether it is loaded and can be shown.</summary>
    public bool IsLoaded => CanShowAd();

    /// <summary>How many times it has been shown.</summary>
    public int ShowCount { get; private set; }

    /// <summary>Whether it is open over the game now.</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>Whether it has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Raised each time it is shown.</summary>
    public event Action? Shown;

    /// <summary>The advert earned a value.</summary>
    public event Action<AdValue>? OnAdPaid;

    /// <summary>The advert was seen.</summary>
    public event Action? OnAdImpressionRecorded;

    /// <summary>The player clicked the advert.</summary>
    public event Action? OnAdClicked;

    /// <summary>The advert opened over the game.</summary>
    public event Action? OnAdFullScreenContentOpened;

    /// <summary>The advert closed.</summary>
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>The advert could not open.</summary>
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Marks a bare advert as loaded (tests stand in for the SDK with it).</summary>
    public void MarkLoaded()
    {
        if (!IsDestroyed) _loaded = true;
    }

    /// <summary>Shows it. An SDK advert that cannot open (already shown, another surface open, a scripted
    /// failure) raises <see cref="OnAdFullScreenContentFailed"/> instead; a bare one only counts the show.</summary>
    public void Show()
    {
        if (IsDestroyed) return;
        if (_network is null)
        {
            if (!_loaded) return;
            _loaded = false;
            ShowCount++;
            Shown?.Invoke();
            return;
        }
        if (_network.TryOpen(this))
        {
            _loaded = false;
            ShowCount++;
            Shown?.Invoke();
        }
    }

    /// <summary>Releases it; an open advert closes, queued events are dropped and later calls do nothing.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        _network?.Destroyed(this);
        _loaded = false;
        IsDestroyed = true;
    }

    internal void RaisePaid(AdValue v) => OnAdPaid?.Invoke(v);
    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    internal void RaiseClicked() => OnAdClicked?.Invoke();
    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    internal void RaiseFailed(AdError e) => OnAdFullScreenContentFailed?.Invoke(e);
}
