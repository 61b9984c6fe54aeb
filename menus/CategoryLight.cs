namespace GunSim.Menus;

/// <summary>
/// The light-weapon list. Each button remembers its place under "ScrollPos" and loads its weapon with a progress bar; the list
/// opens snapped to the remembered entry. Escape (released) or the back button return to "Categories" at once.
/// </summary>
public sealed class CategoryLight : Component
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

    private const int ScrollLimit = 9;
    private readonly List<Button> _buttons = new(16);

    /// <summary>The weapon scene a button's handler loads (its position is in the handler).</summary>
    private static string? SceneOf(string handler) => handler switch
    {
        nameof(LoadAK47) => "AK47",
        nameof(LoadCQ16) => "CQ16",
        nameof(LoadPDR) => "PDR",
        nameof(LoadSMG) => "SMG",
        nameof(LoadSniper) => "Sniper",
        nameof(LoadSCRifle) => "SCRifle",
        nameof(Loadm64C) => "M64C",
        nameof(LoadCarbine) => "Carbine",
        nameof(LoadCommando) => "Commando",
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

    /// <summary>Position 1: "AK47".</summary>
    public void LoadAK47() => LoadWeapon(1, "AK47");

    /// <summary>Position 2: "CQ16".</summary>
    public void LoadCQ16() => LoadWeapon(2, "CQ16");

    /// <summary>Position 3: "PDR".</summary>
    public void LoadPDR() => LoadWeapon(3, "PDR");

    /// <summary>Position 4: "SMG".</summary>
    public void LoadSMG() => LoadWeapon(4, "SMG");

    /// <summary>Position 5: "Sniper".</summary>
    public void LoadSniper() => LoadWeapon(5, "Sniper");

    /// <summary>Position 6: "SCRifle".</summary>
    public void LoadSCRifle() => LoadWeapon(6, "SCRifle");

    /// <summary>Position 7: "M64C".</summary>
    public void Loadm64C() => LoadWeapon(7, "M64C");

    /// <summary>Position 8: "Carbine".</summary>
    public void LoadCarbine() => LoadWeapon(8, "Carbine");

    /// <summary>Position 9: "Commando".</summary>
    public void LoadCommando() => LoadWeapon(9, "Commando");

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
