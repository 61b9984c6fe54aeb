namespace GunSim.Menus;

/// <summary>
/// The mechanics the weapon list screens share: opening at the remembered entry, the snap, saving the position
/// under "ScrollPos" within a list's limit, the entries' marking and focus, the click and the back key.
/// Each screen keeps its own entries, its limit and the order in which a press saves and checks.
/// </summary>
public static class ListScreen
{
    /// <summary>Preference: the remembered list position (an entry index).</summary>
    public const string ScrollPosKey = "ScrollPos";

    /// <summary>Volume scale of every menu click.</summary>
    public const float ClickVolume = 0.7f;

    /// <summary>The entry saved under "ScrollPos" (0 when absent), or null when it lies outside the list.</summary>
    public static RectTransform? SavedEntry(List<RectTransform> targets)
    {
        int pos = Prefs.GetInt(ScrollPosKey, 0);
        return pos >= 0 && pos < targets.Count ? targets[pos] : null;
    }

    /// <summary>Scrolls the content at once so that an entry sits at the scroll view's reference point.</summary>
    public static void SnapTo(ScrollRect? scrollRect, RectTransform? contentPanel, RectTransform? target)
    {
        if (scrollRect is null || contentPanel is null || target is null) return;
        CanvasUpdater.ForceUpdateCanvases();
        var view = scrollRect.Transform;
        var c = view.InverseTransformPoint(contentPanel.Position);
        var t = view.InverseTransformPoint(target.Position);
        contentPanel.anchoredPosition = new System.Numerics.Vector2(c.X - t.X, c.Y - t.Y);
    }

    /// <summary>Saves position − 1 under "ScrollPos" when 1 ≤ position ≤ limit, and 0 otherwise.</summary>
    public static void SaveScrollPos(int position, int limit) =>
        Prefs.SetInt(ScrollPosKey, position >= 1 && position <= limit ? position - 1 : 0);

    /// <summary>
    /// Entries of weapons not in the game yet show as coming soon; the focus starts on the weapon chosen last,
    /// else on the first usable one. <paramref name="sceneOf"/> maps a button's handler to its scene (null: not a weapon).
    /// </summary>
    public static void MarkEntries(Transform? buttonContainer, List<Button> buttons, Func<string, string?> sceneOf)
    {
        string last = Prefs.GetString(MenuEntries.LastWeaponKey, "");
        GameObject? focus = null, first = null;
        foreach (var b in MenuEntries.Buttons(buttonContainer, buttons))
        {
            if (sceneOf(MenuEntries.Binding(b).method) is not { } scene) continue;
            if (!MenuEntries.MarkAvailable(b, Scenes.CanLoad(scene))) continue;
            first ??= b.GameObject;
            if (scene == last) focus = b.GameObject;
        }
        MenuEntries.FocusFirst(focus ?? first);
    }

    /// <summary>The look of a weapon load's start: the click, the weapon remembered for the focus, the buttons
    /// hidden and the slider shown (the screen sets its own load flag and starts its sequence).</summary>
    public static void BeginLoad(AudioSource? source, AudioClip? clip, string scene, Transform? buttonContainer, Slider? slider)
    {
        Click(source, clip);
        Prefs.SetString(MenuEntries.LastWeaponKey, scene);
        MenuLoading.ShowLoading(buttonContainer, slider);
    }

    /// <summary>The screen's click, once.</summary>
    public static void Click(AudioSource? source, AudioClip? clip) => source?.PlayOneShot(clip, ClickVolume);

    /// <summary>The back key acts when it is let go (the pad's B is the same key).</summary>
    public static bool BackReleased => Input.GetButtonUp("Cancel");

    /// <summary>The click, then a privacy-policy page in the browser (the game's own when none is set).</summary>
    public static void OpenPrivacyPage(AudioSource? source, AudioClip? clip, string? privacyLink)
    {
        Click(source, clip);
        Application.OpenURL(PrivacyLinks.OrGame(privacyLink));
    }

    /// <summary>The click, then the back scene replaces the screen at once (no progress bar, also during a load).</summary>
    public static void GoBack(AudioSource? source, AudioClip? clip, string backScene)
    {
        Click(source, clip);
        Scenes.LoadScene(backScene);
    }
}
