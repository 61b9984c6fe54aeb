
namespace GunSim.Weapons;

/// <summary>Rotary machine gun controller. So far only its reload entry, which a scene's shake detector calls.</summary>
public sealed class Minigun2 : Component
{
    /// <summary>Reload on a shake.</summary>
    public void DoReload() { }
}
