
namespace GunSim.Platform.Desktop;

/// <summary>
/// The desktop's own settings, kept in the preferences store so they hold across runs: fullscreen, mute, master
/// volume (0 to 100) and the view shake that stands in for haptics.
/// </summary>
public static class DesktopSettings
{
    /// <summary>Preference key of the fullscreen setting (1 or 0).</summary>
    public const string FullscreenKey = "Settings.Fullscreen";

    /// <summary>Preference key of the mute setting (1 or 0).</summary>
    public const string MutedKey = "Settings.Muted";

    /// <summary>Preference key of the master volume, 0 to 100.</summary>
    public const string VolumeKey = "Settings.MasterVolume";

    /// <summary>Preference key of the view shake (1 or 0).</summary>
    public const string ViewShakeKey = "Settings.ViewShake";

    /// <summary>Preference key of the "ads off" setting (1 or 0): every advert load fails at once and the game's
    /// advert steps are skipped.</summary>
    public const string AdsOffKey = "Settings.AdsOff";

    /// <summary>Preference key of multisampling: 1 on, 0 off, absent for the default (on, except on software OpenGL).</summary>
    public const string MsaaKey = "Settings.Msaa";

    /// <summary>Whether to ask for multisampling: the command line first, then the setting, then the guess of
    /// whether the OpenGL is a software one (it fills pixels at half the rate with multisampling).</summary>
    public static bool WantsMsaa(Engine engine, LaunchOptions options, bool softwareGl) =>
        options.Msaa || (!options.NoMsaa && engine.Prefs.GetInt(MsaaKey, softwareGl ? 0 : 1) == 1);

    /// <summary>Applies the stored settings; options given on the command line win.</summary>
    public static void Apply(Engine engine, LaunchOptions options)
    {
        var prefs = engine.Prefs;
        engine.Screen.Fullscreen = options.Fullscreen || prefs.GetInt(FullscreenKey, 0) == 1;
        engine.Audio.Muted = options.Mute || prefs.GetInt(MutedKey, 0) == 1;
        engine.Audio.MasterVolume = Math.Clamp(prefs.GetInt(VolumeKey, 100), 0, 100) / 100f;
        engine.Haptics.Enabled = prefs.GetInt(ViewShakeKey, 1) == 1;
        engine.Ads.AdsOff = options.NoAds || prefs.GetInt(AdsOffKey, 0) == 1;
        if (options.ResetConsent)
        {
            engine.Consent.Reset();
            engine.Log.Info("The advertising consent choice was reset; the consent form will ask again");
        }
    }

    /// <summary>Remembers the current fullscreen and mute state (saved with the store at quit).</summary>
    public static void Remember(Engine engine)
    {
        engine.Prefs.SetInt(FullscreenKey, engine.Screen.Fullscreen ? 1 : 0);
        engine.Prefs.SetInt(MutedKey, engine.Audio.Muted ? 1 : 0);
    }
}
