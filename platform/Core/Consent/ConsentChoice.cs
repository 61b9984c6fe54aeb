namespace GunSim.Platform.Consent;

/// <summary>What the player chose on the consent form.</summary>
public enum ConsentChoice
{
    /// <summary>No choice made.</summary>
    None,

    /// <summary>"Consent".</summary>
    Consent,

    /// <summary>"Do not consent": only non-personalised adverts.</summary>
    DoNotConsent,
}
