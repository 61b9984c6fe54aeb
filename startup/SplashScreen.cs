using System.Globalization;

namespace GunSim.Startup;

/// <summary>
/// The launch screen: decides whether a launch interstitial is due, waits a bounded time for the advert controller
/// to have one ready, shows it and reveals the play button, or moves straight on to the next scene. "LastLaunch"
/// keeps the time of the last launch advert (or of giving up on one, or of quitting here).
/// </summary>
public sealed class SplashScreen : Component
{
    public bool showLaunchAds = true;
    public DateTime specifiedDate = new(2023, 12, 3, 0, 0, 0, DateTimeKind.Unspecified);
    public float checkIntervalMinutes = 60f;
    public float checkTimeInSeconds = 15f;
    public float checkIntervalSeconds = 0.5f;
    public string nextScene = "Categories_b";
    public Transform? LoadingCircle;
    public GameObject? playButton;
    public bool hasPlayButton;
    public bool isShowingAnAd;

    private const string LastLaunchKey = "LastLaunch";

    protected override void OnCreate()
    {
        Application.TargetFrameRate = 60;
        if (hasPlayButton) playButton?.SetActive(false);
        Screen.SleepTimeout = ScreenState.NeverSleep;
    }

    protected override void OnStart()
    {
        // Adverts switched off by the player: nothing can come, so do not keep the player waiting for it.
        if (!showLaunchAds || AdController2.instance is { IsAlive: true, areAdsDisabled: true })
        {
            LoadMainMenu();
            return;
        }
        var now = DateTimeNow.Now;
        if (now < specifiedDate)
        {
            LoadMainMenu();
            return;
        }
        double minutes = (now - ReadLastLaunch()).TotalMinutes;
        if (minutes < checkIntervalMinutes)
        {
            LoadMainMenu();
            return;
        }
        StartCoroutine(CheckConditionLoop());
    }

    // A time that cannot be read (edited by hand, written under another culture) counts as no advert ever shown,
    // so the player is never stranded on this screen by a bad preference.
    private static DateTime ReadLastLaunch()
    {
        string text = Prefs.GetString(LastLaunchKey, "");
        if (text.Length == 0) return DateTime.MinValue;
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var t) ? t : DateTime.MinValue;
    }

    private static void RecordLaunch()
    {
        Prefs.SetString(LastLaunchKey, DateTimeNow.Now.ToString(CultureInfo.CurrentCulture));
        Prefs.Save();
    }

    /// <summary>Loads the next scene and leaves a banner requested and hidden for the screens after it.</summary>
    public void LoadMainMenu()
    {
        Scenes.LoadScene(nextScene);
        var ads = AdController2.instance;
        if (ads is null || !ads.IsAlive) return;
        ads.RequestBanner();
        ads.HideBanner();
    }

    private async Seq CheckConditionLoop()
    {
        float deadline = Time.GameTime + checkTimeInSeconds;
        while (true)
        {
            if (!(Time.GameTime < deadline))
            {
                LoadMainMenu();
                return;
            }
            // Without an advert controller nothing can become ready: move on instead of waiting out the deadline.
            if (AdController2.instance is not { IsAlive: true })
            {
                LoadMainMenu();
                return;
            }
            bool ready = CheckCondition();
            bool failed = CheckIfFailed();
            if (failed)
            {
                RecordLaunch();
                LoadMainMenu();
                return;
            }
            if (ready)
            {
                DoSomething();
                return;
            }
            await Wait.Seconds(checkIntervalSeconds);
        }
    }

    private static bool CheckCondition() => AdController2.instance is { IsAlive: true } ads && ads.isAFullScreenAdReady();

    private static bool CheckIfFailed() => AdController2.instance is { IsAlive: true } ads && ads.timesFailed > 2;

    private void DoSomething()
    {
        LoadingCircle?.GameObject.SetActive(false);
        ShowAnAd();
        StartCoroutine(ActivatePlayButton());
    }

    private void ShowAnAd()
    {
        RecordLaunch();
        if (isShowingAnAd) return;
        isShowingAnAd = true;
        AdController2.instance?.ShowLaunchAd();
    }

    private async Seq ActivatePlayButton()
    {
        await Wait.Seconds(0.25f);
        playButton?.SetActive(true);
        // Enter and the pad's A press it too: the launch screen is no dead end without a mouse.
        if (playButton is not null) EventSystem.Current?.SetSelectedGameObject(playButton);
    }

    protected override void OnApplicationQuit() => RecordLaunch();
}
