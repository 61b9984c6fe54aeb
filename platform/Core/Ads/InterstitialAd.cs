namespace GunSim.Platform.Ads;

/// <summary>
/// A full-screen advert. Until an advertising SDK layer supplies real ones it only keeps its state: showing it
/// counts the show and uses it up, nothing is drawn, and every call is harmless (also after <see cref="Destroy"/>).
/// </summary>
public class InterstitialAd
{
    /// <summary>Makes an interstitial for an advert unit, not yet loaded.</summary>
    public InterstitialAd(string adUnitId) => AdUnitId = adUnitId;

    /// <summary>The advert unit it was requested for.</summary>
    public string AdUnitId { get; }

    /// <summary>Whether it is loaded and can be shown.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>How many times it has been shown.</summary>
    public int ShowCount { get; private set; }

    /// <summary>Whether it has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Raised each time it is shown.</summary>
    public event Action? Shown;

    /// <summary>Marks the advert as loaded (the SDK layer calls this when its load completes).</summary>
    public void MarkLoaded()
    {
        if (!IsDestroyed) IsLoaded = true;
    }

    /// <summary>Shows it when loaded; a shown advert must be loaded again before it can show again.</summary>
    public virtual void Show()
    {
        if (!IsLoaded || IsDestroyed) return;
        IsLoaded = false;
        ShowCount++;
        Shown?.Invoke();
    }

    /// <summary>Releases it; later calls do nothing.</summary>
    public virtual void Destroy()
    {
        IsLoaded = false;
        IsDestroyed = true;
    }
}
