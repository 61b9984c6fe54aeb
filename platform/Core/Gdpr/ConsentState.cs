namespace GunSim.Platform.Gdpr;

/// <summary>A player's stored choice for one consent section, as kept in the preferences store.</summary>
public enum ConsentState
{
    /// <summary>No choice stored yet.</summary>
    Undecided = 0,
    /// <summary>The player said no.</summary>
    No = 1,
    /// <summary>The player said yes.</summary>
    Yes = 2,
}
