namespace GunSim.Platform.Services;

/// <summary>Static facade of the running engine's local date and time.</summary>
public static class DateTimeNow
{
    /// <summary>The local date and time now.</summary>
    public static DateTime Now => (Engine.Current ?? throw new InvalidOperationException("no engine is running")).LocalClock.Now;
}
