using System.Numerics;

namespace GunSim.Platform.Host;

/// <summary>
/// The drawing side of a backend. In frame step 12 the engine calls, in this order: <see cref="BeginDrawing"/>,
/// <see cref="DrawCamera"/> for each enabled camera in depth order (right after its pre-render notification),
/// <see cref="DrawCanvases"/>, <see cref="DrawGui"/>, then <see cref="Present"/>.
/// </summary>
public interface IRenderOutput
{
    /// <summary>Starts a frame and clears it to a colour (RGBA 0..1).</summary>
    void BeginDrawing(Vector4 background);

    /// <summary>Draws the scene as the camera sees it; viewShake (0..1) offsets the eye for the haptic view shake.</summary>
    void DrawCamera(Camera camera, float viewShake);

    /// <summary>Draws the laid-out canvases over the scene, in the order given (lowest sorting order first).</summary>
    void DrawCanvases(IReadOnlyList<Canvas> canvases);

    /// <summary>Draws the immediate-mode GUI commands the components' GUI calls recorded this frame, in order.</summary>
    void DrawGui(IReadOnlyList<GuiCommand> commands);

    /// <summary>Shows the finished frame; a backend that paces frames waits here.</summary>
    void Present();
}
