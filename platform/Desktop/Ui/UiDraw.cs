using System.Numerics;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>Shape drawing for the UI: rounded panels with soft shadows, pills, circles, text placement.</summary>
internal static class UiDraw
{
    /// <summary>RGBA 0..1 to a Raylib colour.</summary>
    public static Color ToColor(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f));

    /// <summary>A colour with its red, green and blue scaled (darker below 1, lighter above).</summary>
    public static Vector4 Shade(Vector4 c, float f) => new(c.X * f, c.Y * f, c.Z * f, c.W);

    /// <summary>A colour mixed toward white.</summary>
    public static Vector4 Lighten(Vector4 c, float t) => new(c.X + (1f - c.X) * t, c.Y + (1f - c.Y) * t, c.Z + (1f - c.Z) * t, c.W);

    /// <summary>A colour with its alpha scaled.</summary>
    public static Vector4 Fade(Vector4 c, float a) => new(c.X, c.Y, c.Z, c.W * a);

    /// <summary>A colour with half its saturation taken out (disabled look).</summary>
    public static Vector4 Desaturate(Vector4 c, float t)
    {
        float g = c.X * 0.3f + c.Y * 0.59f + c.Z * 0.11f;
        return new Vector4(c.X + (g - c.X) * t, c.Y + (g - c.Y) * t, c.Z + (g - c.Z) * t, c.W);
    }

    public static Rectangle Rect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>A filled rectangle with corners of a radius in pixels.</summary>
    public static void Rounded(ScreenRect r, float radius, Vector4 color)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.W <= 0.002f) return;
        float m = MathF.Min(r.Width, r.Height);
        float roundness = m <= 0f ? 0f : Math.Clamp(2f * radius / m, 0f, 1f);
        if (roundness <= 0.001f) { Raylib.DrawRectangleRec(Rect(r), ToColor(color)); return; }
        int segments = Math.Clamp((int)(radius * 0.35f), 4, 12);
        Raylib.DrawRectangleRounded(Rect(r), roundness, segments, ToColor(color));
    }

    /// <summary>An outline with rounded corners.</summary>
    public static void RoundedOutline(ScreenRect r, float radius, float thickness, Vector4 color)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.W <= 0.002f) return;
        float m = MathF.Min(r.Width, r.Height);
        float roundness = Math.Clamp(2f * radius / m, 0f, 1f);
        int segments = Math.Clamp((int)(radius * 0.35f), 4, 12);
        Raylib.DrawRectangleRoundedLinesEx(Rect(r), roundness, segments, thickness, ToColor(color));
    }

    /// <summary>A soft drop shadow under a rounded shape: a few widening, fading layers.</summary>
    public static void Shadow(ScreenRect r, float radius, float offsetY, float spread, float alpha)
    {
        if (alpha <= 0.002f) return;
        const int Layers = 3;
        for (int i = Layers; i >= 1; i--)
        {
            float t = i / (float)Layers;
            var layer = new ScreenRect(r.X, r.Y + offsetY, r.Width, r.Height).Inflate(spread * t);
            Rounded(layer, radius + spread * t, new Vector4(0f, 0f, 0f, alpha * (1.2f - t) / Layers * 1.6f));
        }
    }

    /// <summary>A filled circle.</summary>
    public static void Circle(Vector2 c, float radius, Vector4 color)
    {
        if (radius <= 0f || color.W <= 0.002f) return;
        Raylib.DrawCircleV(c, radius, ToColor(color));
    }

    /// <summary>A soft shadow under a circle.</summary>
    public static void CircleShadow(Vector2 c, float radius, float offsetY, float spread, float alpha)
    {
        for (int i = 3; i >= 1; i--)
        {
            float t = i / 3f;
            Circle(c + new Vector2(0f, offsetY), radius + spread * t, new Vector4(0f, 0f, 0f, alpha * (1.2f - t) / 3f * 1.6f));
        }
    }

    /// <summary>A triangle in either winding (Raylib culls one of them).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>Draws plain text placed in a rectangle (no markup), with an optional soft shadow.</summary>
    public static void Text(ReadOnlySpan<char> text, ScreenRect r, float size, TextAlign align, Vector4 color, bool shadow)
    {
        if (text.IsEmpty || size <= 0.5f || color.W <= 0.002f) return;
        float w = UiFont.Measure(text, size);
        float x = align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.Right - w,
            _ => r.X + (r.Width - w) * 0.5f,
        };
        float y = r.Y + (r.Height - size) * 0.5f;
        if (shadow) UiFont.Draw(text, new Vector2(x, y + MathF.Max(1f, size * 0.06f)), size, ToColor(new Vector4(0f, 0f, 0f, color.W * 0.45f)));
        UiFont.Draw(text, new Vector2(x, y), size, ToColor(color));
    }
}
