namespace GunSim.Platform.Services;

/// <summary>
/// The local date and time of the device, as the game's date rules (launch adverts, rate prompts) see it. It reads
/// the system clock unless a host has set it; the test host sets and advances it, so date rules run deterministically.
/// </summary>
public sealed class LocalClock
{
    private DateTime? _fixed;

    /// <summary>The local date and time now.</summary>
    public DateTime Now => _fixed ?? DateTime.Now;

    /// <summary>Whether the clock is held by a host instead of following the system clock.</summary>
    public bool IsSet => _fixed is not null;

    /// <summary>Holds the clock at a local date and time (until advanced or released).</summary>
    public void Set(DateTime localNow) => _fixed = DateTime.SpecifyKind(localNow, DateTimeKind.Local);

    /// <summary>Moves a held clock forward (or back, with a negative span); a free clock is first held at now.</summary>
    public void Advance(TimeSpan by) => _fixed = (_fixed ?? DateTime.Now) + by;

    /// <summary>Lets the clock follow the system clock again.</summary>
    public void Release() => _fixed = null;
}
