namespace GunSim.Platform;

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

    /// <summary>Brightness 0..1 (recorded; the desktop does not dim the window).</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>Vertical-sync count: 0 off, 1 every refresh, 2 every second refresh.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Whether the window fills the screen.</summary>
    public bool Fullscreen { get; set; }
}

/// <summary>Static facade of the screen.</summary>
public static class Screen
{
    private static ScreenState S => Engine.Current?.Screen ?? throw new InvalidOperationException("no engine is running");

    /// <summary>Width in pixels.</summary>
    public static int Width => S.Width;

    /// <summary>Height in pixels.</summary>
    public static int Height => S.Height;

    /// <summary>Dots per inch.</summary>
    public static float Dpi => S.Dpi;

    /// <summary>Refresh rate in hertz.</summary>
    public static int CurrentRefreshRate => S.RefreshRate;

    /// <summary>Sleep timeout in seconds or <see cref="ScreenState.NeverSleep"/>.</summary>
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }

    /// <summary>Brightness 0..1.</summary>
    public static float Brightness { get => S.Brightness; set => S.Brightness = Math.Clamp(value, 0f, 1f); }
}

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

/// <summary>Static facade of the application: frame rate, quitting and the browser.</summary>
public static class Application
{
    private static Engine E => Engine.Current ?? throw new InvalidOperationException("no engine is running");

    /// <summary>The frame rate the pacer holds (-1: as fast as vertical sync allows).</summary>
    public static int TargetFrameRate { get => E.TargetFrameRate; set => E.TargetFrameRate = value; }

    /// <summary>Ends the main loop after this frame.</summary>
    public static void Quit() => E.RequestQuit();

    /// <summary>Opens an http or https address in the user's browser; anything else is refused with an error line.</summary>
    public static bool OpenURL(string url) => E.OpenUrl(url);
}
