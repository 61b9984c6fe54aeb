
namespace GunSim.Weapons;

/// <summary>Pistol controller. So far only its reload entry, which a scene's shake detector calls.</summary>
public sealed class PistolScript2 : Component
{
    /// <summary>Reload on a shake.</summary>
    public void DoReload() { }
}
