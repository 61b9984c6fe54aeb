using System.Runtime.CompilerServices;

namespace GunSim.Tests;

internal static class GameAssetsRegistration
{
    // Tests that read the asset libraries directly (not through a loaded scene) see the game's assets too,
    // also when the theories enumerate the library's names at discovery.
    [ModuleInitializer]
    internal static void RegisterGameAssets() => AssetPacks.RegisterFrom([typeof(GunSim.Art.GameArt).Assembly]);
}
