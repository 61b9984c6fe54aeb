namespace GunSim.Menus;

/// <summary>
/// The pistol list. Each button remembers its place under "ScrollPos" and loads its weapon with a progress bar; the list
/// opens snapped to the remembered entry. Escape (released) or the back button return to "Categories" at once.
/// </summary>
public sealed class CategoryPistols : Component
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
        nameof(Load9MMwArmsScene) => "9MMwArms",
        nameof(LoadRevolver) => "Revolver",
        nameof(Load40Cal) => "40Cal",
        nameof(LoadGun4) => "pistolMark23",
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

    /// <summary>Position 1: "9MMwArms".</summary>
    public void Load9MMwArmsScene() => LoadWeapon(1, "9MMwArms");

    /// <summary>Position 2: "Revolver".</summary>
    public void LoadRevolver() => LoadWeapon(2, "Revolver");

    /// <summary>Position 3: "40Cal".</summary>
    public void Load40Cal() => LoadWeapon(3, "40Cal");

    /// <summary>Position 4: "pistolMark23".</summary>
    public void LoadGun4() => LoadWeapon(4, "pistolMark23");

    private void LoadWeapon(int position, string scene)
    {
        if (loadScene) return;
        SaveScrollPos(position);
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
