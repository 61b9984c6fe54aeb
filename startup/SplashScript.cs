/*
 * Decides at start whether the player gets a launch advert or goes straight to the next scene.
 * OnStart compares the saved time with the wanted gap between adverts, and CanShowAnAd begins the
 * repeating check only with a live controller whose adverts are enabled. The check ends when an
 * advert is ready or its allowed tries run out; both endings save the time and go through
 * Handover, which asks for a banner before changing scene.
 */
using System.Globalization;

namespace GunSim.Startup;

/// <summary>
/// The simpler launch screen: when a launch advert is due (by "LastShown"), checks once a second whether the
/// advert controller has one ready, offers it through the controller's timer, and loads the next scene itself.
/// </summary>
public sealed class SplashScript : Component
{
    public bool showLaunchAds;
    public int minutesBetweenLaunchAds = 30;
    /// <summary>
    /// Counts checks, not seconds as such: the first comes after one second and the rest a second
    /// apart, so 14 gives up at about 14 seconds.
    /// </summary>
    public int timeToWait = 14;
    public string nextScene = "Categories_b";
    public Transform? LoadingCircle;
    public Transform? ButtonContainer;
    public int timesChecked;
    public DateTime adShownTime = DateTime.MinValue;

    private const string LastShownKey = "LastShown";

    protected override void OnCreate()
    {
        Application.TargetFrameRate = 60;
        Screen.SleepTimeout = ScreenState.NeverSleep;
        timesChecked = 0;
    }

    protected override void OnStart()
    {
        ButtonContainer?.GameObject.SetActive(false);
        Application.TargetFrameRate = 60;
        if (!showLaunchAds)
        {
            StartTheNextScene();
            return;
        }
        string text = Prefs.GetString(LastShownKey, "");
        bool due;
        if (text.Length == 0) due = true;
        else
        {
            // Unreadable text becomes the earliest date, which makes the advert due, so a bad
            // preference cannot block it.
            if (!DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out adShownTime)) adShownTime = DateTime.MinValue;
            due = (DateTimeNow.Now - adShownTime).TotalMinutes > minutesBetweenLaunchAds;
        }
        if (due) CanShowAnAd();
        else StartTheNextScene();
    }

    private void CanShowAnAd()
    {
        var ads = AdController2.instance;
        if (ads is null || !ads.IsAlive || ads.areAdsDisabled)
        {
            StartTheNextScene();
            return;
        }
        InvokeRepeating(nameof(CheckIfInterstitialIsReady), 1f, 1f);
    }

    private void CheckIfInterstitialIsReady()
    {
        timesChecked++;
        var ads = AdController2.instance;
        if (ads is { IsAlive: true } && ads.isAFullScreenAdReady())
        {
            // Stops the repeats first, or a later tick could offer the advert again.
            CancelInvoke();
            LoadingCircle?.GameObject.SetActive(false);
            RecordShown();
            ads.ShowInterstitial();
            Handover();
            return;
        }
        // With 14 allowed, checks 1 to 13 return here and the 14th gives up.
        if (timesChecked < timeToWait) return;
        CancelInvoke();
        LoadingCircle?.GameObject.SetActive(false);
        // Giving up is saved as well, so a launch soon afterwards skips the wait.
        RecordShown();
        Handover();
    }

    // Saved at once: a crash or a killed process must not forget that the launch advert came.
    private static void RecordShown()
    {
        Prefs.SetString(LastShownKey, DateTimeNow.Now.ToString(CultureInfo.CurrentCulture));
        Prefs.Save();
    }

    private void Handover()
    {
        var ads = AdController2.instance;
        if (ads is { IsAlive: true }) ads.RequestBanner();
        Scenes.LoadScene(nextScene);
    }

    private void StartTheNextScene()
    {
        LoadingCircle?.GameObject.SetActive(false);
        var ads = AdController2.instance;
        if (ads is { IsAlive: true }) ads.RequestBanner();
        Scenes.LoadScene(nextScene);
    }
}
