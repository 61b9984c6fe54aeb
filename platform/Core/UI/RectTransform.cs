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

    /// <summary>
    /// Maps this element's laid-out rectangle (<see cref="ScreenRect"/>) to the screen: its own and its ancestors'
    /// rotation and scale about their pivots. Identity unless <see cref="IsTransformed"/>.
    /// </summary>
    public Matrix3x2 ScreenMatrix { get; private set; } = Matrix3x2.Identity;

    /// <summary>Whether this element or an ancestor is rotated or scaled (so <see cref="ScreenMatrix"/> is not identity).</summary>
    public bool IsTransformed { get; private set; }

    private Matrix3x2 _screenInverse = Matrix3x2.Identity;

    /// <summary>Position of the pivot in UI world space (screen pixels, y up from the bottom edge).</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>A point from UI world space into this element's local space (canvas units from its pivot, y up).</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Transform.InverseTransformPoint(world);

    /// <summary>A point from this element's local space (canvas units from its pivot, y up) into UI world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Transform.TransformPoint(local);

    /// <summary>Turns the element about the axis perpendicular to the screen (degrees, counter-clockwise).</summary>
    public void Rotate(float degrees) => Transform.Rotate(new Vector3(0f, 0f, degrees));

    /// <summary>Scale of the element about its pivot (x and y; 1 is unscaled).</summary>
    public Vector2 LocalScale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>A screen point (pixels, y down) in this element's laid-out frame, undoing rotation and scale.</summary>
    public Vector2 ScreenToRectSpace(Vector2 screenPoint) => IsTransformed ? Vector2.Transform(screenPoint, _screenInverse) : screenPoint;

    /// <summary>A point of the laid-out frame (see <see cref="ScreenRect"/>) on the screen, after rotation and scale.</summary>
    public Vector2 RectSpaceToScreen(Vector2 rectPoint) => IsTransformed ? Vector2.Transform(rectPoint, ScreenMatrix) : rectPoint;

    /// <summary>Whether a screen point (pixels, y down) falls on the element as drawn (rotated and scaled).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(ScreenToRectSpace(screenPoint));

    /// <summary>The axis-aligned screen box around the element as drawn.</summary>
    public ScreenRect ScreenBounds => IsTransformed ? Bounds(ScreenRect, ScreenMatrix) : ScreenRect;

    internal static ScreenRect Bounds(ScreenRect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.Right, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.Bottom), m);
        var d = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Lays the element out inside its parent: the rectangle in the parent's (unrotated) pixel frame, the transform's
    /// local position (pivot relative to the parent's pivot, canvas units, y up) and the screen matrix.
    /// </summary>
    internal void LayoutIn(ScreenRect parent, Vector2 parentSize, Vector2 parentPivot, float scale, Canvas canvas,
        in Matrix3x2 parentMatrix, bool parentTransformed)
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

        var t = Transform;
        var local = pivotPos - parentPivot;
        t.LocalPosition = new Vector3(local.X, local.Y, t.LocalPosition.Z);

        var rot = t.LocalRotation;
        var sc = t.LocalScale;
        bool own = !rot.IsIdentity || sc.X != 1f || sc.Y != 1f;
        if (!own && !parentTransformed)
        {
            ScreenMatrix = Matrix3x2.Identity;
            _screenInverse = Matrix3x2.Identity;
            IsTransformed = false;
            return;
        }
        var m = parentMatrix;
        if (own)
        {
            // The element's own axes (y up) flipped into screen pixels (y down), turning and scaling about its pivot.
            var ex = Vector3.Transform(new Vector3(sc.X, 0f, 0f), rot);
            var ey = Vector3.Transform(new Vector3(0f, sc.Y, 0f), rot);
            var lin = new Matrix3x2(ex.X, -ex.Y, -ey.X, ey.Y, 0f, 0f);
            var p = new Vector2(x + size.X * scale * pivot.X, y + size.Y * scale * (1f - pivot.Y));
            m = Matrix3x2.CreateTranslation(-p) * lin * Matrix3x2.CreateTranslation(p) * parentMatrix;
        }
        ScreenMatrix = m;
        IsTransformed = true;
        // A scale of 0 folds the element to a point: nothing can hit it.
        _screenInverse = Matrix3x2.Invert(m, out var inv) ? inv : new Matrix3x2(0f, 0f, 0f, 0f, float.NaN, float.NaN);
    }

    /// <summary>Sets the layout of a canvas's own rectangle: the whole screen, no rotation.</summary>
    internal void LayoutAsRoot(Canvas canvas, ScreenRect screen, Vector2 size)
    {
        Canvas = canvas;
        ScreenRect = screen;
        RectSize = size;
        LaidOutPosition = anchoredPosition;
        ScreenMatrix = Matrix3x2.Identity;
        _screenInverse = Matrix3x2.Identity;
        IsTransformed = false;
    }
}
