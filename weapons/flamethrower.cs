
namespace GunSim.Weapons;

#pragma warning disable CS8981 // the scene data names this component in lower case
/// <summary>Flame thrower controller. So far only its place as a shake detector reference (it has no shake reload).</summary>
public sealed class flamethrower : Component
#pragma warning restore CS8981
{
}
