
namespace GunSim.Startup;

/// <summary>
/// The game's one advert controller: made in the launch scene, kept across every scene load and reached through
/// <see cref="instance"/>. It spaces interstitials with its own timer on the game clock. Banner and interstitial
/// come from the advertising SDK layer; until one is held, every operation does nothing.
/// </summary>
public sealed class AdController2 : Component
{
    // ---- configuration (scene data) ----
    public bool useTestAds;
    public bool usingFullScreenAds = true;
    public DateTime specifiedDate = new(2023, 12, 3, 0, 0, 0, DateTimeKind.Unspecified);
    public float secsBetweenAds = 300f;
    public string? AndroidBannerID_1;
    public string? AndroidBannerID_2;
    public string? AndroidBannerID_3;
    public string? AndroidFSID;
    public string? AndroidFSID_2;
    public string? AndroidFSID_3;
    public bool areAdsDisabled;
    public bool takingScreenshots;

    // Kept with the scene data for other platforms and advert kinds; nothing reads them.
    public string? PutAppIDInAndroidManifest;
    public string? AndroidRewardedID;
    public string? iOSAppID;
    public string? iOSBannerID;
    public string? iOSFSID;
    public string? iOSFSID_2;
    public string? iOSFSID_3;
    public string? iOSRewardedID;
    public bool enableBanners;
    public bool enableRewarded;
    public bool usingBetweenLevels;
    public int rewardAmount = 11;

    // ---- run-time state ----

    /// <summary>The one live controller, or null.</summary>
    public static AdController2? instance;

    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public int timesFailed;
    public int bannerFailedTimes;
    public float timer;

    // The engine this controller lives in: a controller left over from an engine that has been shut down
    // does not count as live.
    private Engine? _engine;

    protected override void OnCreate()
    {
        _engine = Engine.Current;
        if (!MakeSingleton()) return;
        timer = secsBetweenAds;
    }

    // True when this component became the instance; a second controller removes its own object.
    private bool MakeSingleton()
    {
        var current = instance;
        if (current is not null && current != this && current.IsAlive && current._engine == Engine.Current)
        {
            Destroy(GameObject);
            return false;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        return true;
    }

    protected override void OnUpdate()
    {
        // Counts down on the scaled clock. It keeps counting from exactly zero as well, so a timer that lands on
        // zero still passes below it on the next frame instead of blocking interstitials for the rest of the run.
        if (timer >= 0f) timer -= Time.DeltaTime;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnApplicationQuit()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Replaces the banner with a newly requested one (the SDK layer requests it).</summary>
    public void RequestBanner() { }

    /// <summary>Shows the current banner, if there is one.</summary>
    public void ShowBanner() => bannerView?.Show();

    /// <summary>Hides the current banner, if there is one.</summary>
    public void HideBanner() => bannerView?.Hide();

    /// <summary>Shows the held interstitial when it can be shown and the timer is below zero, then restarts the timer.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is null || !interstitial.IsLoaded || !(timer < 0f)) return;
        interstitial.Show();
        timer = secsBetweenAds;
    }

    /// <summary>Shows the held interstitial at once, without testing or restarting the timer.</summary>
    public void ShowLaunchAd() => interstitial?.Show();

    /// <summary>Whether an interstitial is held and can be shown.</summary>
    public bool isAFullScreenAdReady() => interstitial is not null && interstitial.IsLoaded;

    /// <summary>Failed interstitial loads in this run.</summary>
    public int numberOfTimesFailed() => timesFailed;

    /// <summary>Destroys the held interstitial, if any, and lets it go.</summary>
    public void DestroyAd()
    {
        interstitial?.Destroy();
        interstitial = null;
    }
}
