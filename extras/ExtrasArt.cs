using System.Numerics;
using GunSim.Platform.Assets.Images;

namespace GunSim.Extras;

/// <summary>The extras' own images and surfaces: the showcase's hue strip, the tread and the lamp shades.</summary>
public sealed class ExtrasArt : IAssetPack
{
    /// <inheritdoc/>
    public void Register()
    {
        ImageLibrary.Register("hue_strip", HueStrip);
        ImageLibrary.Register("track_tread", Tread);
        ImageLibrary.Register("pain_vignette", PainVignette);
        MaterialLibrary.Register(MaterialLibrary.Make("tread_rubber", 0.34f, 0.33f, 0.31f, 0.1f, 0.8f, texture: "track_tread"));
        MaterialLibrary.Register(MaterialLibrary.Make("stand_felt", 0.1f, 0.11f, 0.13f, 0f, 0.95f));
        MaterialLibrary.Register(MaterialLibrary.Make("warning_stripe", 0.86f, 0.64f, 0.1f, 0f, 0.55f));
        MaterialLibrary.Register(MaterialLibrary.Make("stage_black", 0.05f, 0.05f, 0.06f, 0f, 0.9f));
        var shade = MaterialLibrary.Make("lamp_glow", 1f, 0.86f, 0.62f, 0f, 0.9f);
        shade.emission = new Vector3(1f, 0.8f, 0.5f);
        MaterialLibrary.Register(shade);
    }

    /// <summary>A strip through every hue at full saturation and brightness, left (0°) to right (360°).</summary>
    private static ImageData HueStrip(string name)
    {
        const int W = 256, H = 8;
        using var canvas = new PixelCanvas(W, H);
        canvas.Write((x, _) =>
        {
            var c = MuzzleFlashShowcaseGUI.HSVToColor(new MuzzleFlashShowcaseGUI.HSBColor((x + 0.5f) / W, 1f, 1f, 1f));
            return c;
        });
        return canvas.ToImage(name);
    }

    /// <summary>Blood-red edges fading to a clear centre: the pain overlay, whose alpha the player's health sets.</summary>
    private static ImageData PainVignette(string name)
    {
        const int W = 256, H = 144;
        using var canvas = new PixelCanvas(W, H);
        canvas.Write((x, y) =>
        {
            float u = (x + 0.5f) / W * 2f - 1f, v = (y + 0.5f) / H * 2f - 1f;
            float d = MathF.Sqrt(u * u * 0.8f + v * v);
            float a = Math.Clamp((d - 0.35f) / 0.75f, 0f, 1f);
            a = a * a * (3f - 2f * a);
            return new Vector4(0.55f, 0.02f, 0.02f, 0.25f + 0.75f * a);
        });
        return canvas.ToImage(name);
    }

    /// <summary>A rubber tread: dark cleats across the band, with grit, tiling along its length.</summary>
    private static ImageData Tread(string name)
    {
        const int S = 128, Cleat = 32;
        uint seed = ImageLibrary.SeedOf(name);
        using var canvas = new PixelCanvas(S, S);
        canvas.Write((x, y) =>
        {
            int cx = x % Cleat;
            float ridge = cx < 12 ? 1f : cx < 14 || cx > Cleat - 3 ? 0.55f : 0.3f;
            float grit = ImageNoise.Hash01(x, y, seed) * 0.08f;
            float v = 0.18f + 0.5f * ridge + grit;
            return new Vector4(v, v * 0.98f, v * 0.95f, 1f);
        });
        return canvas.ToImage(name);
    }
}
