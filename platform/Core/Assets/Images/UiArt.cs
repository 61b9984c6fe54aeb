using System.Numerics;
using System.Runtime.CompilerServices;
using static GunSim.Platform.Assets.Images.ShapeSdf;

namespace GunSim.Platform.Assets.Images;

/// <summary>
/// Parts of the UI skin. Buttons, knobs and circles are drawn near-white so a widget's colour
/// tints them; panels and shadows carry their own dark tone. Rounded parts are meant for
/// nine-slice stretching: corners stay inside a quarter of the smaller side.
/// </summary>
internal static class UiArt
{
    /// <summary>A dark, slightly translucent rounded panel with a fine light rim.</summary>
    public static ImageData Panel(string name)
    {
        const int S = 128;
        const float R = 24f;
        using var canvas = new PixelCanvas(S, S);
        var c = new Vector2(S / 2f);
        var half = new Vector2(S / 2f - 2f);
        canvas.Fill([MethodImpl(HotPath.Jit)] (p) => RoundRect(p, c, half, R), [MethodImpl(HotPath.Jit)] (p, d) =>
        {
            float t = p.Y / S;
            var face = Vector4.Lerp(Hex(0x2A3342, 0.9f), Hex(0x161B24, 0.92f), t);
            // One-pixel rim, brighter along the top edge where light catches it.
            float rim = SmoothStep(-2.5f, -1f, d);
            var rimColor = Vector4.Lerp(Hex(0x8C9BB3, 0.9f), Hex(0x3A4456, 0.9f), t);
            return Vector4.Lerp(face, rimColor, rim);
        });
        return canvas.ToImage(name);
    }

    /// <summary>A raised, rounded button face with a darker lip below; pressed, the face sinks onto the lip.</summary>
    public static ImageData Button(string name, bool pressed)
    {
        const int W = 256, H = 96;
        const float R = 30f, Lip = 7f;
        using var canvas = new PixelCanvas(W, H);
        float sink = pressed ? Lip - 2f : 0f;
        var half = new Vector2(W / 2f - 3f, (H - Lip) / 2f - 3f);
        var lipCentre = new Vector2(W / 2f, H / 2f + Lip / 2f);
        var faceCentre = new Vector2(W / 2f, H / 2f - Lip / 2f + sink);

        // Soft contact shadow under the whole button.
        using var shadow = new PixelCanvas(W, H);
        shadow.Fill([MethodImpl(HotPath.Jit)] (p) => RoundRect(p, lipCentre + new Vector2(0f, 1.5f), half, R), Rgba(0f, 0f, 0f, pressed ? 0.3f : 0.4f));
        shadow.Blur(2f);
        canvas.DrawOver(shadow, 0, 0, Vector4.One);

        canvas.Fill([MethodImpl(HotPath.Jit)] (p) => RoundRect(p, lipCentre, half, R), Hex(0xA9B1BC));
        canvas.Fill([MethodImpl(HotPath.Jit)] (p) => RoundRect(p, faceCentre, half, R), [MethodImpl(HotPath.Jit)] (p, d) =>
        {
            float t = Saturate((p.Y - (faceCentre.Y - half.Y)) / (2f * half.Y));
            var top = pressed ? Hex(0xE4E8ED) : Hex(0xFFFFFF);
            var bottom = pressed ? Hex(0xCDD3DA) : Hex(0xDCE1E7);
            var face = Vector4.Lerp(top, bottom, t);
            // Glossy highlight band in the upper third, inset from the edge.
            float gloss = SmoothStep(0.45f, 0.05f, t) * SmoothStep(-2f, -6f, d) * (pressed ? 0.15f : 0.35f);
            face = Vector4.Lerp(face, Vector4.One, gloss);
            // Thin darker outline keeps the shape crisp when tinted light.
            float edge = SmoothStep(-2.2f, -0.5f, d);
            return Vector4.Lerp(face, Hex(0x9AA3AE), edge * 0.6f);
        });
        return canvas.ToImage(name);
    }

    /// <summary>A blurred dark rounded rectangle to lay under panels and dialogs.</summary>
    public static ImageData Shadow(string name)
    {
        const int S = 128;
        using var canvas = new PixelCanvas(S, S);
        canvas.Fill([MethodImpl(HotPath.Jit)] (p) => RoundRect(p, new Vector2(S / 2f), new Vector2(S / 2f - 20f), 20f), Rgba(0f, 0f, 0f, 0.6f));
        canvas.Blur(8f);
        return canvas.ToImage(name);
    }

    /// <summary>A plain white anti-aliased disk.</summary>
    public static ImageData Circle(string name)
    {
        const int S = 128;
        using var canvas = new PixelCanvas(S, S);
        canvas.Fill([MethodImpl(HotPath.Jit)] (p) => ShapeSdf.Circle(p, new Vector2(S / 2f), S / 2f - 1.5f), Rgba(1f, 1f, 1f));
        return canvas.ToImage(name);
    }

    /// <summary>The pill-shaped track of a toggle switch, with a soft inner shadow.</summary>
    public static ImageData ToggleTrack(string name)
    {
        const int W = 128, H = 64;
        using var canvas = new PixelCanvas(W, H);
        var c = new Vector2(W / 2f, H / 2f);
        var half = new Vector2(W / 2f - 2f, H / 2f - 2f);
        float r = half.Y;
        canvas.Fill([MethodImpl(HotPath.Jit)] (p) => RoundRect(p, c, half, r), [MethodImpl(HotPath.Jit)] (p, d) =>
        {
            // Inset look: darker towards the upper inside edge.
            float inner = SmoothStep(-7f, 0f, d) * Saturate(1f - (p.Y - 2f) / (H * 0.6f));
            var face = Vector4.Lerp(Hex(0xF2F4F7), Hex(0xB8C0CA), inner);
            float edge = SmoothStep(-1.8f, -0.3f, d);
            return Vector4.Lerp(face, Hex(0x8E97A3), edge * 0.7f);
        });
        return canvas.ToImage(name);
    }

    /// <summary>The round knob of a toggle switch, lit from above, with a drop shadow.</summary>
    public static ImageData ToggleKnob(string name)
    {
        const int S = 64;
        using var canvas = new PixelCanvas(S, S);
        var c = new Vector2(S / 2f, S / 2f - 1.5f);
        float r = S / 2f - 5f;
        using var shadow = new PixelCanvas(S, S);
        shadow.Fill([MethodImpl(HotPath.Jit)] (p) => ShapeSdf.Circle(p, c + new Vector2(0f, 2.5f), r), Rgba(0f, 0f, 0f, 0.45f));
        shadow.Blur(2f);
        canvas.DrawOver(shadow, 0, 0, Vector4.One);
        canvas.Fill([MethodImpl(HotPath.Jit)] (p) => ShapeSdf.Circle(p, c, r), [MethodImpl(HotPath.Jit)] (p, d) =>
        {
            float t = Saturate((p.Y - (c.Y - r)) / (2f * r));
            var face = Vector4.Lerp(Hex(0xFFFFFF), Hex(0xDDE2E8), t);
            float edge = SmoothStep(-1.8f, -0.3f, d);
            return Vector4.Lerp(face, Hex(0xA5ADB8), edge * 0.6f);
        });
        return canvas.ToImage(name);
    }
}
