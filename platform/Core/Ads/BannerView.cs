namespace GunSim.Platform.Ads;

/// <summary>
/// A banner advert view. Until an advertising SDK layer supplies real ones it only keeps its state: nothing is
/// drawn, and every call is harmless (also after <see cref="Destroy"/>).
/// </summary>
public class BannerView
{
    /// <summary>Makes a banner view for an advert unit.</summary>
    public BannerView(string adUnitId) => AdUnitId = adUnitId;

    /// <summary>The advert unit it was requested for.</summary>
    public string AdUnitId { get; }

    /// <summary>Whether it is currently shown.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Whether it has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Shows the banner (nothing once destroyed).</summary>
    public virtual void Show()
    {
        if (!IsDestroyed) IsShown = true;
    }

    /// <summary>Hides the banner.</summary>
    public virtual void Hide() => IsShown = false;

    /// <summary>Releases the banner; later calls do nothing.</summary>
    public virtual void Destroy()
    {
        IsShown = false;
        IsDestroyed = true;
    }
}
