namespace GunSim.Platform;

/// <summary>The engine's clocks: game time (scaled), unscaled time, real time, the fixed step.</summary>
public sealed class Clocks
{
    internal double GameTimeD, UnscaledTimeD, RealTimeD, FixedTimeD;
    internal float Delta, UnscaledDelta;
    internal long FrameCount;

    /// <summary>The most game time one frame may advance before scaling.</summary>
    public const float MaximumDelta = 1f / 3f;

    /// <summary>Scale of the game clock (1 = real time). Engine-wide; survives scene loads.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The fixed physics step in seconds of game time. Engine-wide; survives scene loads.</summary>
    public float FixedStep { get; set; } = 0.02f;

    /// <summary>When above 0, every frame advances game time by exactly Scale / rate.</summary>
    public int CaptureFrameRate { get; set; }

    internal void Advance(double realDelta)
    {
        if (!(realDelta >= 0)) realDelta = 0; // a clock that stepped back (or NaN) counts as no time
        double unscaled, game;
        if (CaptureFrameRate > 0)
        {
            unscaled = 1.0 / CaptureFrameRate;
            game = (double)Scale / CaptureFrameRate;
        }
        else
        {
            unscaled = realDelta;
            game = Math.Min(realDelta, (double)MaximumDelta) * Scale;
        }
        RealTimeD += realDelta;
        UnscaledTimeD += unscaled;
        GameTimeD += game;
        UnscaledDelta = (float)unscaled;
        Delta = (float)game;
        FrameCount++;
    }
}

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

    /// <summary>The game clock's scale (slow motion sets it below 1).</summary>
    public static float TimeScale { get => C.Scale; set => C.Scale = Math.Max(0f, value); }

    /// <summary>The fixed physics step in seconds.</summary>
    public static float FixedDeltaTime { get => C.FixedStep; set => C.FixedStep = Math.Max(0.0001f, value); }

    /// <summary>Fixed-frame mode rate; 0 for real time.</summary>
    public static int CaptureFrameRate { get => C.CaptureFrameRate; set => C.CaptureFrameRate = Math.Max(0, value); }

    /// <summary>Frames run since start-up.</summary>
    public static long FrameCount => C.FrameCount;
}
