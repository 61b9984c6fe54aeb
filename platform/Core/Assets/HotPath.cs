using System.Runtime.CompilerServices;

namespace GunSim.Platform.Assets;

/// <summary>
/// Asset generation runs once, at start-up, when the runtime still compiles everything quickly and
/// unoptimised; per-pixel and per-sample code marked with this is compiled fully optimised at once.
/// </summary>
public static class HotPath
{
    /// <summary>Use as [MethodImpl(HotPath.Jit)] on loops and per-pixel lambdas of the asset painters.</summary>
    public const MethodImplOptions Jit = MethodImplOptions.AggressiveOptimization;

    /// <summary>
    /// Use as [MethodImpl(HotPath.Inline)] on the small helpers those call: a helper the compiler
    /// declines to inline would otherwise run unoptimised code for every pixel or sample.
    /// </summary>
    public const MethodImplOptions Inline = MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization;
}
