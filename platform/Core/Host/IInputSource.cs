namespace GunSim.Platform.Host;

/// <summary>The input side of a backend: devices read into the engine's input model.</summary>
public interface IInputSource
{
    /// <summary>Frame step 2, just before the engine latches input: writes the keys, pointer, wheel, pads and axes
    /// held now into the input model, and hands the characters typed since the last frame to the UI.</summary>
    void PollInput(InputState input, UiSystem ui);
}
