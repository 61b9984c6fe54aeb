namespace GunSim.Platform.Consent;

/// <summary>Game-facing entry of the consent SDK: the consent information and its update.</summary>
public static class ConsentInformation
{
    private static ConsentService S => Engine.Current?.Consent ?? throw new InvalidOperationException("no engine is running");

    /// <summary>The current consent status.</summary>
    public static ConsentStatus ConsentStatus => S.Status;

    /// <summary>What the player chose on the form (kept across runs).</summary>
    public static ConsentChoice Choice => S.Choice;

    /// <summary>Whether a consent form can be loaded.</summary>
    public static bool IsConsentFormAvailable() => S.FormAvailableNow;

    /// <summary>Refreshes the consent information; the callback (null error: success) comes at a later call-back point.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> consentInfoUpdateCallback) =>
        S.RequestUpdate(request, consentInfoUpdateCallback);

    /// <summary>Forgets the stored choice; the status is unknown until the next update.</summary>
    public static void Reset() => S.Reset();
}
