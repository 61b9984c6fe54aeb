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

    /// <summary>The screen's buttons: handler, position and weapon scene.</summary>
    private static string? SceneOf(string handler, out int position)
    {
        (position, var scene) = handler switch
        {
            nameof(LoadAK47) => (1, "AK47"),
            nameof(LoadCQ16) => (2, "CQ16"),
            nameof(LoadPDR) => (3, "PDR"),
            nameof(LoadSMG) => (4, "SMG"),
            nameof(LoadSniper) => (5, "Sniper"),
            nameof(LoadSCRifle) => (6, "SCRifle"),
            nameof(Loadm64C) => (7, "M64C"),
            nameof(LoadCarbine) => (8, "Carbine"),
            nameof(LoadCommando) => (9, "Commando"),
            _ => (0, (string?)null),
        };
        return scene;
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        int pos = Prefs.GetInt("ScrollPos", 0);
        if (pos >= 0 && pos < theTargets.Count && theTargets[pos] is { } target)
        {
            SnapTo(target);
            // The snap may leave the list past an end; it opens where the spring would take it.
            MenuEntries.SettleInside(scrollRect);
        }
        Application.TargetFrameRate = 60;
        MenuLoading.ShowIdle(ButtonContainer, sliderBar);

        // Entries of weapons not in the game yet show as coming soon; the focus starts on the weapon chosen last.
        string last = Prefs.GetString(MenuEntries.LastWeaponKey, "");
        GameObject? focus = null, first = null;
        foreach (var b in MenuEntries.Buttons(ButtonContainer, _buttons))
        {
            if (SceneOf(MenuEntries.Binding(b).method, out _) is not { } scene) continue;
            if (!MenuEntries.MarkAvailable(b, Scenes.CanLoad(scene))) continue;
            first ??= b.GameObject;
            if (scene == last) focus = b.GameObject;
        }
        MenuEntries.FocusFirst(focus ?? first);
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
        MainMenuAudioSource?.PlayOneShot(clickSound, 0.7f);
        loadScene = true;
        Prefs.SetString(MenuEntries.LastWeaponKey, scene);
        MenuLoading.ShowLoading(ButtonContainer, sliderBar);
        StartCoroutine(LoadNewScene(scene));
    }

    private void SaveScrollPos(int position) =>
        Prefs.SetInt("ScrollPos", position >= 1 && position <= ScrollLimit ? position - 1 : 0);

    private async Seq LoadNewScene(string scene)
    {
        var handle = Scenes.LoadSceneAsync(scene);
        while (true)
        {
            switch (MenuLoading.Pass(handle, sliderBar))
            {
                case LoadPass.Done: return;
                case LoadPass.Failed:
                    // The engine has said why; the screen takes presses again.
                    loadScene = false;
                    MenuLoading.Restore(ButtonContainer, sliderBar);
                    return;
            }
            await Wait.NextFrame;
        }
    }

    /// <summary>Scrolls the list at once so that an entry sits at the scroll view's reference point.</summary>
    public void SnapTo(RectTransform target)
    {
        if (scrollRect is null || contentPanel is null || target is null) return;
        CanvasUpdater.ForceUpdateCanvases();
        var view = scrollRect.Transform;
        var c = view.InverseTransformPoint(contentPanel.Position);
        var t = view.InverseTransformPoint(target.Position);
        contentPanel.anchoredPosition = new System.Numerics.Vector2(c.X - t.X, c.Y - t.Y);
    }

    /// <summary>Back to the category screen, at once (also during a load).</summary>
    public void GoBack()
    {
        MainMenuAudioSource?.PlayOneShot(clickSound, 0.7f);
        Scenes.LoadScene("Categories");
    }

    /// <summary>Opens the game's privacy-policy page in the browser.</summary>
    public void ShowPrivacyPolicy()
    {
        MainMenuAudioSource?.PlayOneShot(clickSound, 0.7f);
        Application.OpenURL(string.IsNullOrWhiteSpace(privacyLink) ? PrivacyLinks.Game : privacyLink);
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // The back key acts when it is let go (the pad's B is the same key).
        if (Input.GetButtonUp("Cancel")) GoBack();
    }
}
