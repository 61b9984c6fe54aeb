using System.Numerics;

namespace GunSim.Platform;

/// <summary>A rectangle in screen pixels, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>Whether a point lies inside.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    /// <summary>The centre.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>The right edge.</summary>
    public float Right => X + Width;

    /// <summary>The bottom edge.</summary>
    public float Bottom => Y + Height;

    /// <summary>The overlap of two rectangles (empty when they do not meet).</summary>
    public ScreenRect Intersect(ScreenRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Bottom, o.Bottom);
        return new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>This rectangle grown (or shrunk, for negative amounts) on every side.</summary>
    public ScreenRect Inflate(float amount) => new(X - amount, Y - amount, Width + 2f * amount, Height + 2f * amount);

    /// <summary>This rectangle scaled about its centre.</summary>
    public ScreenRect ScaleAboutCenter(float s) =>
        new(X + Width * (1f - s) * 0.5f, Y + Height * (1f - s) * 0.5f, Width * s, Height * s);
}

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
