namespace GunSim.Platform.Services;

/// <summary>Kinds of one-shot haptic pulse.</summary>
public enum HapticKind
{
    /// <summary>A light tick, for selections.</summary>
    Selection,
    /// <summary>A medium impact (a shot).</summary>
    MediumImpact,
    /// <summary>A heavy impact.</summary>
    HeavyImpact,
}
