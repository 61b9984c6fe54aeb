using GunSim.Startup;

namespace GunSim.Weapons;

/// <summary>A screen a weapon scene can lead back to: a scene name, or a place in the build list.</summary>
public readonly record struct ExitDestination(string? SceneName, int BuildIndex)
{
    /// <summary>Loads the destination (replacing the weapon scene at the next frame boundary).</summary>
    public void Load()
    {
        if (SceneName is not null) Scenes.LoadScene(SceneName);
        else Scenes.LoadScene(BuildIndex);
    }
}

/// <summary>The steps every way out of a weapon scene shares, and where the back action leads.</summary>
public static class WeaponExits
{
    /// <summary>Category screen of the pistols.</summary>
    public const string CategoryPistols = "CategoryPistols";

    /// <summary>Category screen of the light weapons.</summary>
    public const string CategoryLight = "CategoryLight";

    /// <summary>Category screen of the heavy weapons.</summary>
    public const string CategoryHeavy = "CategoryHeavy";

    /// <summary>
    /// The back action's destination for a controller's <c>categoryNo</c>: 0 the scene at build index 1,
    /// 1 pistols, 2 light, 3 heavy, 99 "MainMenu", 100 "Categories_b"; any other value has none.
    /// </summary>
    public static bool TryGetDestination(int categoryNo, out ExitDestination destination)
    {
        destination = categoryNo switch
        {
            0 => new ExitDestination(null, 1),
            1 => new ExitDestination(CategoryPistols, -1),
            2 => new ExitDestination(CategoryLight, -1),
            3 => new ExitDestination(CategoryHeavy, -1),
            99 => new ExitDestination("MainMenu", -1),
            100 => new ExitDestination("Categories_b", -1),
            _ => default,
        };
        return categoryNo is 0 or 1 or 2 or 3 or 99 or 100;
    }

    /// <summary>Every exit starts the next scene at normal speed: scale 1, fixed step 0.02.</summary>
    public static void RestoreNormalTime() => SlowMotionClock.SetScaleAndStep(1f);

    /// <summary>
    /// Gives the advert controller its chance to show an interstitial (its timer may refuse). Exits that respect
    /// <c>areAdsDisabled</c> skip it when adverts are off; with no controller nothing happens.
    /// </summary>
    public static void OfferInterstitial(bool respectAdsDisabled)
    {
        var ads = AdController2.instance;
        if (ads is null || !ads.IsAlive) return;
        if (respectAdsDisabled && ads.areAdsDisabled) return;
        ads.ShowInterstitial();
    }

    /// <summary>Plays the exit click at volume 0.7 and loads the destination.</summary>
    public static void Leave(AudioSource? clickSource, AudioClip? clickSound, ExitDestination destination)
    {
        clickSource?.PlayOneShot(clickSound, 0.7f);
        destination.Load();
    }

    /// <summary>The back action: normal time, a chance for an interstitial, then the screen of <c>categoryNo</c>.</summary>
    public static void GoToPreviousScreen(int categoryNo, AudioSource? clickSource, AudioClip? clickSound)
    {
        RestoreNormalTime();
        OfferInterstitial(respectAdsDisabled: true);
        if (TryGetDestination(categoryNo, out var destination)) Leave(clickSource, clickSound, destination);
    }

    /// <summary>A category shortcut: normal time, a chance for an interstitial, then the category screen.</summary>
    public static void LeaveForCategory(string scene, bool respectAdsDisabled, AudioSource? clickSource, AudioClip? clickSound)
    {
        RestoreNormalTime();
        OfferInterstitial(respectAdsDisabled);
        Leave(clickSource, clickSound, new ExitDestination(scene, -1));
    }
}
