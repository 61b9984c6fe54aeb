namespace GunSim.Weapons;

/// <summary>How a weapon controller shows a state on its HUD switches.</summary>
public static class WeaponToggles
{
    /// <summary>
    /// The switch shows the new state without calling its bound operation again: a call from anywhere but the
    /// switch itself would otherwise run the toggle twice.
    /// </summary>
    public static void Show(Toggle? toggle, bool on) => toggle?.SetIsOnWithoutNotify(on);
}
