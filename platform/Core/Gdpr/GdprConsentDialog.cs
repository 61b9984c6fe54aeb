namespace GunSim.Platform.Gdpr;

/// <summary>
/// Describes a GDPR consent dialog: consent sections with switches and privacy-policy links. Each section's choice
/// is stored in the preferences under "GDPR_" + its identifier (0 undecided, 1 no, 2 yes) when the dialog closes.
/// </summary>
public sealed class GdprConsentDialog
{
    /// <summary>Prefix of the preference key of a section's stored state.</summary>
    public const string KeyPrefix = "GDPR_";

    private readonly List<GdprSection> _sections = new();
    private readonly List<string> _links = new();

    /// <summary>The sections, in the order added.</summary>
    public IReadOnlyList<GdprSection> Sections => _sections;

    /// <summary>The privacy-policy addresses, in the order added.</summary>
    public IReadOnlyList<string> PrivacyPolicies => _links;

    /// <summary>Adds a section with a switch; the switch starts at the stored choice, or at the initial value.</summary>
    public GdprConsentDialog AddSectionWithToggle(string identifier, string title, string description, bool initialValue)
    {
        _sections.Add(new GdprSection(identifier ?? "", title ?? "", description ?? "", initialValue));
        return this;
    }

    /// <summary>Adds privacy-policy links, opened in the browser from the dialog.</summary>
    public GdprConsentDialog AddPrivacyPolicies(params string[] links)
    {
        foreach (var l in links)
            if (!string.IsNullOrWhiteSpace(l)) _links.Add(l);
        return this;
    }

    /// <summary>Shows the dialog over the active scene; it stays open until the player closes it (or the scene ends).</summary>
    public GdprDialogWindow ShowDialog() => GdprDialogWindow.Open(this);

    /// <summary>The stored choice of a section (undecided when none is stored, or the stored value is not a choice).</summary>
    public static ConsentState GetConsentState(string identifier)
    {
        int v = Prefs.GetInt(KeyPrefix + identifier, 0);
        return v is 1 or 2 ? (ConsentState)v : ConsentState.Undecided;
    }
}
