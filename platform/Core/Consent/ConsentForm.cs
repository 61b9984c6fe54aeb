namespace GunSim.Platform.Consent;

/// <summary>The consent form: loaded from the SDK, shown over the game until the player chooses or closes it.</summary>
public sealed class ConsentForm
{
    private readonly ConsentService _service;

    internal ConsentForm(ConsentService service) => _service = service;

    /// <summary>Loads the form; the callback gets it or an error at a later call-back point.</summary>
    public static void Load(Action<ConsentForm?, FormError?> formLoadCallback) =>
        (Engine.Current?.Consent ?? throw new InvalidOperationException("no engine is running")).LoadForm(formLoadCallback);

    /// <summary>Shows the form; the callback (null error: dismissed normally) comes once it is dismissed.</summary>
    public void Show(Action<FormError?> formDismissedCallback) => _service.ShowForm(this, formDismissedCallback);
}
