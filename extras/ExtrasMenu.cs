namespace GunSim.Extras;

/// <summary>The menu's extras panel: opens the walkable range, the showroom, the flash showcase, the grid of every
/// weapon and the number themes.</summary>
public sealed class ExtrasMenu : Component
{
    public GameObject? panel;
    public AudioSource? clickAudioSource;
    public AudioClip? clickSound;

    /// <summary>Opens the panel.</summary>
    public void ShowExtras()
    {
        Click();
        panel?.SetActive(true);
    }

    /// <summary>Closes the panel.</summary>
    public void HideExtras()
    {
        Click();
        panel?.SetActive(false);
    }

    /// <summary>Opens the walkable range.</summary>
    public void OpenWalkRange() => Open("WalkRange");

    /// <summary>Opens the showroom.</summary>
    public void OpenShowroom() => Open("Showroom");

    /// <summary>Opens the muzzle-flash showcase.</summary>
    public void OpenFlashShowcase() => Open("FlashShowcase");

    /// <summary>Opens the grid of every weapon.</summary>
    public void OpenWeaponGrid() => Open("WeaponGrid");

    /// <summary>Opens the number themes screen.</summary>
    public void OpenNumberThemes() => Open("NumberThemes");

    protected override void OnUpdate()
    {
        // Escape closes the panel before anything else hears it.
        if (panel is not null && panel.ActiveSelf && Input.GetKeyUp(Key.Escape)) panel.SetActive(false);
    }

    private void Open(string scene)
    {
        Click();
        if (!Scenes.CanLoad(scene))
        {
            Log.Error($"Scene '{scene}' is not in this build");
            return;
        }
        Scenes.LoadScene(scene);
    }

    private void Click()
    {
        if (clickAudioSource is not null && clickSound is not null) clickAudioSource.PlayOneShot(clickSound, 0.7f);
    }
}
