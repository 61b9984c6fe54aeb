using GunSim.Startup;

namespace GunSim.Weapons;

/// <summary>What the weapon scenes share about their screen: the banner, the display and touches on the HUD.</summary>
public static class WeaponScreen
{
    /// <summary>The banner shows unless adverts are off (with no advert controller, none), and the display stays
    /// awake while a weapon is up.</summary>
    public static void ShowBannerAndStayAwake()
    {
        var ads = AdController2.instance;
        if (ads is not null && ads.IsAlive && !ads.areAdsDisabled) ads.ShowBanner();
        Screen.SleepTimeout = ScreenState.NeverSleep;
    }

    /// <summary>The first touch lands on a HUD control: the frame's touch is the control's, not the weapon's.</summary>
    public static bool TouchOnHud(EventSystem? events) =>
        Input.TouchCount > 0 && events is not null && events.IsPointerOverGameObject(Input.GetTouch(0).FingerId);
}
