namespace GunSim.Platform.Services;

/// <summary>The screen and quality settings, as the game sets them and the backend reports them.</summary>
public sealed class ScreenState
{
    /// <summary>Sleep timeout value meaning "never dim or sleep".</summary>
    public const int NeverSleep = -1;

    /// <summary>Drawable width in pixels.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Drawable height in pixels.</summary>
    public int Height { get; set; } = 720;

    /// <summary>Dots per inch of the display.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>The display's refresh rate in hertz.</summary>
    public int RefreshRate { get; set; } = 60;

    /// <summary>Seconds of inactivity before the device sleeps, or <see cref="NeverSleep"/>.</summary>
    public int SleepTimeout { get; set; } = 30;

    /// <summary>Brightness 0..1; the desktop darkens the window's picture to match (0 dims it to 70 %).</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>Vertical-sync count: 0 off, 1 every refresh, 2 every second refresh.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Whether the window fills the screen.</summary>
    public bool Fullscreen { get; set; }
}
