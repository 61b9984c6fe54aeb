using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>
/// The immediate-mode GUI, for components' <c>OnGui</c>: each call records a command for the renderer and returns
/// this frame's result. Rectangles are in screen pixels, origin top-left. A button clicks when the pointer was
/// pressed and released inside it.
/// </summary>
public static class Gui
{
    /// <summary>Tint applied to the following calls of this pass.</summary>
    public static Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Whether the following controls respond to input (drawn dimmed when not).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Draws a text.</summary>
    public static void Label(ScreenRect rect, string text, GuiStyle? style = null) =>
        Record(GuiCommandKind.Label, rect, text, style ?? GuiStyle.Default, 0f, false, false);

    /// <summary>Draws a panel with an optional centred caption.</summary>
    public static void Box(ScreenRect rect, string text = "", GuiStyle? style = null) =>
        Record(GuiCommandKind.Box, rect, text, style ?? GuiStyle.Centered, 0f, false, false);

    /// <summary>Draws an image from the image library stretched over the rectangle.</summary>
    public static void DrawTexture(ScreenRect rect, string imageName) =>
        Record(GuiCommandKind.Texture, rect, imageName ?? "", GuiStyle.Default, 0f, false, false);

    /// <summary>A push button; true in the frame it is clicked (pressed and released inside it).</summary>
    public static bool Button(ScreenRect rect, string text, GuiStyle? style = null)
    {
        var ui = Begin();
        bool hot = false, active = false, clicked = false;
        if (ui is not null && Enabled)
        {
            var input = ui.Engine.Input;
            bool pressedInside = rect.Contains(ui.PressPosition);
            hot = rect.Contains(input.PointerPosition);
            active = input.PointerHeld && pressedInside;
            clicked = input.PointerUp && pressedInside && hot;
        }
        Record(GuiCommandKind.Button, rect, text, style ?? GuiStyle.Centered, 0f, hot, active);
        return clicked;
    }

    /// <summary>A horizontal slider; returns the value after this frame's dragging.</summary>
    public static float HorizontalSlider(ScreenRect rect, float value, float min, float max)
    {
        var ui = Begin();
        bool active = false;
        if (ui is not null && Enabled && max != min)
        {
            var input = ui.Engine.Input;
            if (input.PointerHeld && rect.Contains(ui.PressPosition))
            {
                active = true;
                float knob = rect.Height;
                float t = (input.PointerPosition.X - rect.X - knob * 0.5f) / MathF.Max(1f, rect.Width - knob);
                value = min + Math.Clamp(t, 0f, 1f) * (max - min);
            }
        }
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        value = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        float shown = max == min ? 0f : (value - min) / (max - min);
        Record(GuiCommandKind.Slider, rect, "", GuiStyle.Default, shown, false, active);
        return value;
    }

    // The first call of a frame's pass resets the pass-wide state before anything reads it.
    private static UiSystem? Begin()
    {
        var ui = Engine.Current?.UI;
        ui?.GuiCommandsForRecording();
        return ui;
    }

    private static void Record(GuiCommandKind kind, ScreenRect rect, string text, GuiStyle style, float value, bool hot, bool active)
    {
        var ui = Engine.Current?.UI;
        if (ui is null) return;
        var list = ui.GuiCommandsForRecording();
        if (list.Count >= UiSystem.MaxGuiCommands) return;
        list.Add(new GuiCommand(kind, rect, text ?? "", style, value, hot, active, Color, Enabled));
    }
}
