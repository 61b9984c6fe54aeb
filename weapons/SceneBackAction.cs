namespace GunSim.Weapons;

/// <summary>
/// A way out for a weapon scene whose controller has none: Escape or a back button return to a menu screen with
/// the click and normal time, like every other weapon exit.
/// </summary>
public sealed class SceneBackAction : Component
{
    public AudioSource? clickAudioSource;
    public AudioClip? clickSound;
    public string destination = "Categories_b";

    protected override void OnUpdate()
    {
        if (Input.GetKeyUp(Key.Escape)) GoToPreviousScreen();
    }

    /// <summary>Normal time, a chance for an interstitial, the click, then the destination screen.</summary>
    public void GoToPreviousScreen()
    {
        WeaponExits.RestoreNormalTime();
        WeaponExits.OfferInterstitial(respectAdsDisabled: true);
        WeaponExits.Leave(clickAudioSource, clickSound, new ExitDestination(destination, -1));
    }
}
