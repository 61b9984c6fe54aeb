using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageStyle
{
    /// <summary>The sprite stretched.</summary>
    Simple,
    /// <summary>A plain rounded panel in the tint colour.</summary>
    RoundedPanel,
    /// <summary>A circle in the tint colour.</summary>
    Circle,
    /// <summary>The sprite drawn whole inside the rectangle, keeping its aspect ratio.</summary>
    Fit,
}
