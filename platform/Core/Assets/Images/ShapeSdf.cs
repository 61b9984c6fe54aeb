using System.Numerics;
using System.Runtime.CompilerServices;

namespace GunSim.Platform.Assets.Images;

/// <summary>Signed distance functions (negative inside) and the little maths the image painters share.</summary>
public static class ShapeSdf
{
    [MethodImpl(HotPath.Inline)]
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>Axis-aligned rectangle with rounded corners; <paramref name="half"/> is half its size.</summary>
    [MethodImpl(HotPath.Inline)]
    public static float RoundRect(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>Rectangle turned by <paramref name="angle"/> radians about its centre.</summary>
    [MethodImpl(HotPath.Inline)]
    public static float OrientedBox(Vector2 p, Vector2 c, Vector2 half, float angle, float r = 0f)
    {
        Vector2 q = Rotate(p - c, -angle);
        return RoundRect(q, Vector2.Zero, half, r);
    }

    /// <summary>Unsigned distance to the segment a–b.</summary>
    [MethodImpl(HotPath.Inline)]
    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-12f), 0f, 1f);
        return (pa - ba * h).Length();
    }

    /// <summary>A line of width 2r with round caps.</summary>
    [MethodImpl(HotPath.Inline)]
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r) => Segment(p, a, b) - r;

    /// <summary>Unsigned distance to a polyline through the points.</summary>
    [MethodImpl(HotPath.Jit)]
    public static float Polyline(Vector2 p, ReadOnlySpan<Vector2> pts, bool closed = false)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < pts.Length; i++) d = MathF.Min(d, Segment(p, pts[i], pts[i + 1]));
        if (closed && pts.Length > 2) d = MathF.Min(d, Segment(p, pts[^1], pts[0]));
        return d;
    }

    /// <summary>Signed distance to a simple polygon (either winding).</summary>
    [MethodImpl(HotPath.Jit)]
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i];
            Vector2 w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>
    /// Unsigned distance to a circular arc starting at <paramref name="start"/> radians and sweeping
    /// <paramref name="sweep"/> radians with increasing angle (clockwise on screen, since y points down).
    /// </summary>
    [MethodImpl(HotPath.Inline)]
    public static float Arc(Vector2 p, Vector2 c, float r, float start, float sweep)
    {
        Vector2 d = p - c;
        if (sweep >= MathF.Tau - 1e-4f) return MathF.Abs(d.Length() - r);
        float t = WrapAngle(MathF.Atan2(d.Y, d.X) - start);
        if (t <= sweep) return MathF.Abs(d.Length() - r);
        Vector2 a = c + r * new Vector2(MathF.Cos(start), MathF.Sin(start));
        Vector2 b = c + r * new Vector2(MathF.Cos(start + sweep), MathF.Sin(start + sweep));
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b));
    }

    /// <summary>Angle folded into [0, 2π).</summary>
    [MethodImpl(HotPath.Inline)]
    public static float WrapAngle(float a)
    {
        a %= MathF.Tau;
        return a < 0f ? a + MathF.Tau : a;
    }

    [MethodImpl(HotPath.Inline)]
    public static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    [MethodImpl(HotPath.Inline)]
    public static float Union(float a, float b) => MathF.Min(a, b);

    [MethodImpl(HotPath.Inline)]
    public static float Subtract(float a, float cut) => MathF.Max(a, -cut);

    [MethodImpl(HotPath.Inline)]
    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>Union that melts the two shapes together over about <paramref name="k"/> pixels.</summary>
    [MethodImpl(HotPath.Inline)]
    public static float SmoothUnion(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return float.Lerp(b, a, h) - k * h * (1f - h);
    }

    [MethodImpl(HotPath.Inline)]
    public static float Saturate(float v) => Math.Clamp(v, 0f, 1f);

    [MethodImpl(HotPath.Inline)]
    public static float SmoothStep(float e0, float e1, float x)
    {
        float t = Saturate((x - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }

    [MethodImpl(HotPath.Inline)]
    public static float Sq(float v) => v * v;

    /// <summary>Colour from 0–1 components.</summary>
    [MethodImpl(HotPath.Inline)]
    public static Vector4 Rgba(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    /// <summary>Colour from a 0xRRGGBB literal.</summary>
    [MethodImpl(HotPath.Inline)]
    public static Vector4 Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    /// <summary>Piecewise-linear colour ramp; stops must be sorted by position.</summary>
    [MethodImpl(HotPath.Jit)]
    public static Vector4 Ramp(float t, ReadOnlySpan<(float At, Vector4 Color)> stops)
    {
        if (t <= stops[0].At) return stops[0].Color;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].At)
            {
                float u = (t - stops[i - 1].At) / (stops[i].At - stops[i - 1].At);
                return Vector4.Lerp(stops[i - 1].Color, stops[i].Color, u);
            }
        }
        return stops[^1].Color;
    }

    /// <summary>Linear gradient between two points (0 at a, 1 at b, clamped).</summary>
    [MethodImpl(HotPath.Inline)]
    public static float Linear(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        return Saturate(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab));
    }

    /// <summary>Radial gradient: 0 at the centre, 1 at radius r and beyond.</summary>
    [MethodImpl(HotPath.Inline)]
    public static float Radial(Vector2 p, Vector2 c, float r) => Saturate(Vector2.Distance(p, c) / r);
}
