using System.Numerics;

namespace GunSim.Platform.Desktop;

/// <summary>
/// The pixels a set of world-space boxes can touch on screen: each box's corners projected through the camera and
/// merged into one rectangle. Anything reaching to or behind the eye makes it the whole screen. Conservative by
/// construction: what a box holds projects inside its corners' hull.
/// </summary>
public struct ScreenArea
{
    // Corners this close to the eye plane (or behind it) project too far to bound: the whole screen then.
    private const float NearLimit = 1e-3f;

    private readonly Vector3 _eye, _forward, _up, _right;
    private readonly float _tanX, _tanY;
    private readonly int _width, _height;
    private float _x0, _y0, _x1, _y1;

    /// <summary>An empty area for a camera at <paramref name="eye"/> looking along <paramref name="forward"/> (unit
    /// vectors, <paramref name="right"/> = forward × up), with a vertical field of view in radians.</summary>
    public ScreenArea(Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, float fovY, int width, int height)
    {
        _eye = eye; _forward = forward; _up = up; _right = right;
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        _tanY = MathF.Tan(fovY * 0.5f);
        _tanX = _tanY * _width / _height;
        _x0 = _y0 = float.MaxValue;
        _x1 = _y1 = float.MinValue;
        Full = false;
    }

    /// <summary>Whether the area is the whole screen.</summary>
    public bool Full { get; private set; }

    /// <summary>Whether nothing was added.</summary>
    public readonly bool IsEmpty => !Full && _x1 < _x0;

    /// <summary>Adds an axis-aligned box.</summary>
    public void AddBox(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 8 && !Full; i++)
            AddPoint(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
    }

    /// <summary>Adds a sphere (by its bounding box).</summary>
    public void AddSphere(Vector3 centre, float radius)
    {
        var r = new Vector3(MathF.Abs(radius));
        AddBox(centre - r, centre + r);
    }

    private void AddPoint(Vector3 p)
    {
        var d = p - _eye;
        float z = Vector3.Dot(d, _forward);
        if (!(z > NearLimit)) { Full = true; return; }
        float x = (Vector3.Dot(d, _right) / (z * _tanX) + 1f) * 0.5f * _width;
        float y = (1f - Vector3.Dot(d, _up) / (z * _tanY)) * 0.5f * _height;
        _x0 = MathF.Min(_x0, x); _x1 = MathF.Max(_x1, x);
        _y0 = MathF.Min(_y0, y); _y1 = MathF.Max(_y1, y);
    }

    /// <summary>The area as whole pixels in the framebuffer's own rows (bottom up), grown by
    /// <paramref name="margin"/> pixels each way and clipped to the screen; zero size when it is off screen.</summary>
    public readonly (int X, int Y, int Width, int Height) Pixels(int margin)
    {
        if (Full) return (0, 0, _width, _height);
        if (IsEmpty) return (0, 0, 0, 0);
        int x0 = Clip(MathF.Floor(_x0) - margin, _width), x1 = Clip(MathF.Ceiling(_x1) + margin, _width);
        int top = Clip(MathF.Floor(_y0) - margin, _height), bottom = Clip(MathF.Ceiling(_y1) + margin, _height);
        if (x1 <= x0 || bottom <= top) return (0, 0, 0, 0);
        return (x0, _height - bottom, x1 - x0, bottom - top);
    }

    private static int Clip(float v, int size) => (int)Math.Clamp(v, 0f, size);
}
