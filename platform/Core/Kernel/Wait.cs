using System.Runtime.CompilerServices;

namespace GunSim.Platform.Kernel;

/// <summary>What a sequence waits for.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Seconds_;

    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds_ = seconds;
    }

    /// <summary>Waits seconds of game time (stretched by slow motion). A wait of 0 goes on next frame.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameTime, seconds);

    /// <summary>Waits seconds of real (unscaled) time.</summary>
    public static Wait Realtime(float seconds) => new(WaitKind.RealTime, seconds);

    /// <summary>Waits for the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);

    /// <summary>Awaiter for <c>await</c>.</summary>
    public WaitAwaiter GetAwaiter() => new(this);
}
