using GunSim.Platform.Assets.Images;

namespace GunSim.Platform.Services;

/// <summary>Game-facing smooth noise, the same on every run.</summary>
public static class Noise
{
    private const uint Seed = 0x5EEDu;

    /// <summary>
    /// Two-dimensional Perlin noise around 0.5, mostly within 0..1 but slightly outside it in places; smooth in both
    /// coordinates, so a fixed x and a growing y give a wandering value (flickering lamps).
    /// </summary>
    public static float PerlinNoise(float x, float y) => 0.5f + 0.5f * ImageNoise.Perlin(x, y, Seed);
}
