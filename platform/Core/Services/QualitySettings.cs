namespace GunSim.Platform.Services;

/// <summary>Static facade of the quality settings.</summary>
public static class QualitySettings
{
    /// <summary>Vertical-sync count.</summary>
    public static int VSyncCount
    {
        get => Engine.Current?.Screen.VSyncCount ?? 1;
        set { if (Engine.Current is { } e) e.Screen.VSyncCount = Math.Clamp(value, 0, 4); }
    }
}
