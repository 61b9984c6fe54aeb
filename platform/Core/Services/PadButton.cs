using System.Numerics;

namespace GunSim.Platform.Services;

/// <summary>Gamepad buttons the desktop maps.</summary>
public enum PadButton
{
    /// <summary>Bottom face button.</summary>
    A,
    /// <summary>Right face button: back.</summary>
    B,
    /// <summary>Left face button.</summary>
    X,
    /// <summary>Top face button: shake.</summary>
    Y,
    /// <summary>Right trigger: fire.</summary>
    RightTrigger,
    /// <summary>Left trigger.</summary>
    LeftTrigger,
    /// <summary>Start.</summary>
    Start,
    /// <summary>Direction pad up.</summary>
    DPadUp,
    /// <summary>Direction pad down.</summary>
    DPadDown,
    /// <summary>Direction pad left.</summary>
    DPadLeft,
    /// <summary>Direction pad right.</summary>
    DPadRight,
}
