using System.Numerics;

namespace GunSim.Platform.Host;

/// <summary>
/// No window, no audio device: headless runs use it, and a new front end starts from it. Every member says what
/// a real backend does there; here each one works and does nothing, so no facility is ever missing.
/// </summary>
public sealed class NullBackend : IBackend
{
    /// <inheritdoc/>
    public void Attach(Engine engine) { } // a real backend keeps the engine to read its public state while drawing

    /// <inheritdoc/>
    public void ReadScreen(ScreenState screen) { } // write the window's size in pixels, dpi and refresh rate

    /// <inheritdoc/>
    public void PollInput(InputState input, UiSystem ui) { } // copy keys, pointer, pads into input; typed text to ui

    /// <inheritdoc/>
    public void ApplyPacing(int targetFrameRate, int vSyncCount) { } // set swap interval and frame cap on a change

    /// <inheritdoc/>
    public void BeginDrawing(Vector4 background) { } // begin the frame on the window and clear it

    /// <inheritdoc/>
    public void DrawCamera(Camera camera, float viewShake) { } // draw the mesh renderers, lights and particles it sees

    /// <inheritdoc/>
    public void DrawCanvases(IReadOnlyList<Canvas> canvases) { } // paint each canvas's laid-out elements

    /// <inheritdoc/>
    public void DrawGui(IReadOnlyList<GuiCommand> commands) { } // paint each recorded GUI command

    /// <inheritdoc/>
    public void Present() { } // swap buffers; wait here to hold the frame rate

    /// <inheritdoc/>
    public void MixAudio(AudioSystem audio, bool held) { } // refill the device's buffer from the voices

    /// <inheritdoc/>
    public RealTimeClock RealClock { get; } = new SystemRealTimeClock(); // the system's monotonic clock and sleep

    /// <inheritdoc/>
    public void OpenUrl(Uri address) { } // start the system's browser with the address as its only argument
}
