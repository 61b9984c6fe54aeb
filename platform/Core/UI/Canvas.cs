using System.Numerics;

namespace GunSim.Platform;

/// <summary>The root of a UI: scales canvas units from a reference resolution to the screen.</summary>
public sealed class Canvas : Component
{
    /// <summary>The resolution the layout was designed for.</summary>
    public Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>0 matches width, 1 matches height, between blends (logarithmically).</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Drawing order among canvases; higher draws on top (modal dialogs).</summary>
    public int sortingOrder;

    /// <summary>Canvas units to screen pixels, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.UI.AddCanvas(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Engine.UI.RemoveCanvas(this);

    /// <summary>Lays out this canvas now (the forced layout refresh).</summary>
    public void ForceUpdate() => Engine.UI.LayoutCanvas(this);
}

/// <summary>Static facade: the forced canvas layout refresh.</summary>
public static class CanvasUpdater
{
    /// <summary>Lays out every canvas now, so rectangles read right in the same frame.</summary>
    public static void ForceUpdateCanvases() => Engine.Current?.UI.Layout();
}
