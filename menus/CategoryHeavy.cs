namespace GunSim.Menus;

/// <summary>
/// The heavy-weapon list. Each button remembers its place under "ScrollPos" and loads its weapon with a progress bar; the list
/// opens snapped to the remembered entry. Escape (released) or the back button return to "Categories" at once.
/// </summary>
public sealed class CategoryHeavy : Component
{
    /// <summary>A weapon load has been started from this screen.</summary>
    public bool loadScene;
    public Slider? sliderBar;
    public Transform? ButtonContainer;
    public AudioClip? clickSound;
    public AudioSource? MainMenuAudioSource;
    public ScrollRect? scrollRect;
    public RectTransform? contentPanel;
    /// <summary>The list entries in list order; entry k is the button at position k + 1.</summary>
    public List<RectTransform> theTargets = new();
    public string privacyLink = PrivacyLinks.Game;

    private const int ScrollLimit = 8;
    private readonly List<Button> _buttons = new(16);

    /// <summary>The weapon scene a button's handler loads (its position is in the handler).</summary>
    private static string? SceneOf(string handler) => handler switch
    {
        nameof(LoadHMG) => "HMG",
        nameof(LoadMiniGun) => "Minigun",
        nameof(LoadThumper) => "Thumper",
        nameof(Load12Gauge) => "12GaugeSG",
        nameof(LoadShotGun) => "ShotGun",
        _ => null,
    };

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (ListScreen.SavedEntry(theTargets) is { } target)
        {
            SnapTo(target);
            // The snap may leave the list past an end; it opens where the spring would take it.
            MenuEntries.SettleInside(scrollRect);
        }
        Application.TargetFrameRate = 60;
        MenuLoading.ShowIdle(ButtonContainer, sliderBar);
        ListScreen.MarkEntries(ButtonContainer, _buttons, SceneOf);
    }

    /// <summary>Position 1: "HMG".</summary>
    public void LoadHMG() => LoadWeapon(1, "HMG");

    /// <summary>Position 2: "Minigun".</summary>
    public void LoadMiniGun() => LoadWeapon(2, "Minigun");

    /// <summary>Position 3: "Thumper".</summary>
    public void LoadThumper() => LoadWeapon(3, "Thumper");

    /// <summary>Position 4: "12GaugeSG".</summary>
    public void Load12Gauge() => LoadWeapon(4, "12GaugeSG");

    /// <summary>Position 5: "ShotGun".</summary>
    public void LoadShotGun() => LoadWeapon(5, "ShotGun");

    private void LoadWeapon(int position, string scene)
    {
        // The position is saved before the check, so a second press during a load still overwrites it.
        SaveScrollPos(position);
        if (loadScene) return;
        StartLoad(scene);
    }

    private void StartLoad(string scene)
    {
        loadScene = true;
        ListScreen.BeginLoad(MainMenuAudioSource, clickSound, scene, ButtonContainer, sliderBar);
        StartCoroutine(LoadNewScene(scene));
    }

    private void SaveScrollPos(int position) => ListScreen.SaveScrollPos(position, ScrollLimit);

    private async Seq LoadNewScene(string scene)
    {
        var handle = Scenes.LoadSceneAsync(scene);
        LoadPass pass;
        while ((pass = MenuLoading.Pass(handle, sliderBar)) == LoadPass.Loading) await Wait.NextFrame;
        if (pass != LoadPass.Failed) return;
        // The engine has said why; the screen takes presses again.
        loadScene = false;
        MenuLoading.Restore(ButtonContainer, sliderBar);
    }

    /// <summary>Scrolls the list at once so that an entry sits at the scroll view's reference point.</summary>
    public void SnapTo(RectTransform target) => ListScreen.SnapTo(scrollRect, contentPanel, target);

    /// <summary>Back to the category screen, at once (also during a load).</summary>
    public void GoBack() => ListScreen.GoBack(MainMenuAudioSource, clickSound, "Categories");

    /// <summary>Opens the game's privacy-policy page in the browser.</summary>
    public void ShowPrivacyPolicy() => ListScreen.OpenPrivacyPage(MainMenuAudioSource, clickSound, privacyLink);

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (ListScreen.BackReleased) GoBack();
    }
}
