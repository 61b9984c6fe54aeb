using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>Text style of immediate-mode GUI calls.</summary>
public sealed class GuiStyle
{
    /// <summary>Font size in pixels.</summary>
    public float fontSize = 20f;

    /// <summary>Text colour (RGBA 0..1).</summary>
    public Vector4 color = Vector4.One;

    /// <summary>Text placement in the rectangle.</summary>
    public TextAlign alignment = TextAlign.Left;

    /// <summary>Whether a soft shadow is drawn under the text.</summary>
    public bool shadow = true;

    /// <summary>The style used when none is given.</summary>
    public static readonly GuiStyle Default = new();

    /// <summary>Centred text, as buttons use.</summary>
    public static readonly GuiStyle Centered = new() { alignment = TextAlign.Center };
}
