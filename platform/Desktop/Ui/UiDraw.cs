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
        if (UiAtlas.TryCorner(CornerKind.Fill, roundness * m * 0.5f, 0f, out var tile)) { Slices(r, tile, true, ToColor(color)); return; }
        int segments = Math.Clamp((int)(radius * 0.35f), 4, 12);
        Raylib.DrawRectangleRounded(Rect(r), roundness, segments, ToColor(color));
    }

    /// <summary>An outline with rounded corners, drawn outside the rectangle.</summary>
    public static void RoundedOutline(ScreenRect r, float radius, float thickness, Vector4 color)
    {
        if (r.Width <= 0f || r.Height <= 0f || thickness <= 0f || color.W <= 0.002f) return;
        float m = MathF.Min(r.Width, r.Height);
        float roundness = Math.Clamp(2f * radius / m, 0f, 1f);
        if (UiAtlas.TryCorner(CornerKind.Ring, roundness * m * 0.5f, thickness, out var tile))
        {
            Slices(r.Inflate(thickness), tile, false, ToColor(color));
            return;
        }
        int segments = Math.Clamp((int)(radius * 0.35f), 4, 12);
        Raylib.DrawRectangleRoundedLinesEx(Rect(r), roundness, segments, thickness, ToColor(color));
    }

    /// <summary>A soft drop shadow under a rounded shape: a few widening, fading layers, baked into one.</summary>
    public static void Shadow(ScreenRect r, float radius, float offsetY, float spread, float alpha)
    {
        if (alpha <= 0.002f || r.Width <= 0f || r.Height <= 0f) return;
        var at = new ScreenRect(r.X, r.Y + offsetY, r.Width, r.Height);
        float baseRadius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        if (spread > 0f && UiAtlas.TryCorner(CornerKind.Shadow, baseRadius, spread, out var tile))
        {
            Slices(at.Inflate(spread), tile, true, ToColor(new Vector4(0f, 0f, 0f, CornerTiles.ShadowCore(alpha))));
            return;
        }
        for (int i = CornerTiles.ShadowLayers; i >= 1; i--)
        {
            float grow = spread * i / CornerTiles.ShadowLayers;
            Rounded(at.Inflate(grow), radius + grow, new Vector4(0f, 0f, 0f, CornerTiles.ShadowLayerAlpha(alpha, i)));
        }
    }

    /// <summary>A filled circle.</summary>
    public static void Circle(Vector2 c, float radius, Vector4 color)
    {
        if (radius <= 0f || color.W <= 0.002f) return;
        if (UiAtlas.TryCorner(CornerKind.Fill, radius, 0f, out var tile))
        {
            Slices(new ScreenRect(c.X - radius, c.Y - radius, 2f * radius, 2f * radius), tile, true, ToColor(color));
            return;
        }
        Raylib.DrawCircleV(c, radius, ToColor(color));
    }

    /// <summary>A soft shadow under a circle.</summary>
    public static void CircleShadow(Vector2 c, float radius, float offsetY, float spread, float alpha) =>
        Shadow(new ScreenRect(c.X - radius, c.Y - radius, 2f * radius, 2f * radius), radius, offsetY, spread, alpha);

    /// <summary>
    /// A rounded body over its soft shadow (as <see cref="Shadow"/> then <see cref="Rounded"/>). Where the shadow's
    /// solid middle lies under the body's, the two are drawn as one layer of the colour they make together, so
    /// those pixels are filled once instead of twice.
    /// </summary>
    public static void ShadowedRounded(ScreenRect r, float radius, Vector4 body, float offsetY, float spread, float shadowAlpha)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        float m = MathF.Min(r.Width, r.Height);
        float baseRadius = Math.Clamp(radius, 0f, m * 0.5f);
        var at = new ScreenRect(r.X, r.Y + offsetY, r.Width, r.Height).Inflate(spread);
        if (shadowAlpha <= 0.002f || spread <= 0f || body.W <= 0.002f || 2f * baseRadius / m <= 0.001f
            || !UiAtlas.TryCorner(CornerKind.Shadow, baseRadius, spread, out var shadowTile)
            || !UiAtlas.TryCorner(CornerKind.Fill, baseRadius, 0f, out var bodyTile))
        {
            Shadow(r, radius, offsetY, spread, shadowAlpha);
            Rounded(r, radius, body);
            return;
        }
        // Each shape's middle: what is left inside its four corner quads.
        float cs = MathF.Min(shadowTile.Side, MathF.Min(at.Width, at.Height) * 0.5f);
        float cb = MathF.Min(bodyTile.Side, m * 0.5f);
        var both = new ScreenRect(at.X + cs, at.Y + cs, at.Width - 2f * cs, at.Height - 2f * cs)
            .Intersect(new ScreenRect(r.X + cb, r.Y + cb, r.Width - 2f * cb, r.Height - 2f * cb));
        float core = CornerTiles.ShadowCore(shadowAlpha);
        var shadow = ToColor(new Vector4(0f, 0f, 0f, core));
        if (both.Width <= 0f || both.Height <= 0f)
        {
            Slices(at, shadowTile, true, shadow);
            Slices(r, bodyTile, true, ToColor(body));
            return;
        }
        // Body (colour b, alpha a) over black at alpha s is one layer of alpha 1 - (1 - s)(1 - a) and colour b a / that.
        float a = Math.Clamp(body.W, 0f, 1f);
        float s8 = shadow.A / 255f, a8 = MathF.Round(a * 255f) / 255f;
        float joint = 1f - (1f - s8) * (1f - a8);
        var mixed = new Vector4(body.X * a8 / joint, body.Y * a8 / joint, body.Z * a8 / joint, joint);
        Slices(at, shadowTile, true, shadow, both);
        Slices(r, bodyTile, true, ToColor(body), both);
        FlatQuad(both, ToColor(mixed));
    }

    // A rectangle from the atlas's white texel, batched with the baked shapes.
    private static void FlatQuad(ScreenRect q, Color color)
    {
        var (wu, wv) = UiAtlas.WhiteUv;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(UiAtlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Quad(q.X, q.Y, q.Right, q.Bottom, wu, wv, wu, wv);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A rounded shape from a baked corner: the four corners (the tile, mirrored), the straight edges between them
    // (the tile's last row or column stretched), and the middle from the white texel; all quads of one texture,
    // so they batch with each other and with raylib's shapes drawn from the same atlas.
    private static void Slices(ScreenRect o, UiAtlas.Tile t, bool middle, Color color) => Slices(o, t, middle, color, default);

    // As above, the middle left open over a hole (inside the middle) that the caller fills itself.
    private static void Slices(ScreenRect o, UiAtlas.Tile t, bool middle, Color color, ScreenRect hole)
    {
        float c = MathF.Min(t.Side, MathF.Min(o.Width, o.Height) * 0.5f);
        if (c <= 0f) return;
        float x0 = o.X, x1 = o.X + c, x2 = o.Right - c, x3 = o.Right;
        float y0 = o.Y, y1 = o.Y + c, y2 = o.Bottom - c, y3 = o.Bottom;
        const float k = 1f / UiAtlas.Texels;
        float u0 = t.X * k, uc = (t.X + c) * k, ue = (t.X + t.Side - 0.5f) * k;
        float v0 = t.Y * k, vc = (t.Y + c) * k, ve = (t.Y + t.Side - 0.5f) * k;
        bool wide = x2 > x1 + 0.01f, tall = y2 > y1 + 0.01f;
        Rlgl.CheckRenderBatchLimit(36);
        Rlgl.SetTexture(UiAtlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Quad(x0, y0, x1, y1, u0, v0, uc, vc);
        Quad(x2, y0, x3, y1, uc, v0, u0, vc);
        Quad(x0, y2, x1, y3, u0, vc, uc, v0);
        Quad(x2, y2, x3, y3, uc, vc, u0, v0);
        if (wide)
        {
            Quad(x1, y0, x2, y1, ue, v0, ue, vc);
            Quad(x1, y2, x2, y3, ue, vc, ue, v0);
        }
        if (tall)
        {
            Quad(x0, y1, x1, y2, u0, ve, uc, ve);
            Quad(x2, y1, x3, y2, uc, ve, u0, ve);
        }
        if (middle && wide && tall)
        {
            var (wu, wv) = UiAtlas.WhiteUv;
            if (hole.Width > 0f && hole.Height > 0f)
            {
                float hx0 = Math.Clamp(hole.X, x1, x2), hx1 = Math.Clamp(hole.Right, x1, x2);
                float hy0 = Math.Clamp(hole.Y, y1, y2), hy1 = Math.Clamp(hole.Bottom, y1, y2);
                if (hy0 > y1) Quad(x1, y1, x2, hy0, wu, wv, wu, wv);
                if (hy1 < y2) Quad(x1, hy1, x2, y2, wu, wv, wu, wv);
                if (hx0 > x1) Quad(x1, hy0, hx0, hy1, wu, wv, wu, wv);
                if (hx1 < x2) Quad(hx1, hy0, x2, hy1, wu, wv, wu, wv);
            }
            else Quad(x1, y1, x2, y2, wu, wv, wu, wv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // (u0, v0) lands on (x0, y0) and (u1, v1) on (x1, y1); raylib's quad order.
    private static void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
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
