namespace GunSim.Platform.Kernel;

/// <summary>Game-facing view of the running engine's clocks.</summary>
public static class Time
{
    private static Clocks C => Engine.Current?.Time ?? Fallback;
    private static readonly Clocks Fallback = new();

    /// <summary>Game time this frame advanced (scaled, bounded).</summary>
    public static float DeltaTime => C.Delta;

    /// <summary>Game time since start-up (scaled).</summary>
    public static float GameTime => (float)C.GameTimeD;

    /// <summary>Real time this frame advanced, unscaled.</summary>
    public static float UnscaledDeltaTime => C.UnscaledDelta;

    /// <summary>Unscaled time since start-up.</summary>
    public static float UnscaledTime => (float)C.UnscaledTimeD;

    /// <summary>Wall-clock seconds since start-up (the test host: the sum of stepped deltas).</summary>
    public static float RealtimeSinceStartup => (float)C.RealTimeD;

    /// <summary>Real seconds since start-up read now, mid-frame, in double precision (virtual in the test host).</summary>
    public static double realtimeSinceStartupAsDouble => Engine.Current?.RealClock.Now ?? 0.0;

    /// <summary>Blocks the main thread for whole milliseconds (virtual and recorded in the test host).</summary>
    public static void SleepMilliseconds(int milliseconds) => Engine.Current?.RealClock.Sleep(milliseconds);

    /// <summary>The game clock's scale (slow motion sets it below 1).</summary>
    public static float TimeScale { get => C.Scale; set => C.Scale = Math.Max(0f, value); }

    /// <summary>The fixed physics step in seconds.</summary>
    public static float FixedDeltaTime { get => C.FixedStep; set => C.FixedStep = Math.Max(0.0001f, value); }

    /// <summary>Fixed-frame mode rate; 0 for real time.</summary>
    public static int CaptureFrameRate { get => C.CaptureFrameRate; set => C.CaptureFrameRate = Math.Max(0, value); }

    /// <summary>Frames run since start-up.</summary>
    public static long FrameCount => C.FrameCount;
}
