using System.Globalization;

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

    // Set when this component became the instance; a second controller does nothing at first run.
    private bool _isInstance;

    protected override void OnCreate()
    {
        _engine = Engine.Current;
        if (!MakeSingleton()) return;
        _isInstance = true;
        timer = secsBetweenAds;
        // The desktop's "ads off" setting: callers skip their advert steps as they do for a build without adverts.
        if (MobileAds.AdsSwitchedOff) areAdsDisabled = true;
    }

    protected override void OnStart()
    {
        if (!_isInstance || instance != this) return;
        HouseAdverts.Register();
        MobileAds.Initialize(_ => { });
        if (usingFullScreenAds && DateTimeNow.Now > specifiedDate) RequestInterstitial();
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

    /// <summary>Replaces the banner with a newly requested one: full width at the bottom, on the unit the banner
    /// failures so far select.</summary>
    public void RequestBanner()
    {
        bannerView?.Destroy();
        var size = AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        string? unit = useTestAds ? AdNetwork.TestUnitId : bannerFailedTimes switch
        {
            0 => AndroidBannerID_1,
            1 => AndroidBannerID_2,
            _ => AndroidBannerID_3,
        };
        var view = new BannerView(unit ?? "", size, AdPosition.Bottom);
        bannerView = view;
        view.OnBannerAdLoaded += HandleAdLoaded;
        view.OnBannerAdLoadFailed += HandleAdFailedToLoad;
        view.LoadAd(CreateAdRequest());
    }

    /// <summary>A banner finished loading: kept out of sight on the category carousel.</summary>
    public void HandleAdLoaded()
    {
        if (Scenes.ActiveSceneName == "Categories_b") bannerView?.Hide();
        Log.Info("HandleAdLoaded event received");
    }

    /// <summary>A banner failed to load: the next banner unit is tried, at most three in all.</summary>
    public void HandleAdFailedToLoad(LoadAdError error)
    {
        if (bannerFailedTimes <= 1)
        {
            bannerFailedTimes++;
            bannerView?.Destroy();
            RequestBanner();
        }
        Log.Info("HandleFailedToReceiveAd event received with message: " + error.GetMessage());
    }

    // Destroys any held interstitial and loads one for the unit the failures so far select; the first two units
    // retry on failure, the third (and test mode) does not.
    private void RequestInterstitial()
    {
        if (interstitial is not null)
        {
            interstitial.Destroy();
            interstitial = null;
        }
        var request = CreateAdRequest();
        string? unit;
        Action<InterstitialAd?, LoadAdError?> handler;
        if (useTestAds)
        {
            unit = AdNetwork.TestUnitId;
            handler = OnInterstitialLoadedFinal;
        }
        else
        {
            switch (timesFailed)
            {
                case 0: unit = AndroidFSID; handler = OnInterstitialLoadedRetrying; break;
                case 1: unit = AndroidFSID_2; handler = OnInterstitialLoadedRetrying; break;
                case 2: unit = AndroidFSID_3; handler = OnInterstitialLoadedFinal; break;
                default: return;
            }
        }
        InterstitialAd.Load(unit ?? "", request, handler);
    }

    private void OnInterstitialLoadedRetrying(InterstitialAd? ad, LoadAdError? error)
    {
        if (error is not null || ad is null)
        {
            timesFailed++;
            RequestInterstitial();
            return;
        }
        interstitial = ad;
        RegisterEventHandlers(ad);
    }

    private void OnInterstitialLoadedFinal(InterstitialAd? ad, LoadAdError? error)
    {
        if (error is not null || ad is null)
        {
            timesFailed++;
            return;
        }
        interstitial = ad;
        RegisterEventHandlers(ad);
    }

    private static void RegisterEventHandlers(InterstitialAd ad)
    {
        ad.OnAdPaid += v => Log.Info(string.Format(CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", v.Value, v.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Log.Info("Interstitial ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("Interstitial ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () => Log.Info("Interstitial ad full screen content closed.");
        ad.OnAdFullScreenContentFailed += e => Log.Error("Interstitial ad failed to open full screen content with error : " + e.GetMessage());
    }

    /// <summary>The request every load sends. It asks for a non-personalised advert when the player has not
    /// allowed personalised ones: "AdConsent" 0, "Do not consent" on the consent form, or no choice yet while consent
    /// is required or not yet known (the first launch asks for its advert before the consent information is back).</summary>
    public AdRequest CreateAdRequest()
    {
        var request = new AdRequest();
        var choice = ConsentInformation.Choice;
        var status = ConsentInformation.ConsentStatus;
        bool declined = Prefs.GetInt("AdConsent", 1) == 0
            || choice == ConsentChoice.DoNotConsent
            || (choice == ConsentChoice.None && status is ConsentStatus.Required or ConsentStatus.Unknown);
        if (declined) request.Extras.Add("npa", "1");
        return request;
    }

    /// <summary>A request that always asks for a non-personalised advert.</summary>
    public AdRequest CreateNPAAdRequest()
    {
        var request = new AdRequest();
        request.Extras.Add("npa", "1");
        return request;
    }

    /// <summary>Shows the current banner, if there is one.</summary>
    public void ShowBanner() => bannerView?.Show();

    /// <summary>Hides the current banner, if there is one.</summary>
    public void HideBanner() => bannerView?.Hide();

    /// <summary>Shows the held interstitial when it can be shown and the timer is below zero, then restarts the timer.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is null || !interstitial.CanShowAd() || !(timer < 0f)) return;
        interstitial.Show();
        timer = secsBetweenAds;
    }

    /// <summary>Shows the held interstitial at once, without testing or restarting the timer.</summary>
    public void ShowLaunchAd() => interstitial?.Show();

    /// <summary>Whether an interstitial is held and can be shown.</summary>
    public bool isAFullScreenAdReady() => interstitial is not null && interstitial.CanShowAd();

    /// <summary>Failed interstitial loads in this run.</summary>
    public int numberOfTimesFailed() => timesFailed;

    /// <summary>Destroys the held interstitial, if any, and lets it go.</summary>
    public void DestroyAd()
    {
        interstitial?.Destroy();
        interstitial = null;
    }
}
