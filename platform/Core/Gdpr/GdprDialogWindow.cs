/*
 * Builds a modal privacy panel from a dialog description and holds the player's answers until it
 * closes. The static Open creates the objects, attaches this component and fills its toggle, link
 * and address lists, which the other methods then read. Stored choices are read while the panel is
 * built and written only in Close, so moving a switch alone changes no preference. The close
 * button and the Cancel input polled in OnUpdate both end in Close.
 */
using System.Numerics;

namespace GunSim.Platform.Gdpr;

/// <summary>
/// The open GDPR consent dialog: a modal panel over the scene. Closing it (its button, Escape or the pad's B)
/// stores every section's switch as yes or no and saves the preferences. It belongs to the scene that opened it.
/// </summary>
public sealed class GdprDialogWindow : Component
{
    private const float Width = 760f, Margin = 44f, BodySize = 17f, LineHeight = BodySize * 1.15f;
    private const int CharsPerLine = 70;

    private readonly List<(GdprSection section, Toggle toggle)> _toggles = new();
    private readonly List<Button> _links = new();
    /// <summary>
    /// Parallel to _links: entry i is the address that link button i opens, so both lists must grow
    /// together.
    /// </summary>
    private readonly List<string> _addresses = new();
    private RectTransform? _panel;
    private Button? _close;
    /// <summary>
    /// Set at the start of Close, so IsOpen turns false at once and a second Close does nothing.
    /// </summary>
    private bool _closed;

    /// <summary>Whether the dialog is still showing.</summary>
    public bool IsOpen => !_closed && IsAlive;

    /// <summary>The switch of a section, or null when the dialog has no such section.</summary>
    public Toggle? ToggleOf(string identifier)
    {
        // A linear search in the order added; when two sections share an identifier, the first
        // one's switch is returned.
        foreach (var (s, t) in _toggles)
            if (s.Identifier == identifier) return t;
        return null;
    }

    /// <summary>The privacy-policy link buttons, in order.</summary>
    public IReadOnlyList<Button> LinkButtons => _links;

    /// <summary>The close button.</summary>
    public Button? CloseButton => _close;

    internal static GdprDialogWindow Open(GdprConsentDialog d)
    {
        float height = 0f;
        var (root, panel) = DialogKit.Modal("GdprConsentDialog", new Vector2(Width, 100f), 900);
        var w = root.AddComponent<GdprDialogWindow>();
        w._panel = panel;
        // Running distance from the panel's top edge. Each block is placed at y and then moves it
        // on by its own height plus a gap, so the order of these steps is the order on screen.
        float y = 36f;
        DialogKit.Label(DialogKit.Row("Title", panel, y, 44f, Margin), "Privacy settings", 34f, DialogKit.TitleColor);
        y += 50f;
        string intro = d.Sections.Count > 0
            ? "We care about your privacy. Choose below how your data may be used; you can change this at any time from the privacy button."
            : "We care about your privacy. The pages below explain how we and our partners handle your data.";
        intro = DialogKit.Wrap(intro, CharsPerLine, out int introLines);
        DialogKit.Label(DialogKit.Row("Intro", panel, y, introLines * LineHeight, Margin), intro, BodySize, DialogKit.BodyColor);
        y += introLines * LineHeight + 26f;

        foreach (var s in d.Sections)
        {
            // The height of 10 is provisional; the real one is known only after the description
            // has been wrapped.
            var card = DialogKit.Row("Section_" + s.Identifier, panel, y, 10f, Margin - 16f);
            var cardImg = card.GameObject.AddComponent<Image>();
            cardImg.style = ImageStyle.RoundedPanel;
            cardImg.color = new Vector4(0.075f, 0.09f, 0.115f, 1f);
            cardImg.cornerRadius = 14f;
            cardImg.shadow = false;
            cardImg.raycastTarget = false;
            float cy = 18f;
            DialogKit.Label(DialogKit.Rect("Title", card.GameObject, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f),
                new Vector2(20f, -cy), new Vector2(-150f, 32f)), s.Title, 23f, DialogKit.TitleColor);
            var toggleRect = DialogKit.Rect("Switch", card.GameObject, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f),
                new Vector2(-18f, -cy + 2f), new Vector2(84f, 40f));
            var toggle = toggleRect.GameObject.AddComponent<Toggle>();
            toggle.style = ToggleStyle.Switch;
            toggle.onColor = new Vector4(0.22f, 0.74f, 0.45f, 1f);
            var stored = GdprConsentDialog.GetConsentState(s.Identifier);
            // A stored yes or no wins over InitialValue, which counts only while the section is
            // undecided. Setting it without notification keeps this from looking like a player's
            // change.
            toggle.SetIsOnWithoutNotify(stored == ConsentState.Undecided ? s.InitialValue : stored != ConsentState.No);
            cy += 42f;
            string desc = DialogKit.Wrap(s.Description, CharsPerLine - 4, out int lines);
            DialogKit.Label(DialogKit.Rect("Description", card.GameObject, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f),
                new Vector2(20f, -cy), new Vector2(-40f, lines * LineHeight)), desc, BodySize, DialogKit.BodyColor);
            cy += lines * LineHeight + 18f;
            // For a description of two lines, cy is 18 + 42 + 2 × 19.55 + 18 = 117.1, and the next
            // card starts 16 below that.
            card.sizeDelta = new Vector2(card.sizeDelta.X, cy);
            w._toggles.Add((s, toggle));
            y += cy + 16f;
        }

        if (d.PrivacyPolicies.Count > 0)
        {
            y += 4f;
            DialogKit.Label(DialogKit.Row("LinksTitle", panel, y, 24f, Margin), "PRIVACY POLICIES", 15f, new Vector4(0.55f, 0.6f, 0.68f, 1f));
            y += 32f;
            for (int i = 0; i < d.PrivacyPolicies.Count; i++)
            {
                string address = d.PrivacyPolicies[i];
                // A copy per pass, because the click handler captures the variable: capturing i
                // would give every button the final count, which OpenLink ignores as out of range.
                int index = i;
                var row = DialogKit.Row("Link" + i, panel, y, 44f, Margin);
                var b = DialogKit.Button(row, LinkCaption(address), DialogKit.Quiet, () => w.OpenLink(index));
                b.fontSize = 18f;
                b.cornerRadius = 12f;
                b.style = ButtonStyle.Flat;
                b.textColor = new Vector4(0.62f, 0.78f, 1f, 1f);
                w._links.Add(b);
                w._addresses.Add(address);
                y += 52f;
            }
        }

        y += 14f;
        var closeRow = DialogKit.Rect("Close", panel.GameObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0f, -y), new Vector2(280f, 58f));
        w._close = DialogKit.Button(closeRow, d.Sections.Count > 0 ? "SAVE & CLOSE" : "CLOSE", DialogKit.Accent, w.Close);
        // With no sections or links and a two-line intro, y ends at 165.1, so the height is 165.1
        // + 58 + 34 = 257.1.
        height = y + 58f + 34f;
        panel.sizeDelta = new Vector2(Width, height);
        // Needs the final panel size, so it must follow the line that sets it.
        root.GetComponent<Canvas>()!.fitSize = DialogKit.FitFor(panel.sizeDelta);
        EventSystem.Current?.SetSelectedGameObject(w._close.GameObject);
        return w;
    }

    // "https://www.example.com/privacy" reads as "Privacy policy  ·  example.com".
    private static string LinkCaption(string address)
    {
        string host = Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.Host : address;
        if (host.StartsWith("www.", StringComparison.OrdinalIgnoreCase)) host = host[4..];
        return "Privacy policy  \u00b7  " + host;
    }

    /// <summary>Opens a privacy-policy link in the browser.</summary>
    public void OpenLink(int index)
    {
        if (index >= 0 && index < _addresses.Count) Application.OpenURL(_addresses[index]);
    }

    /// <summary>Stores every section's choice, saves the preferences and closes the dialog.</summary>
    public void Close()
    {
        // A window already destroyed, for instance with its scene, stores nothing.
        if (_closed || !IsAlive) return;
        _closed = true;
        // An untouched switch is stored too, so after closing no section shown here remains
        // undecided.
        foreach (var (s, t) in _toggles)
            Prefs.SetInt(GdprConsentDialog.KeyPrefix + s.Identifier, t.IsOn ? (int)ConsentState.Yes : (int)ConsentState.No);
        Prefs.Save();
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    /// <inheritdoc/>
    protected internal override void OnUpdate()
    {
        // Refitted each frame, before Cancel is checked, so the panel follows a canvas that
        // changes size while it is open.
        if (_panel is not null) DialogKit.FitToCanvas(_panel);
        if (Input.GetButtonDown("Cancel")) Close();
    }
}
