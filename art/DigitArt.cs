using System.Numerics;
using System.Runtime.CompilerServices;
using static GunSim.Platform.Assets.Images.ShapeSdf;

using GunSim.Platform.Assets;
using GunSim.Platform.Assets.Images;

namespace GunSim.Art;

/// <summary>The look of a digit sheet.</summary>
internal enum DigitStyle
{
    Military,
    Led,
    Brass,
    Neon,
    Clean,
}

/// <summary>
/// Digit sprite sheets: ten cells in a row, sprite i showing digit i, so a label's inline
/// sprite markup spells numbers in the sheet's theme.
/// </summary>
internal static class DigitArt
{
    public const int CellWidth = 64;
    public const int CellHeight = 96;

    // Glyph box inside a cell, in pixels: strokes run along its edges, so it is inset by the widest stroke.
    private const float BoxX = 15f, BoxY = 16f, BoxW = 34f, BoxH = 64f;

    // Distance from every pixel of a cell to its digit's centre lines. The stroked styles all share
    // this one field (only their stroke widths differ), so the polyline maths runs once, not per sheet.
    private static readonly Lazy<float[][]> Fields = new(MakeFields, LazyThreadSafetyMode.ExecutionAndPublication);

    [MethodImpl(HotPath.Jit)]
    private static float[][] MakeFields()
    {
        var fields = new float[10][];
        for (int d = 0; d < 10; d++)
        {
            var lines = Strokes(d, 0f);
            var f = new float[CellWidth * CellHeight];
            for (int y = 0; y < CellHeight; y++)
                for (int x = 0; x < CellWidth; x++)
                    f[y * CellWidth + x] = StrokeDistance(new Vector2(x + 0.5f, y + 0.5f), lines);
            fields[d] = f;
        }
        return fields;
    }

    /// <summary>Centre-line distance of digit d's cell at pixel p (sheet coordinates), clamped to the cell.</summary>
    [MethodImpl(HotPath.Inline)]
    private static float Field(float[] f, int cellX0, Vector2 p)
    {
        int x = Math.Clamp((int)p.X - cellX0, 0, CellWidth - 1);
        int y = Math.Clamp((int)p.Y, 0, CellHeight - 1);
        return f[y * CellWidth + x];
    }

    public static ImageData Draw(string name, DigitStyle style)
    {
        using var canvas = new PixelCanvas(CellWidth * 10, CellHeight);
        var strokes = style == DigitStyle.Led ? [] : Fields.Value;

        switch (style)
        {
            case DigitStyle.Led: PaintLed(canvas); break;
            case DigitStyle.Military: PaintMilitary(canvas, strokes, ImageLibrary.SeedOf(name)); break;
            case DigitStyle.Brass: PaintBrass(canvas, strokes); break;
            case DigitStyle.Neon: PaintNeon(canvas, strokes); break;
            default: PaintClean(canvas, strokes); break;
        }

        var img = canvas.ToImage(name);
        for (int d = 0; d < 10; d++) img.Sprites.Add(new SpriteRect(d * CellWidth, 0, CellWidth, CellHeight));
        return img;
    }

    /// <summary>Distance from p to the centre lines of one digit.</summary>
    [MethodImpl(HotPath.Jit)]
    public static float StrokeDistance(Vector2 p, Vector2[][] lines)
    {
        float d = float.MaxValue;
        foreach (var line in lines) d = MathF.Min(d, Polyline(p, line));
        return d;
    }

    /// <summary>
    /// The centre lines of a digit as polylines in pixels, for a glyph box at the cell starting at
    /// <paramref name="originX"/>. Drawn in a unit box (y down), then scaled, so ellipses stay even.
    /// </summary>
    public static Vector2[][] Strokes(int digit, float originX, float boxX = BoxX, float boxY = BoxY,
        float boxW = BoxW, float boxH = BoxH)
    {
        var unit = UnitStrokes(digit);
        var result = new Vector2[unit.Count][];
        for (int s = 0; s < unit.Count; s++)
        {
            var src = unit[s];
            var dst = new Vector2[src.Count];
            for (int i = 0; i < src.Count; i++)
                dst[i] = new Vector2(originX + boxX + src[i].X * boxW, boxY + src[i].Y * boxH);
            result[s] = dst;
        }
        return result;
    }

    private static List<List<Vector2>> UnitStrokes(int digit)
    {
        var s = new List<List<Vector2>>();
        switch (digit)
        {
            case 0:
            {
                var o = Arc(new(0.5f, 0.27f), 0.5f, 0.27f, 180f, 360f);
                o.AddRange(Arc(new(0.5f, 0.73f), 0.5f, 0.27f, 0f, 180f));
                o.Add(o[0]);
                s.Add(o);
                break;
            }
            case 1:
                s.Add([new(0.18f, 0.2f), new(0.62f, 0f), new(0.62f, 1f)]);
                break;
            case 2:
            {
                var o = Arc(new(0.5f, 0.27f), 0.48f, 0.27f, 195f, 385f);
                o.Add(new(0f, 1f));
                o.Add(new(1f, 1f));
                s.Add(o);
                break;
            }
            case 3:
            {
                s.Add(Arc(new(0.5f, 0.245f), 0.44f, 0.245f, 200f, 450f));
                s.Add(Arc(new(0.5f, 0.73f), 0.5f, 0.27f, 270f, 520f));
                break;
            }
            case 4:
                s.Add([new(0.74f, 1f), new(0.74f, 0f), new(0f, 0.7f), new(1f, 0.7f)]);
                break;
            case 5:
            {
                var o = new List<Vector2> { new(0.94f, 0f), new(0.12f, 0f), new(0.07f, 0.46f) };
                o.AddRange(Arc(new(0.5f, 0.67f), 0.5f, 0.33f, 228f, 510f));
                s.Add(o);
                break;
            }
            case 6:
                s.Add(Arc(new(0.98f, 0.67f), 0.96f, 0.67f, 180f, 258f));
                s.Add(Ellipse(new(0.5f, 0.67f), 0.5f, 0.33f));
                break;
            case 7:
                s.Add([new(0f, 0f), new(1f, 0f), new(0.36f, 1f)]);
                break;
            case 8:
                s.Add(Ellipse(new(0.5f, 0.235f), 0.43f, 0.235f));
                s.Add(Ellipse(new(0.5f, 0.73f), 0.5f, 0.27f));
                break;
            default:
                foreach (var line in UnitStrokes(6))
                {
                    // A nine is a six turned half round.
                    for (int i = 0; i < line.Count; i++) line[i] = new Vector2(1f, 1f) - line[i];
                    s.Add(line);
                }
                break;
        }
        return s;
    }

    /// <summary>Points along an ellipse arc; angles in degrees, 0 = +x, 90 = down.</summary>
    private static List<Vector2> Arc(Vector2 c, float rx, float ry, float fromDeg, float toDeg)
    {
        int steps = Math.Max(4, (int)(MathF.Abs(toDeg - fromDeg) / 10f));
        var pts = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * (MathF.PI / 180f);
            pts.Add(new Vector2(c.X + rx * MathF.Cos(a), c.Y + ry * MathF.Sin(a)));
        }
        return pts;
    }

    private static List<Vector2> Ellipse(Vector2 c, float rx, float ry) => Arc(c, rx, ry, 0f, 360f);

    private static (int X0, int X1) CellSpan(int d) => (d * CellWidth, (d + 1) * CellWidth);

    // ---- styles ----

    [MethodImpl(HotPath.Jit)]
    private static void PaintClean(PixelCanvas canvas, float[][] strokes)
    {
        const float Half = 5.2f;
        using var shape = new PixelCanvas(canvas.Width, canvas.Height);
        for (int d = 0; d < 10; d++)
        {
            var field = strokes[d];
            var (x0, x1) = CellSpan(d);
            shape.Fill([MethodImpl(HotPath.Jit)] (p) => Field(field, x0, p) - Half, Rgba(1f, 1f, 1f), 1f, x0, 0, x1, CellHeight);
        }
        // Soft drop shadow keeps white digits legible on light backgrounds too.
        using var shadow = shape.Silhouette(Rgba(0f, 0f, 0f, 0.55f));
        shadow.Blur(2.2f);
        canvas.DrawOver(shadow, 1, 3, Vector4.One);
        // Faint cool tint towards the bottom gives the face some depth.
        for (int i = 0; i < shape.Count; i++)
        {
            float y = (i / shape.Width) / (float)CellHeight;
            float shade = 1f - 0.12f * SmoothStep(0.3f, 0.85f, y);
            var c = shape.Px[i];
            shape.Px[i] = new Vector4(c.X * shade, c.Y * shade, c.Z * (shade + 0.05f * (1f - shade)), c.W);
        }
        canvas.DrawOver(shape, 0, 0, Vector4.One);
    }

    private static void PaintMilitary(PixelCanvas canvas, float[][] strokes, uint seed)
    {
        const float Half = 6.6f;
        var paint = Hex(0xE4D7A2);
        using var shape = new PixelCanvas(canvas.Width, canvas.Height);
        for (int d = 0; d < 10; d++)
        {
            var field = strokes[d];
            var (x0, x1) = CellSpan(d);
            float cx = x0 + BoxX + BoxW * 0.5f;
            bool bridged = d is not (1 or 4 or 7);
            [MethodImpl(HotPath.Jit)]
            float StencilSdf(Vector2 p)
            {
                // Squarer strokes: blend the round distance with a blocky one.
                float dist = Field(field, x0, p) - Half;
                // Stencil bridges: the plate keeps a narrow strip so closed loops do not fall out.
                if (bridged) dist = Subtract(dist, MathF.Abs(p.X - cx) - 2.2f);
                return dist;
            }
            shape.Fill(StencilSdf, [MethodImpl(HotPath.Jit)] (p, dist) =>
            {
                // Sprayed paint: slightly uneven, worn through in specks near the edges.
                float n = ImageNoise.Fbm(p.X * 0.12f, p.Y * 0.12f, seed, 3);
                float speck = ImageNoise.Value(p.X * 0.6f, p.Y * 0.6f, seed + 7u);
                float wear = SmoothStep(-3.5f, 0f, dist) * 0.6f + 0.25f;
                float a = speck > 1f - wear * 0.12f ? 0.45f : 1f;
                float shade = 0.88f + 0.12f * n;
                return new Vector4(paint.X * shade, paint.Y * shade, paint.Z * shade, a);
            }, 1f, x0, 0, x1, CellHeight);
        }
        using var shadow = shape.Silhouette(Rgba(0.05f, 0.06f, 0.03f, 0.65f));
        shadow.Blur(1.5f);
        canvas.DrawOver(shadow, 1, 2, Vector4.One);
        canvas.DrawOver(shape, 0, 0, Vector4.One);
    }

    private static void PaintBrass(PixelCanvas canvas, float[][] strokes)
    {
        const float Half = 6.2f;
        (float, Vector4)[] stops =
        [
            (0f, Hex(0xFFF0B8)), (0.35f, Hex(0xE2B85A)), (0.55f, Hex(0x9C6B22)), (0.7f, Hex(0xC8943C)), (1f, Hex(0xF3D27A)),
        ];
        using var shape = new PixelCanvas(canvas.Width, canvas.Height);
        for (int d = 0; d < 10; d++)
        {
            var field = strokes[d];
            var (x0, x1) = CellSpan(d);
            [MethodImpl(HotPath.Jit)]
            float Sdf(Vector2 p) => Field(field, x0, p) - Half;
            shape.Fill(Sdf, [MethodImpl(HotPath.Jit)] (p, dist) =>
            {
                // Bevel: the slope of the distance field tilts the face towards or away from a top-left light.
                float gx = Sdf(p + new Vector2(1f, 0f)) - Sdf(p - new Vector2(1f, 0f));
                float gy = Sdf(p + new Vector2(0f, 1f)) - Sdf(p - new Vector2(0f, 1f));
                float bevel = SmoothStep(-3.2f, -0.3f, dist);
                float light = (gx * 0.55f + gy * 0.85f) * 0.5f * bevel; // gradient points outward
                float t = (p.Y - BoxY) / BoxH;
                var c = Ramp(t, stops);
                c *= 1f - 0.55f * MathF.Max(light, 0f);
                c += new Vector4(0.45f, 0.4f, 0.3f, 0f) * MathF.Max(-light, 0f);
                // Engraved rim: a dark line right at the edge.
                float rim = SmoothStep(-1.8f, -0.2f, dist);
                c = Vector4.Lerp(c, Hex(0x4A300C), rim * 0.7f);
                c.W = 1f;
                return Vector4.Min(c, Vector4.One);
            }, 1f, x0, 0, x1, CellHeight);
        }
        using var shadow = shape.Silhouette(Rgba(0.08f, 0.04f, 0f, 0.7f));
        shadow.Blur(2f);
        canvas.DrawOver(shadow, 2, 3, Vector4.One);
        canvas.DrawOver(shape, 0, 0, Vector4.One);
    }

    [MethodImpl(HotPath.Jit)]
    private static void PaintNeon(PixelCanvas canvas, float[][] strokes)
    {
        const float Half = 3.4f;
        var tube = Hex(0x2FE6FF);
        using var glow = new PixelCanvas(canvas.Width, canvas.Height);
        using var core = new PixelCanvas(canvas.Width, canvas.Height);
        for (int d = 0; d < 10; d++)
        {
            var field = strokes[d];
            var (x0, x1) = CellSpan(d);
            glow.Fill([MethodImpl(HotPath.Jit)] (p) => Field(field, x0, p) - Half - 1.5f, tube, 1f, x0, 0, x1, CellHeight);
            core.Fill([MethodImpl(HotPath.Jit)] (p) => Field(field, x0, p) - Half, [MethodImpl(HotPath.Jit)] (p, dist) =>
            {
                // Hot white centre of the tube fading to its colour at the glass.
                float u = Saturate(-dist / Half);
                return Vector4.Lerp(tube, Rgba(0.92f, 1f, 1f), u * u);
            }, 1f, x0, 0, x1, CellHeight);
        }
        using var wide = new PixelCanvas(canvas.Width, canvas.Height);
        Array.Copy(glow.Px, wide.Px, glow.Count);
        glow.Blur(3f);
        wide.Blur(9f);
        // Halo: bright close to the tube, then a wide haze; both fully inside the cell.
        for (int i = 0; i < canvas.Count; i++)
            canvas.Px[i] = Vector4.Min(glow.Px[i] * 0.9f + wide.Px[i] * 0.9f, Vector4.One);
        canvas.DrawOver(core, 0, 0, Vector4.One);
    }

    // Seven segments: a top, b top right, c bottom right, d bottom, e bottom left, f top left, g middle.
    private static readonly byte[] SegmentMasks = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];

    [MethodImpl(HotPath.Jit)]
    private static void PaintLed(PixelCanvas canvas)
    {
        var lit = Hex(0xFF3A1E);
        using var glow = new PixelCanvas(canvas.Width, canvas.Height);
        using var face = new PixelCanvas(canvas.Width, canvas.Height);
        const float W = 36f, H = 66f, T = 4.2f, Gap = 1.3f;
        for (int d = 0; d < 10; d++)
        {
            var (x0, x1) = CellSpan(d);
            float left = x0 + (CellWidth - W) * 0.5f, top = (CellHeight - H) * 0.5f;
            byte mask = SegmentMasks[d];
            for (int seg = 0; seg < 7; seg++)
            {
                bool on = (mask & (1 << seg)) != 0;
                Vector2 a, b;
                switch (seg)
                {
                    case 0: a = new(left, top); b = new(left + W, top); break;
                    case 1: a = new(left + W, top); b = new(left + W, top + H / 2f); break;
                    case 2: a = new(left + W, top + H / 2f); b = new(left + W, top + H); break;
                    case 3: a = new(left, top + H); b = new(left + W, top + H); break;
                    case 4: a = new(left, top + H / 2f); b = new(left, top + H); break;
                    case 5: a = new(left, top); b = new(left, top + H / 2f); break;
                    default: a = new(left, top + H / 2f); b = new(left + W, top + H / 2f); break;
                }
                float midY = top + H * 0.5f;
                [MethodImpl(HotPath.Jit)]
                float Sdf(Vector2 p)
                {
                    // Italic lean: the display is sheared a little, as real segment displays are.
                    var q = new Vector2(p.X + (p.Y - midY) * 0.1f, p.Y);
                    return Segment(q, a, b, T, Gap);
                }
                int sx0 = (int)(MathF.Min(a.X, b.X) - T - 8f), sx1 = (int)(MathF.Max(a.X, b.X) + T + 8f);
                int sy0 = (int)(MathF.Min(a.Y, b.Y) - T - 2f), sy1 = (int)(MathF.Max(a.Y, b.Y) + T + 2f);
                if (on)
                {
                    face.Fill(Sdf, [MethodImpl(HotPath.Jit)] (p, dist) => Vector4.Lerp(lit, Rgba(1f, 0.85f, 0.7f), Saturate(-dist / T) * 0.8f),
                        1f, sx0, sy0, sx1, sy1);
                    glow.Fill(Sdf, lit, 1f, sx0, sy0, sx1, sy1);
                }
                else
                {
                    // Unlit segments stay faintly visible, like a real display's dark glass.
                    face.Fill(Sdf, Rgba(0.55f, 0.12f, 0.08f, 0.16f), 1f, sx0, sy0, sx1, sy1);
                }
            }
        }
        glow.Blur(4f);
        for (int i = 0; i < canvas.Count; i++) canvas.Px[i] = Vector4.Min(glow.Px[i] * 0.8f, Vector4.One);
        canvas.DrawOver(face, 0, 0, Vector4.One);
    }

    /// <summary>A display segment from a to b: a bar with pointed ends, shortened by a gap at each end.</summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfThick, float gap)
    {
        Vector2 c = (a + b) * 0.5f;
        Vector2 axis = Vector2.Normalize(b - a);
        Vector2 q = p - c;
        float along = MathF.Abs(Vector2.Dot(q, axis));
        float across = MathF.Abs(axis.X * q.Y - axis.Y * q.X);
        float halfLen = (b - a).Length() * 0.5f - gap;
        return MathF.Max(across - halfThick, along + across - halfLen);
    }
}
