using System.Diagnostics;

namespace GunSim.Platform.Kernel;

/// <summary>
/// Real time read in the middle of a frame, in double-precision seconds since start-up, and a sleep of the calling
/// thread in whole milliseconds. The desktop reads the system's monotonic clock; the test host uses a virtual one.
/// </summary>
public abstract class RealTimeClock
{
    /// <summary>Seconds since start-up, now.</summary>
    public abstract double Now { get; }

    /// <summary>Blocks the calling thread for whole milliseconds (0 yields).</summary>
    public abstract void Sleep(int milliseconds);

    /// <summary>Lets the clock know a frame of that many real seconds has begun (virtual clocks move by it).</summary>
    public virtual void FrameBegan(double realDelta) { }
}

/// <summary>The system's monotonic clock and a real thread sleep.</summary>
public sealed class SystemRealTimeClock : RealTimeClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    /// <inheritdoc/>
    public override double Now => (Stopwatch.GetTimestamp() - _start) / (double)Stopwatch.Frequency;

    /// <inheritdoc/>
    public override void Sleep(int milliseconds) => Thread.Sleep(Math.Max(0, milliseconds));
}

/// <summary>
/// A clock that only moves when told: by each frame's delta, by each sleep (which it records), and by a small tick
/// on every read, so a loop that spins on it ends.
/// </summary>
public sealed class VirtualRealTimeClock : RealTimeClock
{
    private double _now;

    /// <summary>Seconds each read of <see cref="Now"/> advances the clock (default 0.1 ms).</summary>
    public double ReadTick { get; set; } = 0.0001;

    /// <summary>Every sleep asked for, in milliseconds.</summary>
    public List<int> Sleeps { get; } = new();

    /// <summary>Reads made so far.</summary>
    public long Reads { get; private set; }

    /// <inheritdoc/>
    public override double Now
    {
        get
        {
            Reads++;
            double t = _now;
            _now += ReadTick;
            return t;
        }
    }

    /// <summary>The time without a read (no tick).</summary>
    public double Peek => _now;

    /// <inheritdoc/>
    public override void Sleep(int milliseconds)
    {
        Sleeps.Add(milliseconds);
        _now += Math.Max(0, milliseconds) / 1000.0;
    }

    /// <summary>Moves the clock by seconds (no read recorded).</summary>
    public void Advance(double seconds) => _now += Math.Max(0, seconds);

    /// <inheritdoc/>
    public override void FrameBegan(double realDelta) => Advance(realDelta);
}
