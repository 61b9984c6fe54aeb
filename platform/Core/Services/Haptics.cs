namespace GunSim.Platform.Services;

/// <summary>Static facade of the haptics package.</summary>
public static class Haptics
{
    /// <summary>Gives one pulse of a kind.</summary>
    public static void Pulse(HapticKind kind) => Engine.Current?.Haptics.Pulse(kind);
}
