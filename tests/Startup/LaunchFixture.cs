using System.Globalization;
using GunSim.Startup;

namespace GunSim.Tests.Startup;

/// <summary>
/// Launch scenes built in code: an advert controller on the three house interstitial units and three banner units,
/// optionally the consent manager, and the launch component under test; the next scenes are markers. Frames are
/// 1/64 s so waits land on exact frames; the local clock is held at a fixed date.
/// </summary>
internal static class LaunchFixture
{
    public const double Dt = 1.0 / 64.0;
    public static readonly string[] Interstitials = ["fs-1", "fs-2", "fs-3"];
    public static readonly string[] Banners = ["banner-1", "banner-2", "banner-3"];
    public static readonly DateTime Now = new(2026, 3, 14, 15, 9, 26);

    public static AdController2 AddAds(Action<AdController2>? configure = null)
    {
        var ads = new GameObject("Ads").AddComponent<AdController2>();
        ads.AndroidFSID = Interstitials[0];
        ads.AndroidFSID_2 = Interstitials[1];
        ads.AndroidFSID_3 = Interstitials[2];
        ads.AndroidBannerID_1 = Banners[0];
        ads.AndroidBannerID_2 = Banners[1];
        ads.AndroidBannerID_3 = Banners[2];
        configure?.Invoke(ads);
        return ads;
    }

    /// <summary>A host whose "Launch" scene is built by the callback; setup runs before it loads.</summary>
    public static GameHost Host(Action<Scene> launch, Action<GameHost>? setup = null, string? prefsFolder = null,
        Action<Scene>? categories = null) =>
        GameHost.CreateHeadless(new HostOptions
        {
            ContentFolder = "none",
            PreferencesFolder = prefsFolder,
            CodeScenes = new Dictionary<string, ISceneSource>
            {
                ["Launch"] = new CodeScene(launch),
                ["Categories_b"] = new CodeScene(s => { new GameObject("CategoriesMarker"); categories?.Invoke(s); }),
                ["Other"] = new CodeScene(_ => new GameObject("OtherMarker")),
            },
            Setup = h =>
            {
                h.Clock.Set(Now);
                h.Ads.DefaultFillDelay = 0.5;
                h.Consent.Region = ConsentRegion.Elsewhere;
                setup?.Invoke(h);
                h.Engine.Scenes.LoadScene("Launch");
                h.Step(1, Dt);
            },
        });

    /// <summary>The way the game writes a date-time into its preferences.</summary>
    public static string Stored(DateTime t) => t.ToString(CultureInfo.CurrentCulture);

    public static DateTime Parse(string text) => DateTime.Parse(text, CultureInfo.CurrentCulture);

    public static List<AdRecord> Shows(GameHost h) =>
        h.Ads.Records.Where(r => r.What == AdRecordKind.Show && r.Kind == AdKind.Interstitial).ToList();
}
