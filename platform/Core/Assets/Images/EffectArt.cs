using System.Numerics;
using System.Runtime.CompilerServices;
using static GunSim.Platform.Assets.Images.ShapeSdf;

namespace GunSim.Platform.Assets.Images;

/// <summary>
/// Generic particle textures. The fiery ones are drawn for additive blending: black and clear
/// where there is no light, so they never darken what is behind them, with a white-hot core.
/// </summary>
public static class EffectArt
{
    // Heat ramp of burning powder gas: dull red at the fringe, orange, yellow, white at the core.
    private static readonly (float, Vector4)[] Heat =
    [
        (0f, Rgba(0.35f, 0.05f, 0.01f)),
        (0.25f, Rgba(0.95f, 0.3f, 0.04f)),
        (0.5f, Rgba(1f, 0.62f, 0.16f)),
        (0.75f, Rgba(1f, 0.88f, 0.5f)),
        (1f, Rgba(1f, 0.98f, 0.9f)),
    ];

    /// <summary>Light of intensity i as an additive texel: colour from the heat ramp, alpha the intensity.</summary>
    [MethodImpl(HotPath.Inline)]
    public static Vector4 Fire(float i)
    {
        // Soft exposure curve: faint gas still glows orange instead of vanishing into dull red.
        float e = 1f - MathF.Exp(-2.2f * MathF.Max(i, 0f));
        var c = Ramp(e, Heat);
        c.W = Saturate(e * 1.25f);
        return c;
    }

    /// <summary>A soft, lumpy puff of grey smoke lit from above, for alpha blending.</summary>
    public static ImageData SmokePuff(string name)
    {
        const int S = 128;
        uint seed = ImageLibrary.SeedOf(name);
        using var canvas = new PixelCanvas(S, S);
        var c = new Vector2(S / 2f);
        canvas.Write([MethodImpl(HotPath.Jit)] (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float r = Vector2.Distance(p, c) / (S * 0.46f);
            float n = ImageNoise.Fbm(p.X * 0.04f, p.Y * 0.04f, seed, 5);
            float density = SmoothStep(1f, 0.1f, r + 0.35f * n);
            float light = 0.62f + 0.28f * (1f - p.Y / S) + 0.12f * ImageNoise.Fbm(p.X * 0.08f, p.Y * 0.08f, seed + 5u, 3);
            return new Vector4(0.78f * light, 0.77f * light, 0.75f * light, MathF.Pow(density, 0.8f) * 0.9f);
        });
        return canvas.ToImage(name);
    }

    /// <summary>A glowing spark: a bright point with a short streak, for additive blending.</summary>
    public static ImageData Spark(string name)
    {
        const int S = 64;
        using var canvas = new PixelCanvas(S, S);
        canvas.Write([MethodImpl(HotPath.Jit)] (x, y) =>
        {
            float dx = x + 0.5f - S / 2f, dy = y + 0.5f - S / 2f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float i = 1.2f * MathF.Exp(-Sq(r / 4f))
                + 0.8f * MathF.Exp(-Sq(dx / 20f) - Sq(dy / 1.8f))
                + 0.35f * MathF.Exp(-Sq(dx / 1.6f) - Sq(dy / 10f))
                + 0.25f * MathF.Exp(-Sq(r / 12f));
            i *= SmoothStep(S * 0.5f, S * 0.4f, r);
            i = Saturate(i);
            var c = Vector4.Lerp(Rgba(1f, 0.7f, 0.3f), Rgba(1f, 1f, 0.92f), SmoothStep(0.3f, 1f, i));
            c.W = i;
            return c;
        });
        return canvas.ToImage(name);
    }

    /// <summary>A white radial glow (tint it), fading to nothing at the edge.</summary>
    public static ImageData Glow(string name)
    {
        const int S = 128;
        using var canvas = new PixelCanvas(S, S);
        canvas.Write([MethodImpl(HotPath.Jit)] (x, y) =>
        {
            float r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(S / 2f)) / (S / 2f);
            float i = 0.75f * MathF.Exp(-Sq(r / 0.3f)) + 0.25f * Sq(Saturate(1f - r));
            i *= SmoothStep(1f, 0.9f, r);
            return new Vector4(1f, 1f, 1f, Saturate(i));
        });
        return canvas.ToImage(name);
    }

    /// <summary>A billowing ball of burning fuel for the flame stream, for additive blending.</summary>
    public static ImageData Flame(string name)
    {
        const int S = 128;
        uint seed = ImageLibrary.SeedOf(name);
        using var canvas = new PixelCanvas(S, S);
        var c = new Vector2(S / 2f);
        canvas.Write([MethodImpl(HotPath.Jit)] (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float r = Vector2.Distance(p, c) / (S * 0.47f);
            float n = ImageNoise.Fbm(p.X * 0.035f, p.Y * 0.035f, seed, 5);
            float body = SmoothStep(1f, 0.1f, r + 0.35f * n);
            float i = body * (0.75f + 0.4f * ImageNoise.Fbm(p.X * 0.07f, p.Y * 0.07f, seed + 3u, 3));
            i *= SmoothStep(1f, 0.85f, r);
            return Fire(i * 1.1f);
        });
        return canvas.ToImage(name);
    }
}
