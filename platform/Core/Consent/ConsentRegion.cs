namespace GunSim.Platform.Consent;

/// <summary>Where the consent SDK places the player.</summary>
public enum ConsentRegion
{
    /// <summary>A region whose law asks for advertising consent.</summary>
    ConsentRegion,

    /// <summary>Elsewhere: consent is not required.</summary>
    Elsewhere,

    /// <summary>The region could not be told: the status stays unknown.</summary>
    Unknown,
}
