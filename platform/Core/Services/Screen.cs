namespace GunSim.Platform.Services;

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
