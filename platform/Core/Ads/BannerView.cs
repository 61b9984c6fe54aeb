namespace GunSim.Platform.Ads;

/// <summary>
/// A banner advert view. One made with a size and position belongs to the advertising SDK: it is shown from
/// creation, appears as a strip along its edge once loaded (the strip takes pointer input, so nothing behind it
/// is touched), and Show/Hide hold through its load. One made with the unit alone is a bare state holder for tests.
/// Every call is harmless after <see cref="Destroy"/>.
/// </summary>
public sealed class BannerView
{
    private readonly AdNetwork? _network;
    private bool _visible;

    /// <summary>Makes a bare banner for an advert unit: state only, hidden, nothing drawn.</summary>
    public BannerView(string adUnitId) => AdUnitId = adUnitId;

    /// <summary>Makes an SDK banner for a unit, a size and an edge of the screen; shown (once loaded) from creation.</summary>
    public BannerView(string adUnitId, AdSize adSize, AdPosition position)
    {
        AdUnitId = adUnitId;
        Size = adSize;
        Position = position;
        _network = Engine.Current?.Ads ?? throw new InvalidOperationException("no engine is running");
        _visible = true;
        _network.BannerCreated(this);
    }

    /// <summary>The advert unit it was requested for.</summary>
    public string AdUnitId { get; }

    /// <summary>Its size in pixels.</summary>
    public AdSize Size { get; }

    /// <summary>The edge it sits on.</summary>
    public AdPosition Position { get; } = AdPosition.Bottom;

    /// <summary>Whether it is meant to be seen (shown and not hidden), loaded or not.</summary>
    public bool IsVisible => _visible && !IsDestroyed;

    /// <summary>Whether it is on the screen now: visible and (for an SDK banner) loaded.</summary>
    public bool IsShown => IsVisible && (_network is null || IsLoaded);

    /// <summary>Whether an advert has loaded into it.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Whether the last load asked for a non-personalised advert.</summary>
    public bool NonPersonalised { get; internal set; }

    /// <summary>What the strip shows once loaded.</summary>
    public HouseAdvert Creative { get; internal set; } = HouseAdvert.Default;

    /// <summary>Whether it has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>An advert loaded into it.</summary>
    public event Action? OnBannerAdLoaded;

    /// <summary>A load failed.</summary>
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    /// <summary>Loads an advert into it; the outcome comes as an event at a later frame's call-back point.</summary>
    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed || _network is null) return;
        _network.LoadBanner(this, request);
    }

    /// <summary>Shows the banner (nothing once destroyed).</summary>
    public void Show()
    {
        if (IsDestroyed) return;
        _visible = true;
        _network?.BannerChanged(this, AdRecordKind.Show);
    }

    /// <summary>Hides the banner.</summary>
    public void Hide()
    {
        if (IsDestroyed) return;
        _visible = false;
        _network?.BannerChanged(this, AdRecordKind.Hide);
    }

    /// <summary>Releases the banner; later calls do nothing and queued events are dropped.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        _visible = false;
        IsDestroyed = true;
        _network?.BannerChanged(this, AdRecordKind.Destroy);
    }

    internal void RaiseLoaded() => OnBannerAdLoaded?.Invoke();
    internal void RaiseLoadFailed(LoadAdError e) => OnBannerAdLoadFailed?.Invoke(e);
}
