using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>What one recorded immediate-mode GUI call draws.</summary>
public enum GuiCommandKind
{
    /// <summary>A text.</summary>
    Label,
    /// <summary>A push button with a caption.</summary>
    Button,
    /// <summary>A panel with an optional caption.</summary>
    Box,
    /// <summary>A horizontal slider.</summary>
    Slider,
    /// <summary>An image stretched over the rectangle.</summary>
    Texture,
}
