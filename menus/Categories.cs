namespace GunSim.Menus;

/// <summary>
/// The category screen: three buttons that open the pistol, light and heavy weapon lists with a progress bar,
/// and the privacy button with the GDPR dialog that decides "AdConsent". Opening it resets "ScrollPos".
/// </summary>
public sealed class Categories : Component
{
    /// <summary>Identifier of the dialog section whose state decides "AdConsent".</summary>
    public const string ADS_PERSONALIZATION_CONSENT = "Ads";

    /// <summary>A load has been started from this screen.</summary>
    public bool loadScene;
    public Slider? sliderBar;
    public Transform? ButtonContainer;
    public AudioClip? clickSound;
    public AudioSource? MainMenuAudioSource;
    public string privacyLink = PrivacyLinks.Game;

    /// <summary>Where Escape and the back button lead.</summary>
    public string backScene = "Categories_b";

    private readonly List<Button> _buttons = new(8);

    /// <inheritdoc/>
    protected override void OnStart()
    {
        Prefs.SetInt("ScrollPos", 0);
        Application.TargetFrameRate = 60;
        MenuLoading.ShowIdle(ButtonContainer, sliderBar);
        GameObject? first = null;
        foreach (var b in MenuEntries.Buttons(ButtonContainer, _buttons))
        {
            var scene = SceneOf(MenuEntries.Binding(b).method);
            if (scene is null) continue;
            if (MenuEntries.MarkAvailable(b, Scenes.CanLoad(scene))) first ??= b.GameObject;
        }
        MenuEntries.FocusFirst(first);
    }

    private static string? SceneOf(string handler) => handler switch
    {
        nameof(LoadCategoryPistols) => "CategoryPistols",
        nameof(LoadCategoryLight) => "CategoryLight",
        nameof(LoadCategoryHeavy) => "CategoryHeavy",
        _ => null,
    };

    /// <summary>Opens the pistol list.</summary>
    public void LoadCategoryPistols() => StartLoad("CategoryPistols");

    /// <summary>Opens the light-weapon list.</summary>
    public void LoadCategoryLight() => StartLoad("CategoryLight");

    /// <summary>Opens the heavy-weapon list.</summary>
    public void LoadCategoryHeavy() => StartLoad("CategoryHeavy");

    private void StartLoad(string scene)
    {
        if (loadScene) return;
        ListScreen.Click(MainMenuAudioSource, clickSound);
        loadScene = true;
        MenuLoading.ShowLoading(ButtonContainer, sliderBar);
        StartCoroutine(LoadNewScene(scene));
    }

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

    /// <summary>Opens the privacy dialog with the ads-personalisation switch.</summary>
    public void ShowPrivacyPolicy()
    {
        ListScreen.Click(MainMenuAudioSource, clickSound);
        StartCoroutine(ShowGDPRConsentDialogAndWait());
    }

    private async Seq ShowGDPRConsentDialogAndWait()
    {
        var window = new GdprConsentDialog()
            .AddSectionWithToggle(ADS_PERSONALIZATION_CONSENT, "Ads Personalization",
                "When enabled, you'll see ads that are more relevant to you. Otherwise, you will still receive ads, but they will no longer be tailored toward you.",
                true)
            .AddPrivacyPolicies(PrivacyLinks.ForDialog(privacyLink))
            .ShowDialog();
        while (window.IsOpen) await Wait.NextFrame;
        if (!IsAlive) return;
        Prefs.SetInt("AdConsent", GdprConsentDialog.GetConsentState(ADS_PERSONALIZATION_CONSENT) == ConsentState.Yes ? 1 : 0);
    }

    /// <summary>Back to the carousel, at once.</summary>
    public void GoBack() => ListScreen.GoBack(MainMenuAudioSource, clickSound, backScene);

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // A back key that closed the dialog in this frame is the dialog's.
        if (Input.GetButtonDown("Cancel") && EventSystem.Current?.IsModalShown != true) GoBack();
    }
}
