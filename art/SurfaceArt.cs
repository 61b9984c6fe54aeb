using System.Numerics;
using System.Runtime.CompilerServices;
using static GunSim.Platform.Assets.Images.ShapeSdf;

using GunSim.Platform.Assets;
using GunSim.Platform.Assets.Images;

namespace GunSim.Art;

/// <summary>
/// Surface textures for the range: bench, wall, floor, and neutral detail maps that materials tint
/// (brushed metal, polymer). All but the target tile seamlessly: every noise lattice wraps at the edge.
/// </summary>
internal static class SurfaceArt
{
    private const int Size = 512;

    /// <summary>Periodic fractal noise over a texture of <paramref name="size"/> pixels, <paramref name="cells"/> lattice cells across.</summary>
    [MethodImpl(HotPath.Inline)]
    private static float Tiled(float x, float y, uint seed, int octaves, int cellsX, int cellsY, int size = Size) =>
        ImageNoise.Fbm(x * cellsX / size, y * cellsY / size, seed, octaves, cellsX, cellsY);

    /// <summary>Four oiled planks running along the texture, with grain, knots of colour and butt joints.</summary>
    public static ImageData WoodBench(string name)
    {
        const int Planks = 4, PlankH = Size / Planks;
        var rng = new RandomService((int)(ImageLibrary.SeedOf(name)));
        uint seed = rng.NextUInt();
        var joint = new float[Planks];
        var tone = new float[Planks];
        for (int k = 0; k < Planks; k++)
        {
            // Away from the tile edge, where a joint would read as the seam of the repeat.
            joint[k] = rng.Range(0.1f * Size, 0.9f * Size);
            tone[k] = rng.Range(-0.08f, 0.08f);
        }
        (float, Vector4)[] ramp =
        [
            (0f, Hex(0x5A371D)), (0.35f, Hex(0x8A5A32)), (0.7f, Hex(0xB07A48)), (1f, Hex(0xC9955F)),
        ];
        // Broad layers on a coarse grid; each plank gets its own slice of noise by shifting its seed.
        var warps = new CoarseField[Planks];
        var patches = new CoarseField[Planks];
        for (int k = 0; k < Planks; k++)
        {
            uint ps = seed + (uint)k * 101u;
            warps[k] = new CoarseField(Size, 4, [MethodImpl(HotPath.Jit)] (x, y) => Tiled(x, y, ps, 3, 4, 8));
            patches[k] = new CoarseField(Size, 8, [MethodImpl(HotPath.Jit)] (x, y) => Tiled(x, y, ps + 13u, 2, 2, 4));
        }
        using var canvas = new PixelCanvas(Size, Size);
        canvas.Write([MethodImpl(HotPath.Jit)] (x, y) =>
        {
            int plank = y / PlankH;
            float py = y % PlankH;
            uint ps = seed + (uint)plank * 101u;
            // Grain: growth rings cut at a shallow angle, pulled around by slow noise.
            float warp = warps[plank].At(x, y);
            float rings = y * (0.07f + 0.015f * plank) + 3.2f * warp;
            float ring = 0.5f + 0.5f * MathF.Sin(rings * MathF.Tau * 0.5f);
            ring *= ring;
            ring *= ring; // narrow dark latewood lines between wide pale bands
            // Fine pores and streaks along the length.
            float streak = ImageNoise.Value(x * (8f / Size), y * (128f / Size), ps + 7u, 8, 128) - 0.5f;
            streak += 0.5f * (ImageNoise.Value(x * (16f / Size), y * (256f / Size), ps + 8u, 16, 256) - 0.5f);
            float patch = patches[plank].At(x, y);
            float t = 0.6f + 0.18f * patch + 0.22f * streak - 0.28f * ring + tone[plank];
            var c = Ramp(Saturate(t), ramp);
            // Plank seams and an end joint per plank: dark gaps with a soft worn bevel.
            float seam = MathF.Min(py, PlankH - 1 - py);
            float dx = MathF.Abs(x - joint[plank]);
            dx = MathF.Min(dx, Size - dx);
            float edge = MathF.Min(seam, dx);
            float gap = SmoothStep(2.5f, 0.5f, edge);
            float bevel = SmoothStep(6f, 2f, edge) * 0.18f;
            c *= 1f - bevel;
            c = Vector4.Lerp(c, Hex(0x24150A), gap * 0.85f);
            c.W = 1f;
            return c;
        });
        return canvas.ToImage(name);
    }

    /// <summary>Painted cinder blocks in running bond, with recessed mortar.</summary>
    public static ImageData RangeWall(string name)
    {
        const int BlockW = 128, BlockH = 64, Mortar = 3;
        uint seed = ImageLibrary.SeedOf(name);
        var blotches = new CoarseField(Size, 4, [MethodImpl(HotPath.Jit)] (x, y) => Tiled(x, y, seed, 3, 8, 8));
        using var canvas = new PixelCanvas(Size, Size);
        canvas.Write([MethodImpl(HotPath.Jit)] (x, y) =>
        {
            int row = y / BlockH;
            int bx = (x + (row % 2) * (BlockW / 2)) % BlockW;
            int by = y % BlockH;
            float edge = MathF.Min(MathF.Min(bx, BlockW - 1 - bx), MathF.Min(by, BlockH - 1 - by));
            float blotch = blotches.At(x, y);
            float pores = ImageNoise.Hash01(x, y, seed + 3u);
            // Sparse air pockets in the block face, softened so they read as dents, not dots.
            float pit = ImageNoise.Value(x * 0.125f, y * 0.125f, seed + 5u, 64, 64);
            var paint = Hex(0xCBC6B9);
            float shade = 0.92f + 0.07f * blotch - 0.12f * SmoothStep(0.82f, 0.95f, pit) - 0.035f * pores;
            // Blocks darken a touch towards the joints where the paint pooled.
            shade -= 0.08f * SmoothStep(8f, Mortar, edge);
            var c = paint * shade;
            if (edge < Mortar)
            {
                float m = 0.58f + 0.08f * (pores - 0.5f);
                c = Vector4.Lerp(Hex(0x8E8A80) * m / 0.58f, c, SmoothStep(Mortar - 1.5f, Mortar, edge));
            }
            c.W = 1f;
            return c;
        });
        return canvas.ToImage(name);
    }

    /// <summary>Trowelled concrete: broad cloudy tone, fine aggregate, pits and a saw-cut joint at the tile edge.</summary>
    public static ImageData FloorConcrete(string name)
    {
        uint seed = ImageLibrary.SeedOf(name);
        var clouds = new CoarseField(Size, 4, [MethodImpl(HotPath.Jit)] (x, y) =>
            0.06f * Tiled(x, y, seed, 4, 4, 4) - 0.06f * SmoothStep(0.25f, 0.6f, Tiled(x, y, seed + 4u, 3, 4, 4)));
        var mids = new CoarseField(Size, 2, [MethodImpl(HotPath.Jit)] (x, y) => Tiled(x, y, seed + 1u, 3, 32, 32));
        using var canvas = new PixelCanvas(Size, Size);
        canvas.Write([MethodImpl(HotPath.Jit)] (x, y) =>
        {
            float mid = mids.At(x, y);
            float grain = ImageNoise.Hash01(x, y, seed + 2u) - 0.5f;
            float pits = ImageNoise.Value(x * 0.1875f, y * 0.1875f, seed + 3u, 96, 96);
            float shade = 0.56f + clouds.At(x, y) + 0.03f * mid + 0.05f * grain;
            shade -= 0.1f * SmoothStep(0.88f, 0.97f, pits);
            float cut = MathF.Min(MathF.Min(x, Size - 1 - x), MathF.Min(y, Size - 1 - y));
            shade *= 1f - 0.45f * SmoothStep(2f, 0f, cut);
            var c = new Vector4(shade * 1.0f, shade * 0.99f, shade * 0.96f, 1f);
            return c;
        });
        return canvas.ToImage(name);
    }

    /// <summary>Neutral brushed steel: fine streaks along x; the material's colour tints it.</summary>
    public static ImageData MetalBrushed(string name)
    {
        const int S = 256;
        uint seed = ImageLibrary.SeedOf(name);
        using var canvas = new PixelCanvas(S, S);
        canvas.Write([MethodImpl(HotPath.Jit)] (x, y) =>
        {
            float fine = Tiled(x, y, seed, 3, 4, 256, S);
            float coarse = Tiled(x, y, seed + 1u, 3, 2, 32, S);
            float broad = Tiled(x, y, seed + 2u, 2, 2, 2, S);
            float v = 0.8f + 0.07f * fine + 0.05f * coarse + 0.04f * broad;
            return new Vector4(v, v, v * 1.01f, 1f);
        });
        return canvas.ToImage(name);
    }

    /// <summary>Neutral stippled polymer, the moulded grip texture of frames and stocks.</summary>
    public static ImageData PolymerGrain(string name)
    {
        const int S = 256;
        uint seed = ImageLibrary.SeedOf(name);
        using var canvas = new PixelCanvas(S, S);
        canvas.Write([MethodImpl(HotPath.Jit)] (x, y) =>
        {
            float stipple = Tiled(x, y, seed, 2, 64, 64, S);
            float bumps = stipple > 0.15f ? 0.06f : stipple < -0.25f ? -0.05f : 0f;
            float grain = ImageNoise.Hash01(x, y, seed + 1u) - 0.5f;
            float mottled = Tiled(x, y, seed + 2u, 3, 4, 4, S);
            float v = 0.8f + bumps + 0.04f * grain + 0.03f * mottled;
            return new Vector4(v, v, v, 1f);
        });
        return canvas.ToImage(name);
    }

    /// <summary>A bullseye target on cream paper: ten scoring rings, black centre, ring numbers.</summary>
    public static ImageData TargetPaper(string name)
    {
        uint seed = ImageLibrary.SeedOf(name);
        using var canvas = new PixelCanvas(Size, Size);
        var c = new Vector2(Size / 2f);
        const float Ring = 23f; // width of one scoring ring
        const float Black = Ring * 4f; // rings 7 to 10 sit on black
        var ink = Hex(0x141414);
        var paper = Hex(0xF0E9D6);
        // Paper, black centre and ring lines in one pass: every ring is a distance band around the centre.
        canvas.Write([MethodImpl(HotPath.Jit)] (x, y) =>
        {
            float fibre = Tiled(x, y, seed, 2, 32, 32) * 0.025f + (ImageNoise.Hash01(x, y, seed + 1u) - 0.5f) * 0.02f;
            float v = 0.93f + fibre;
            var c0 = new Vector4(v, v * 0.97f, v * 0.88f, 1f);
            float r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
            float black = Saturate(0.5f - (r - Black));
            var col = Vector4.Lerp(c0, ink, black);
            int k = (int)MathF.Round(r / Ring);
            if (k >= 1 && k <= 10)
            {
                float line = Saturate(1.6f - MathF.Abs(r - k * Ring));
                col = Vector4.Lerp(col, k * Ring < Black - 1f ? paper : ink, line);
            }
            col.W = 1f;
            return col;
        });
        canvas.Fill([MethodImpl(HotPath.Jit)] (p) => MathF.Abs(ShapeSdf.Circle(p, c, Ring * 0.5f)) - 0.8f, paper, 1f,
            Size / 2 - 16, Size / 2 - 16, Size / 2 + 16, Size / 2 + 16);

        // Ring numbers 1-8 left and right of centre, small strokes in the digit-sheet alphabet.
        for (int k = 1; k <= 8; k++)
        {
            int score = k;
            float mid = Ring * (10.5f - score);
            var color = mid < Black ? paper : ink;
            for (int side = -1; side <= 1; side += 2)
            {
                float cx = c.X + side * mid;
                var lines = DigitArt.Strokes(score, cx - 4.5f, 0f, c.Y - 7f, 9f, 14f);
                int x0 = (int)(cx - 10), x1 = (int)(cx + 10), y0 = (int)(c.Y - 12), y1 = (int)(c.Y + 12);
                canvas.Fill([MethodImpl(HotPath.Jit)] (p) => DigitArt.StrokeDistance(p, lines) - 1.3f, color, 1f, x0, y0, x1, y1);
            }
        }
        // Scoring cross at the bull and a frame line near the sheet's edge.
        canvas.Fill([MethodImpl(HotPath.Jit)] (p) => Union(Capsule(p, c - new Vector2(6f, 0f), c + new Vector2(6f, 0f), 0.8f),
            Capsule(p, c - new Vector2(0f, 6f), c + new Vector2(0f, 6f), 0.8f)), paper, 1f,
            Size / 2 - 10, Size / 2 - 10, Size / 2 + 10, Size / 2 + 10);
        canvas.Fill([MethodImpl(HotPath.Jit)] (p) => MathF.Abs(RoundRect(p, c, new Vector2(Size / 2f - 10f), 4f)) - 1f, Hex(0x3A3A3A, 0.6f));
        return canvas.ToImage(name);
    }

    /// <summary>A soft vertical sky-to-haze gradient for backdrops.</summary>
    public static ImageData SkyGradient(string name)
    {
        const int W = 64, H = 256;
        (float, Vector4)[] stops =
        [
            (0f, Hex(0x27406B)), (0.45f, Hex(0x6F8DB5)), (0.62f, Hex(0xC7D3DF)), (0.7f, Hex(0xB9B2A4)), (1f, Hex(0x6E675B)),
        ];
        using var canvas = new PixelCanvas(W, H);
        canvas.Write([MethodImpl(HotPath.Jit)] (x, y) => Ramp((y + 0.5f) / H, stops));
        return canvas.ToImage(name);
    }
}
