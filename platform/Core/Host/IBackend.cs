namespace GunSim.Platform.Host;

/// <summary>
/// Everything a front end supplies to the engine: a window with its screen facts and pacing, drawing, audio output,
/// input devices, a real-time clock and the browser. The engine calls these from its frame in a fixed order; a
/// backend draws, plays and reads what it is told and holds no game rule. <see cref="NullBackend"/> is the template.
/// </summary>
public interface IBackend : IWindowOutput, IInputSource, IRenderOutput, IAudioOutput, IRealTimeSource
{
    /// <summary>Called once when the engine is made, before any other call.</summary>
    void Attach(Engine engine);

    /// <summary>Hands an address that passed the engine's checks (http or https only) to the user's browser.</summary>
    void OpenUrl(Uri address);
}
