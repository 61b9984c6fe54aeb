namespace GunSim.Platform.Desktop;

/// <summary>The log of the engine the window backend was attached to, for the desktop's process-wide caches
/// (textures, font) that report missing images and fonts.</summary>
internal static class DesktopLog
{
    /// <summary>Set by the backend when it is attached.</summary>
    public static LogService? Log { get; set; }
}
