using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle: anchors (0..1, y up from the bottom as in most UI tools),
/// a pivot, an anchored position and a size delta, in canvas units.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor, fractions of the parent.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, fractions of the parent.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>Pivot, fractions of the own rectangle.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Pivot offset from the anchor reference point, canvas units, y up.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size beyond the anchors' span, canvas units.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The rectangle in screen pixels as of the last layout.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>The canvas this element is drawn on.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Size in canvas units as of the last layout.</summary>
    public Vector2 RectSize { get; internal set; }

    /// <summary>The anchored position the last layout used (scroll views move content between layouts).</summary>
    internal Vector2 LaidOutPosition;

    /// <summary>The rectangle's size in canvas units, read and written as one (sets the size delta for fixed anchors).</summary>
    public Vector2 Size
    {
        get => RectSize;
        set => sizeDelta = value - (RectSize - sizeDelta);
    }

    internal void LayoutIn(ScreenRect parent, Vector2 parentSize, float scale, Canvas canvas)
    {
        Canvas = canvas;
        LaidOutPosition = anchoredPosition;
        var span = (anchorMax - anchorMin) * parentSize;
        var size = span + sizeDelta;
        var anchorRef = anchorMin * parentSize + (anchorMax - anchorMin) * parentSize * pivot;
        var pivotPos = anchorRef + anchoredPosition;
        var lowerLeft = pivotPos - size * pivot;
        RectSize = size;
        // Canvas units are y-up from the parent's bottom; screen pixels are y-down.
        float x = parent.X + lowerLeft.X * scale;
        float y = parent.Y + parent.Height - (lowerLeft.Y + size.Y) * scale;
        ScreenRect = new ScreenRect(x, y, size.X * scale, size.Y * scale);
    }
}
