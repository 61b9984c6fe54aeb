namespace GunSim.Extras;

/// <summary>A target for events bound in scene data: writes one log line.</summary>
public sealed class EventTest : Component
{
    /// <summary>Logs that an event arrived; the level is not used.</summary>
    public void DebugTest(string level) => Log.Info("Event Triggered!");
}
