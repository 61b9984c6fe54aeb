using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>Horizontal and vertical text placement.</summary>
public enum TextAlign
{
    /// <summary>Left, middle.</summary>
    Left,
    /// <summary>Centre, middle.</summary>
    Center,
    /// <summary>Right, middle.</summary>
    Right,
}
