namespace GunSim.Menus;

/// <summary>
/// The flat weapon menu: eleven buttons that load the weapon scenes at build indexes 2 to 12 with a progress bar,
/// and a privacy button. It keeps no list position; Escape returns to the carousel.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>A load has been started from this screen.</summary>
    public bool loadScene;
    public Slider? sliderBar;
    public Transform? ButtonContainer;
    public AudioClip? clickSound;
    public AudioSource? MainMenuAudioSource;
    public string privacyLink = PrivacyLinks.Game;

    /// <summary>Where Escape leads.</summary>
    public string backScene = "Categories_b";

    private readonly List<Button> _buttons = new(16);

    /// <summary>The build index a handler loads, or -1.</summary>
    private static int IndexOf(string handler) => handler switch
    {
        nameof(Load9MMwArmsScene) => 2,
        nameof(LoadCQ16) => 3,
        nameof(LoadShotGun) => 4,
        nameof(LoadSMG) => 5,
        nameof(LoadHMG) => 6,
        nameof(LoadMiniGun) => 7,
        nameof(Loadm64C) => 8,
        nameof(LoadSniper) => 9,
        nameof(LoadRevolver) => 10,
        nameof(LoadAK47) => 11,
        nameof(LoadPDR) => 12,
        _ => -1,
    };

    /// <inheritdoc/>
    protected override void OnStart()
    {
        Application.TargetFrameRate = 60;
        MenuLoading.ShowIdle(ButtonContainer, sliderBar);
        string last = Prefs.GetString(MenuEntries.LastWeaponKey, "");
        GameObject? focus = null, first = null;
        foreach (var b in MenuEntries.Buttons(ButtonContainer, _buttons))
        {
            int index = IndexOf(MenuEntries.Binding(b).method);
            if (index < 0 || !MenuEntries.MarkAvailable(b, Scenes.CanLoad(index))) continue;
            first ??= b.GameObject;
            if (Scenes.NameAt(index) == last) focus = b.GameObject;
        }
        MenuEntries.FocusFirst(focus ?? first);
    }

    /// <summary>Build index 2 ("9MMwArms").</summary>
    public void Load9MMwArmsScene() => StartLoad(2);

    /// <summary>Build index 3 ("CQ16").</summary>
    public void LoadCQ16() => StartLoad(3);

    /// <summary>Build index 4 ("ShotGun").</summary>
    public void LoadShotGun() => StartLoad(4);

    /// <summary>Build index 5 ("SMG").</summary>
    public void LoadSMG() => StartLoad(5);

    /// <summary>Build index 6 ("HMG").</summary>
    public void LoadHMG() => StartLoad(6);

    /// <summary>Build index 7 ("Minigun").</summary>
    public void LoadMiniGun() => StartLoad(7);

    /// <summary>Build index 8 ("M64C").</summary>
    public void Loadm64C() => StartLoad(8);

    /// <summary>Build index 9 ("Sniper").</summary>
    public void LoadSniper() => StartLoad(9);

    /// <summary>Build index 10 ("Revolver").</summary>
    public void LoadRevolver() => StartLoad(10);

    /// <summary>Build index 11 ("AK47").</summary>
    public void LoadAK47() => StartLoad(11);

    /// <summary>Build index 12 ("PDR").</summary>
    public void LoadPDR() => StartLoad(12);

    private void StartLoad(int buildIndex)
    {
        if (loadScene) return;
        ListScreen.Click(MainMenuAudioSource, clickSound);
        loadScene = true;
        if (Scenes.NameAt(buildIndex) is { } name) Prefs.SetString(MenuEntries.LastWeaponKey, name);
        MenuLoading.ShowLoading(ButtonContainer, sliderBar);
        StartCoroutine(LoadNewScene(buildIndex));
    }

    private async Seq LoadNewScene(int buildIndex)
    {
        var handle = Scenes.LoadSceneAsync(buildIndex);
        LoadPass pass;
        while ((pass = MenuLoading.Pass(handle, sliderBar)) == LoadPass.Loading) await Wait.NextFrame;
        if (pass != LoadPass.Failed) return;
        // The engine has said why; the screen takes presses again.
        loadScene = false;
        MenuLoading.Restore(ButtonContainer, sliderBar);
    }

    /// <summary>Opens the game's privacy-policy page in the browser.</summary>
    public void ShowPrivacyPolicy() => ListScreen.OpenPrivacyPage(MainMenuAudioSource, clickSound, privacyLink);

    /// <summary>Back to the carousel, at once.</summary>
    public void GoBack() => ListScreen.GoBack(MainMenuAudioSource, clickSound, backScene);

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (Input.GetButtonDown("Cancel")) GoBack();
    }
}

/// <summary>A component of the flat menu's scene with no fields and no behaviour.</summary>
public sealed class MainMenu_Controller : Component
{
}
