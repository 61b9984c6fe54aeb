namespace GunSim.Platform.Consent;

/// <summary>Where the consent SDK stands on the player's consent.</summary>
public enum ConsentStatus
{
    /// <summary>Not yet determined (no update yet, or the region is unknown).</summary>
    Unknown,

    /// <summary>Not required where the player is.</summary>
    NotRequired,

    /// <summary>Required and not yet given.</summary>
    Required,

    /// <summary>The player has made a choice.</summary>
    Obtained,
}
