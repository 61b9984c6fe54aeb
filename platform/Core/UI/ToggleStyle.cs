using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>How a toggle is drawn.</summary>
public enum ToggleStyle
{
    /// <summary>A sliding switch (track and knob), with its label beside it.</summary>
    Switch,
    /// <summary>A rounded square with a tick.</summary>
    Checkbox,
    /// <summary>A round-cornered icon button that glows when on.</summary>
    IconButton,
}
