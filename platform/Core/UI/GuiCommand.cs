using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>One recorded immediate-mode GUI call, for the renderer to draw after the calls have run.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, ScreenRect Rect, string Text, GuiStyle Style, float Value,
    bool Hot, bool Active, Vector4 Tint, bool Enabled);
