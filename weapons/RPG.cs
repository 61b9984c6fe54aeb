
namespace GunSim.Weapons;

/// <summary>Rocket launcher controller. So far only its reload entry, which a scene's shake detector calls.</summary>
public sealed class RPG : Component
{
    /// <summary>Reload on a shake.</summary>
    public void reload() { }
}
