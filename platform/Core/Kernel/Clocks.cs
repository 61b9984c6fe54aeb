namespace GunSim.Platform.Kernel;

/// <summary>The engine's clocks: game time (scaled), unscaled time, real time, the fixed step.</summary>
public sealed class Clocks
{
    internal double GameTimeD, UnscaledTimeD, RealTimeD, FixedTimeD;
    internal float Delta, UnscaledDelta;
    internal long FrameCount;

    /// <summary>Game time this frame advanced (scaled, bounded).</summary>
    public float DeltaTime => Delta;

    /// <summary>Real time this frame advanced, unscaled.</summary>
    public float UnscaledDeltaTime => UnscaledDelta;

    /// <summary>Game time since start-up (scaled), in double precision.</summary>
    public double TimeAsDouble => GameTimeD;

    /// <summary>Unscaled time since start-up, in double precision.</summary>
    public double UnscaledTimeAsDouble => UnscaledTimeD;

    /// <summary>The most game time one frame may advance before scaling.</summary>
    public const float MaximumDelta = 1f / 3f;

    /// <summary>Scale of the game clock (1 = real time). Engine-wide; survives scene loads.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The fixed physics step in seconds of game time. Engine-wide; survives scene loads.</summary>
    public float FixedStep { get; set; } = 0.02f;

    /// <summary>When above 0, every frame advances game time by exactly Scale / rate.</summary>
    public int CaptureFrameRate { get; set; }

    // Under a full-window surface: real time goes on, game and unscaled time stand still.
    internal void AdvanceRealOnly(double realDelta)
    {
        if (realDelta >= 0) RealTimeD += realDelta;
        UnscaledDelta = 0f;
        Delta = 0f;
        FrameCount++;
    }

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
