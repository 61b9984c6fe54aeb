using System.Runtime.CompilerServices;
using System.Numerics;
using GunSim.Platform.Assets;
using GunSim.Platform.Assets.Images;
using static GunSim.Platform.Assets.Images.EffectArt;
using static GunSim.Platform.Assets.Images.ShapeSdf;

namespace GunSim.Art;

/// <summary>Muzzle-flash textures, drawn for additive blending like the platform's flame particles.</summary>
internal static class MuzzleFlashArt
{
    /// <summary>The flash seen from the front: a hot core and an irregular star of flame jets.</summary>
    public static ImageData MuzzleFlashFront(string name)
    {
        const int S = 256;
        var rng = new RandomService((int)(ImageLibrary.SeedOf(name)));
        uint seed = rng.NextUInt();
        int rays = rng.Range(6, 9);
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
        var rng = new RandomService((int)(ImageLibrary.SeedOf(name)));
        uint seed = rng.NextUInt();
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
}
