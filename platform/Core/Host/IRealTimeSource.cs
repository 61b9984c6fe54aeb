namespace GunSim.Platform.Host;

/// <summary>The clock side of a backend: real time for hosts and frame pacers (never the game clock).</summary>
public interface IRealTimeSource
{
    /// <summary>Real time readable at any point of a frame in double precision, and a sleep in whole
    /// milliseconds. The engine starts on it; the test host replaces it with a virtual one.</summary>
    RealTimeClock RealClock { get; }
}
