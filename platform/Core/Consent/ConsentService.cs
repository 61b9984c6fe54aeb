using System.Numerics;

namespace GunSim.Platform.Consent;

/// <summary>
/// The consent SDK of this build. Where the player is (consent region, elsewhere, unknown), whether a form is
/// available, errors per call and the delay of its callbacks can be set; the status goes from unknown to required,
/// not required or obtained. Its form is drawn by the game over a suspended game, with "Consent", "Do not consent"
/// and a close button, and the choice is kept in the preferences.
/// </summary>
public sealed class ConsentService
{
    /// <summary>Preference key of the player's choice (1 consent, 2 do not consent; missing: no choice).</summary>
    public const string ChoiceKey = "ConsentChoice";

    private readonly Engine _engine;
    private GameObject? _form;
    private Action<FormError?>? _dismissed;
    private bool _updated;

    internal ConsentService(Engine engine) => _engine = engine;

    // ---- scripting ----

    /// <summary>Where the SDK places the player.</summary>
    public ConsentRegion Region { get; set; } = ConsentRegion.ConsentRegion;

    /// <summary>Whether the SDK has a form to offer (after an update).</summary>
    public bool FormAvailable { get; set; } = true;

    /// <summary>Error every update reports (null: updates succeed).</summary>
    public FormError? UpdateError { get; set; }

    /// <summary>Error every form load reports (null: loads succeed).</summary>
    public FormError? LoadError { get; set; }

    /// <summary>Error every form show reports at once, without opening (null: the form opens).</summary>
    public FormError? ShowError { get; set; }

    /// <summary>Real seconds from a call to its callback.</summary>
    public double CallbackDelay { get; set; }

    // ---- state and records ----

    /// <summary>The current status.</summary>
    public ConsentStatus Status { get; private set; } = ConsentStatus.Unknown;

    /// <summary>The stored choice.</summary>
    public ConsentChoice Choice => _engine.Prefs.GetInt(ChoiceKey, 0) switch
    {
        1 => ConsentChoice.Consent,
        2 => ConsentChoice.DoNotConsent,
        _ => ConsentChoice.None,
    };

    /// <summary>Whether a form can be loaded now (an update succeeded and the SDK has one).</summary>
    public bool FormAvailableNow => _updated && FormAvailable;

    /// <summary>The under-age tag of every update asked for, in order.</summary>
    public List<bool> UnderAgeTags { get; } = new();

    /// <summary>Form loads asked for.</summary>
    public int FormLoads { get; private set; }

    /// <summary>Form shows asked for.</summary>
    public int FormShows { get; private set; }

    /// <summary>Whether the form is open over the game.</summary>
    public bool IsFormOpen => _form is not null;

    /// <summary>The open form's object, or null.</summary>
    public GameObject? FormObject => _form;

    // ---- SDK side ----

    internal void RequestUpdate(ConsentRequestParameters request, Action<FormError?> done)
    {
        UnderAgeTags.Add(request.TagForUnderAgeOfConsent);
        var error = UpdateError;
        Post(() =>
        {
            if (error is null)
            {
                _updated = true;
                Status = StatusFor(Region);
            }
            done(error);
        }, "consent update");
    }

    internal void LoadForm(Action<ConsentForm?, FormError?> done)
    {
        FormLoads++;
        var error = LoadError ?? (FormAvailableNow ? null : new FormError(1, "No consent form is available."));
        Post(() => done(error is null ? new ConsentForm(this) : null, error), "consent form load");
    }

    internal void ShowForm(ConsentForm form, Action<FormError?> done)
    {
        FormShows++;
        var error = ShowError ?? (IsFormOpen || _engine.FullWindowSurface is not null
            ? new FormError(2, "Another full-window surface is open.") : null);
        if (error is not null)
        {
            Post(() => done(error), "consent form show");
            return;
        }
        _dismissed = done;
        _engine.OpenFullWindowSurface(this);
        BuildForm();
    }

    /// <summary>Makes the player's choice on the open form (the test host, or the form's buttons); false when closed.</summary>
    public bool Choose(ConsentChoice choice)
    {
        if (!IsFormOpen) return false;
        if (choice != ConsentChoice.None)
        {
            _engine.Prefs.SetInt(ChoiceKey, choice == ConsentChoice.Consent ? 1 : 2);
            _engine.Prefs.Save();
            Status = ConsentStatus.Obtained;
        }
        CloseForm();
        return true;
    }

    /// <summary>Closes the open form without a choice; false when closed.</summary>
    public bool CloseForm()
    {
        if (_form is null) return false;
        Component.Destroy(_form);
        _form = null;
        _engine.CloseFullWindowSurface(this);
        var done = _dismissed;
        _dismissed = null;
        if (done is not null) Post(() => done(null), "consent form dismissed");
        return true;
    }

    /// <summary>Forgets the stored choice, so the form asks again.</summary>
    public void Reset()
    {
        _engine.Prefs.DeleteKey(ChoiceKey);
        _updated = false;
        Status = ConsentStatus.Unknown;
    }

    // Once a frame at the call-back point: the back key closes the form.
    internal void Update()
    {
        if (_form is not null && _engine.Input.GetKeyDown(Key.Escape)) CloseForm();
    }

    // With adverts switched off no advertising data is used, so there is nothing to consent to.
    private ConsentStatus StatusFor(ConsentRegion region) => _engine.Ads.AdsOff ? ConsentStatus.NotRequired : region switch
    {
        ConsentRegion.ConsentRegion => Choice == ConsentChoice.None ? ConsentStatus.Required : ConsentStatus.Obtained,
        ConsentRegion.Elsewhere => ConsentStatus.NotRequired,
        _ => ConsentStatus.Unknown,
    };

    private void Post(Action call, string what) =>
        _engine.SdkCallbacks.Post(call, what, CallbackDelay > 0 ? _engine.Time.RealTimeD + CallbackDelay : 0);

    private static readonly Vector4 Ink = SurfaceUi.Rgba(0xf2f4f7ff), Dim = SurfaceUi.Rgba(0xb8c0caff);

    private void BuildForm()
    {
        var cardSize = new Vector2(820f, 500f);
        // Neither choice is focused first: a key or the pad reaches them, but nothing is chosen for the player.
        var root = SurfaceUi.Root("ConsentForm", 1000, modal: true, cardSize);
        var back = SurfaceUi.Fill(root, "Backdrop");
        SurfaceUi.Image(back, "", ImageStyle.Simple, SurfaceUi.Rgba(0x0b0d10c8), raycast: true, radius: 0f).shadow = false;
        var card = SurfaceUi.Centred(root, "Card", Vector2.Zero, cardSize);
        SurfaceUi.Image(card, "", ImageStyle.RoundedPanel, SurfaceUi.Rgba(0x1c2027ff), raycast: true, radius: 28f);
        var title = SurfaceUi.Centred(card, "Title", new(0f, 180f), new(740f, 56f));
        SurfaceUi.Label(title, "Your privacy", 44f, Ink);
        var body = SurfaceUi.Centred(card, "Body", new(0f, 50f), new(740f, 170f));
        SurfaceUi.Label(body,
            "GunSim is free because it shows adverts.\nWith your consent, our advert partner may use data from\nthis device to show adverts that suit you. Without it you\nstill see adverts, only less personal ones.",
            24f, Dim);
        var note = SurfaceUi.Centred(card, "Note", new(0f, -72f), new(740f, 36f));
        SurfaceUi.Label(note, "You can change your choice in the settings at any time.", 20f, SurfaceUi.Rgba(0x8a939eff));
        var yes = SurfaceUi.Centred(card, "Consent", new(165f, -170f), new(300f, 74f));
        SurfaceUi.Button(yes, "Consent", 30f, SurfaceUi.Rgba(0xf08a24ff), SurfaceUi.Rgba(0x14171cff), ButtonStyle.Raised, () => Choose(ConsentChoice.Consent));
        var no = SurfaceUi.Centred(card, "DoNotConsent", new(-165f, -170f), new(300f, 74f));
        SurfaceUi.Button(no, "Do not consent", 30f, SurfaceUi.Rgba(0x3a414cff), Ink, ButtonStyle.Raised, () => Choose(ConsentChoice.DoNotConsent));
        var close = SurfaceUi.Rect(card, "Close", new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-18f, -18f), new(56f, 56f));
        SurfaceUi.Button(close, "X", 26f, SurfaceUi.Rgba(0x2a3039ff), Ink, ButtonStyle.Circle, () => CloseForm());
        _form = root;
    }
}
