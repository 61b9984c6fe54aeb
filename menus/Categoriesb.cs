using System.Numerics;
using GunSim.Startup;

namespace GunSim.Menus;

/// <summary>
/// The category carousel, the first menu: a vertical list of entries of three weapons that glides to the entry
/// nearest its centre mark whenever the player is not dragging it. A weapon button loads its scene by build index
/// (<c>sceneToLoad</c> + 1) with a progress bar and the spinning loading circle, and remembers its entry under
/// "ScrollPos". It hides the banner, keeps the display awake and dimmed, may ask for a rating, offers the privacy
/// dialog, and asks before quitting on Escape.
/// </summary>
public sealed class Categoriesb : Component
{
    /// <summary>A weapon load has been started; cleared each time the screen is enabled.</summary>
    public bool loadScene;
    public Slider? sliderBar;
    public Transform? ButtonContainer;
    /// <summary>The spinning loading indicator.</summary>
    public Transform? LoadingCircle;
    public AudioClip? clickSound;
    public AudioSource? MainMenuAudioSource;
    public string privacyLink = PrivacyLinks.Game;
    public ScrollRect? scrollRect;
    public RectTransform? contentPanel;
    /// <summary>The list entries in list order.</summary>
    public List<RectTransform> theTargets = new();
    /// <summary>The reference point distances are measured to.</summary>
    public RectTransform? center;
    /// <summary>One distance per entry, allocated when the screen first runs.</summary>
    public float[] distance = [];
    /// <summary>The content's world x, taken at each snap or glide step.</summary>
    public float m_XAxis;
    /// <summary>The player is dragging the list.</summary>
    public bool dragging;
    /// <summary>Index of the entry nearest to <see cref="center"/>, as of the last frame.</summary>
    public int minButtonNum;
    public Button? helpButton;
    public GameObject? pageTitle;

    /// <summary>The help page (a modal layer), shown by the help button.</summary>
    public GameObject? helpPanel;

    /// <summary>The quit question Escape opens (a modal layer).</summary>
    public GameObject? quitDialog;

    /// <summary>The button of the quit question that keeps the player in the game (focused when it opens).</summary>
    public Button? quitNoButton;

    /// <summary>Seconds a mouse-wheel notch takes to carry the list to the next entry.</summary>
    public float wheelGlideTime = 0.22f;

    private readonly List<Button> _buttons = new(32);
    private float _brightnessBefore = 1f;
    private bool _brightnessSet;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        helpButton?.GameObject.SetActive(true);
        pageTitle?.SetActive(true);
        LoadingCircle?.GameObject.SetActive(false);
        if (AdController2.instance is { IsAlive: true, bannerView: { } banner }) banner.Hide();
        loadScene = false;
        if (helpButton is not null) helpButton.interactable = true;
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
        _brightnessBefore = Screen.Brightness;
        _brightnessSet = true;
        Screen.Brightness = 0.1f;
        MenuLoading.ShowIdle(ButtonContainer, sliderBar);
        Screen.SleepTimeout = ScreenState.NeverSleep;
        // The focus is placed before the prompt may open, so an open prompt holds it.
        MarkEntries(pos);
        if (RatePrompt.Instance is { } prompt)
        {
            prompt.rateUrl = PrivacyLinks.StorePage;
            prompt.ShowIfDue();
        }
        distance = new float[theTargets.Count];

        if (scrollRect is not null) scrollRect.WheelScrolled += OnWheel;
    }

    // Weapons not in the game yet show as coming soon; the focus starts on the weapon chosen last, or on the
    // first weapon of the remembered entry.
    private void MarkEntries(int pos)
    {
        string last = Prefs.GetString(MenuEntries.LastWeaponKey, "");
        GameObject? focus = null, inEntry = null, first = null;
        foreach (var b in MenuEntries.Buttons(ButtonContainer, _buttons))
        {
            var (method, argument) = MenuEntries.Binding(b);
            if (method != nameof(LoadScene) || !int.TryParse(argument, out int sceneToLoad)) continue;
            if (!MenuEntries.MarkAvailable(b, Scenes.CanLoad(sceneToLoad + 1))) continue;
            first ??= b.GameObject;
            if (Scenes.NameAt(sceneToLoad + 1) == last) focus = b.GameObject;
            if (inEntry is null && EntryIndex(sceneToLoad) == pos) inEntry = b.GameObject;
        }
        MenuEntries.FocusFirst(focus ?? inEntry ?? first);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // The dimmed display belongs to this screen; the weapon scenes get the player's brightness back.
        if (_brightnessSet) Screen.Brightness = _brightnessBefore;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // Escape closes the page open over the list (the quit question answers "no"), else asks whether to quit;
        // the platform's own dialogs take their back key themselves.
        if (Input.GetButtonDown("Cancel"))
        {
            if (quitDialog is { ActiveSelf: true }) CancelQuit();
            else if (helpPanel is { ActiveSelf: true }) HideHelp();
            else if (EventSystem.Current?.IsModalShown != true) AskToQuit();
        }
        Glide();
    }

    private void Glide()
    {
        int count = theTargets.Count;
        if (count == 0 || center is null) return;
        if (distance.Length != count) distance = new float[count];
        float cy = center.Position.Y;
        float min = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            distance[i] = theTargets[i] is { } t ? MathF.Abs(cy - t.Position.Y) : float.MaxValue;
            if (distance[i] < min) min = distance[i];
        }
        // A tie goes to the later entry.
        for (int i = 0; i < count; i++)
            if (distance[i] == min) minButtonNum = i;
        if (dragging || loadScene) return;
        // A wheel step or a focus move is on its way to an entry; the glide takes over where it ends.
        if (scrollRect is { IsAnimating: true }) return;
        if (minButtonNum >= 3 && minButtonNum < count - 3) LerpTo(theTargets[minButtonNum]);
    }

    // Where the content must sit for an entry to be at the scroll view's reference point.
    private Vector2 Goal(RectTransform target)
    {
        CanvasUpdater.ForceUpdateCanvases();
        var content = contentPanel!;
        var view = scrollRect!.Transform;
        m_XAxis = content.Position.X;
        var a = view.InverseTransformPoint(new Vector3(m_XAxis, content.Position.Y, content.Position.Z));
        var b = view.InverseTransformPoint(new Vector3(m_XAxis, target.Position.Y, target.Position.Z));
        return new Vector2(a.X - b.X, a.Y - b.Y);
    }

    /// <summary>Puts an entry at the reference point at once.</summary>
    public void SnapTo(RectTransform target)
    {
        if (scrollRect is null || contentPanel is null || target is null) return;
        contentPanel.anchoredPosition = Goal(target);
    }

    private void LerpTo(RectTransform target)
    {
        if (scrollRect is null || contentPanel is null || target is null) return;
        var goal = Goal(target);
        var p = contentPanel.anchoredPosition;
        float t = Math.Clamp(5f * Time.DeltaTime, 0f, 1f);
        contentPanel.anchoredPosition = p + (goal - p) * t;
    }

    /// <summary>The player starts dragging the list.</summary>
    public void StartDrag() => dragging = true;

    /// <summary>The player lets the list go.</summary>
    public void EndDrag() => dragging = false;

    // A wheel notch carries the list to the next entry (kept inside the list's ends).
    private void OnWheel(float wheel)
    {
        if (scrollRect is null || contentPanel is null || theTargets.Count == 0 || wheel == 0f || dragging || loadScene) return;
        int next = Math.Clamp(minButtonNum + (wheel > 0f ? -1 : 1), 0, theTargets.Count - 1);
        if (theTargets[next] is not { } target) return;
        var before = contentPanel.anchoredPosition;
        contentPanel.anchoredPosition = Goal(target);
        MenuEntries.SettleInside(scrollRect);
        var goal = contentPanel.anchoredPosition;
        contentPanel.anchoredPosition = before;
        scrollRect.AnimateTo(goal, wheelGlideTime);
    }

    /// <summary>The entry a <c>sceneToLoad</c> belongs to: its integer part of ÷ 3.1.</summary>
    public static int EntryIndex(int sceneToLoad) => (int)(sceneToLoad / 3.1);

    /// <summary>Loads the weapon scene at build index <paramref name="sceneToLoad"/> + 1.</summary>
    public void LoadScene(int sceneToLoad)
    {
        if (loadScene) return;
        if (helpButton is not null) helpButton.interactable = false;
        ListScreen.Click(MainMenuAudioSource, clickSound);
        loadScene = true;
        MenuLoading.ShowLoading(ButtonContainer, sliderBar);
        if (Scenes.NameAt(sceneToLoad + 1) is { } name) Prefs.SetString(MenuEntries.LastWeaponKey, name);
        StartCoroutine(LoadNewScene(sceneToLoad + 1));
        Prefs.SetInt("ScrollPos", EntryIndex(sceneToLoad));
    }

    private async Seq LoadNewScene(int buildIndex)
    {
        Haptics.Pulse(HapticKind.Selection);
        helpButton?.GameObject.SetActive(false);
        pageTitle?.SetActive(false);
        LoadingCircle?.GameObject.SetActive(true);
        var handle = Scenes.LoadSceneAsync(buildIndex);
        LoadPass pass;
        while ((pass = MenuLoading.Pass(handle, sliderBar)) == LoadPass.Loading) await Wait.NextFrame;
        if (pass != LoadPass.Failed) return;
        // The engine has said why; the screen goes back to browsing.
        MenuLoading.Restore(ButtonContainer, sliderBar);
        OnEnable();
    }

    /// <summary>Opens the privacy dialog (links only; the choice made on the category screen stands).</summary>
    public void ShowPrivacyPolicy()
    {
        ListScreen.Click(MainMenuAudioSource, clickSound);
        StartCoroutine(ShowGDPRConsentDialogAndWait());
    }

    private async Seq ShowGDPRConsentDialogAndWait()
    {
        var window = new GdprConsentDialog().AddPrivacyPolicies(PrivacyLinks.ForDialog(privacyLink)).ShowDialog();
        while (window.IsOpen) await Wait.NextFrame;
        if (!IsAlive) return;
        Prefs.SetInt("AdConsent", GdprConsentDialog.GetConsentState(Categories.ADS_PERSONALIZATION_CONSENT) == ConsentState.Yes ? 1 : 0);
    }

    /// <summary>Shows the help page.</summary>
    public void ShowHelp()
    {
        ListScreen.Click(MainMenuAudioSource, clickSound);
        if (helpPanel is null) return;
        helpPanel.SetActive(true);
        if (helpPanel.GetComponentInChildren<Button>() is { } close) MenuEntries.FocusFirst(close.GameObject);
    }

    /// <summary>Hides the help page.</summary>
    public void HideHelp()
    {
        ListScreen.Click(MainMenuAudioSource, clickSound);
        helpPanel?.SetActive(false);
    }

    /// <summary>Asks whether to quit (Escape).</summary>
    public void AskToQuit()
    {
        if (quitDialog is null || quitDialog.ActiveSelf) return;
        ListScreen.Click(MainMenuAudioSource, clickSound);
        quitDialog.SetActive(true);
        if (quitNoButton is not null) MenuEntries.FocusFirst(quitNoButton.GameObject);
    }

    /// <summary>Keeps playing: closes the quit question.</summary>
    public void CancelQuit()
    {
        ListScreen.Click(MainMenuAudioSource, clickSound);
        quitDialog?.SetActive(false);
    }

    /// <summary>Quits the game, saving the preferences first.</summary>
    public void QuitGame()
    {
        Prefs.Save();
        Application.Quit();
    }
}

/// <summary>A component of the carousel's scene with no fields and no behaviour.</summary>
public sealed class Categoriesb_ios : Component
{
}
