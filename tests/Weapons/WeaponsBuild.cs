using System.Diagnostics;
using System.Reflection;
using GunSim.Weapons;

namespace GunSim.Tests.Weapons;

internal static class WeaponsBuild
{
    /// <summary>Whether the weapons were compiled optimised: a debug build compiles timed sequences as classes, one
    /// per start, so only an optimised build can show a steady frame allocating nothing.</summary>
    public static bool Optimised =>
        typeof(Minigun2).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled != true;
}
