using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>Static facade: the forced canvas layout refresh.</summary>
public static class CanvasUpdater
{
    /// <summary>Lays out every canvas now, so rectangles read right in the same frame.</summary>
    public static void ForceUpdateCanvases() => Engine.Current?.UI.Layout();
}
