namespace GunSim.Weapons;

/// <summary>Marker kept by some pistol scenes; it has no fields and no behaviour.</summary>
public sealed class PistolScript_final : Component
{
}
