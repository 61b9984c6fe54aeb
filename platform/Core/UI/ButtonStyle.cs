using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>How a button is drawn.</summary>
public enum ButtonStyle
{
    /// <summary>A raised rounded button in its colour.</summary>
    Raised,
    /// <summary>A flat rounded button in its colour.</summary>
    Flat,
    /// <summary>A round button in its colour.</summary>
    Circle,
    /// <summary>No background: only its icon and caption (or its child images).</summary>
    Bare,
}
