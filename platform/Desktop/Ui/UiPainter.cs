namespace GunSim.Platform.Desktop;

/// <summary>Draws the UI canvases and the immediate-mode GUI (placeholder until the UI toolkit's painter lands).</summary>
public static class UiPainter
{
    /// <summary>Loads what the painter needs (fonts, textures); needs the window.</summary>
    public static void Init() { }

    /// <summary>Draws every enabled canvas over the 3-D scene.</summary>
    public static void DrawCanvases(Engine engine) { }

    /// <summary>Draws what the components' immediate-mode GUI calls queued.</summary>
    public static void DrawGui(Engine engine) { }

    /// <summary>Frees what <see cref="Init"/> loaded.</summary>
    public static void Unload() { }
}
