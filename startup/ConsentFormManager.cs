namespace GunSim.Startup;

/// <summary>
/// Gathers the player's advertising consent through the consent SDK: refreshes the consent information when it
/// first runs and, when a form is available and consent is required, loads and shows it. Every SDK error goes to
/// the error log and ends the flow.
/// </summary>
public sealed class ConsentFormManager : Component
{
    private ConsentForm? _consentForm;

    protected override void OnStart()
    {
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        ConsentInformation.Update(request, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            Log.Error(error.ToString());
            return;
        }
        if (ConsentInformation.IsConsentFormAvailable()) LoadConsentForm();
    }

    private void LoadConsentForm() => ConsentForm.Load(OnLoadConsentForm);

    private void OnLoadConsentForm(ConsentForm? form, FormError? error)
    {
        if (error is not null)
        {
            Log.Error(error.ToString());
            return;
        }
        _consentForm = form;
        if (ConsentInformation.ConsentStatus == ConsentStatus.Required) _consentForm?.Show(OnShowForm);
    }

    private void OnShowForm(FormError? error)
    {
        if (error is not null) Log.Error(error.ToString());
    }
}
