using System.Numerics;
using System.Runtime.CompilerServices;
using static GunSim.Platform.Assets.Images.ShapeSdf;

namespace GunSim.Platform.Assets.Images;

/// <summary>
/// Particle and flash textures. The fiery ones are drawn for additive blending: black and clear
/// where there is no light, so they never darken what is behind them, with a white-hot core.
/// </summary>
internal static class EffectArt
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
    private static Vector4 Fire(float i)
    {
        // Soft exposure curve: faint gas still glows orange instead of vanishing into dull red.
        float e = 1f - MathF.Exp(-2.2f * MathF.Max(i, 0f));
        var c = Ramp(e, Heat);
        c.W = Saturate(e * 1.25f);
        return c;
    }

    /// <summary>The flash seen from the front: a hot core and an irregular star of flame jets.</summary>
    public static ImageData MuzzleFlashFront(string name)
    {
        const int S = 256;
        var rng = new ArtRng(ImageLibrary.SeedOf(name));
        uint seed = rng.Seed();
        int rays = rng.Int(6, 9);
        var angle = new float[rays];
        var length = new float[rays];
        var width = new float[rays];
        for (int k = 0; k < rays; k++)
        {
            angle[k] = (k + rng.Range(-0.25f, 0.25f)) * MathF.Tau / rays;
            length[k] = rng.Range(70f, 122f);
            width[k] = rng.Range(9f, 16f);
        }
        using var canvas = new PixelCanvas(S, S);
        var c = new Vector2(S / 2f);
        canvas.Write([MethodImpl(HotPath.Jit)] (x, y) =>
        {
            var d = new Vector2(x + 0.5f, y + 0.5f) - c;
            float r = d.Length();
            float theta = MathF.Atan2(d.Y, d.X);
            float i = 1.25f * MathF.Exp(-Sq(r / 20f)) + 0.4f * MathF.Exp(-Sq(r / 48f));
            for (int k = 0; k < rays; k++)
            {
                float delta = WrapAngle(theta - angle[k] + MathF.PI) - MathF.PI;
                // Far off a jet's axis its light is nil; skip the trigonometry there.
                if (MathF.Abs(delta) * r > 4f * width[k] + 8f || MathF.Abs(delta) > 1.2f) continue;
                float along = r * MathF.Cos(delta), across = r * MathF.Sin(delta);
                if (along <= 0f || along >= length[k]) continue;
                float u = along / length[k];
                float w = width[k] * (1f - 0.8f * u) + 1.5f;
                i += 0.95f * MathF.Exp(-Sq(across / w)) * MathF.Pow(1f - u, 1.3f);
            }
            // Turbulence breaks the jets into licks of flame.
            float turb = ImageNoise.Fbm(d.X * 0.045f, d.Y * 0.045f, seed, 4);
            i *= 0.8f + 0.45f * turb;
            i *= SmoothStep(S * 0.5f, S * 0.38f, r);
            return Fire(i);
        });
        return canvas.ToImage(name);
    }

    /// <summary>
    /// The flash seen from the side: a plume leaving the muzzle at the left edge and running to the
    /// right, for a quad along the barrel. Variants: 1 long and narrow, 2 with shock diamonds, 3 bushy.
    /// </summary>
    public static ImageData MuzzleFlash(string name, int variant)
    {
        const int W = 256, H = 128;
        var rng = new ArtRng(ImageLibrary.SeedOf(name));
        uint seed = rng.Seed();
        float length = variant switch { 1 => 240f, 2 => 220f, _ => 190f };
        float spread = variant switch { 1 => 20f, 2 => 24f, _ => 40f };
        float rough = variant switch { 1 => 0.35f, 2 => 0.3f, _ => 0.7f };
        float phase = rng.Range(0f, 1f);
        using var canvas = new PixelCanvas(W, H);
        canvas.Write([MethodImpl(HotPath.Jit)] (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f - H / 2f;
            float u = px / length;
            if (u >= 1f) return Vector4.Zero;
            // Plume radius: opens quickly at the muzzle, then tapers to a point.
            float env = MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(u, 0.55f)), 0.8f);
            float radius = 3f + spread * env;
            if (variant == 2) radius *= 0.72f + 0.28f * MathF.Cos((u * 3.2f + phase) * MathF.Tau); // Mach diamonds
            float warp = ImageNoise.Fbm(px * 0.02f, py * 0.05f, seed, 3);
            float across = MathF.Abs(py + warp * 10f * u) / radius;
            float i = MathF.Exp(-1.6f * across * across) * MathF.Pow(1f - u, 0.9f);
            float turb = ImageNoise.Fbm(px * 0.035f - 3f, py * 0.07f, seed + 11u, 4);
            i *= 1f - rough * 0.5f + rough * 0.9f * turb;
            // The hot core right at the muzzle.
            i += 1.2f * MathF.Exp(-Sq((px - 6f) / 34f) - Sq(py / 9f));
            i *= SmoothStep(0f, 3f, px) * SmoothStep(H / 2f, H / 2f - 10f, MathF.Abs(py));
            return Fire(i);
        });
        return canvas.ToImage(name);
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
