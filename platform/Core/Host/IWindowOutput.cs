namespace GunSim.Platform.Host;

/// <summary>The window side of a backend: what the screen is, and how fast frames are shown.</summary>
public interface IWindowOutput
{
    /// <summary>Frame step 2, before input is latched: writes the drawable size in pixels, the dots per inch and the
    /// display's refresh rate into the screen state. A backend without a screen leaves the values as they are.</summary>
    void ReadScreen(ScreenState screen);

    /// <summary>Frame step 12, before presenting: the engine's target frame rate (0 or less: the platform's
    /// default) and the vertical-sync count (0 off, n: one frame per n display refreshes). With a count above 0
    /// the count decides the rate and the target is not used. Called every frame with the current values; a
    /// backend applies them when they change.</summary>
    void ApplyPacing(int targetFrameRate, int vSyncCount);
}
