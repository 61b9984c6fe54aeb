namespace GunSim.Platform.Services;

/// <summary>Game-facing random numbers of the running engine.</summary>
public static class Rand
{
    private static readonly RandomService Fallback = new(1);
    private static RandomService R => Engine.Current?.Random ?? Fallback;

    /// <summary>A float from min to max, both ends included.</summary>
    public static float Range(float min, float max) => R.Range(min, max);

    /// <summary>An integer from min to max, max excluded.</summary>
    public static int Range(int min, int maxExclusive) => R.Range(min, maxExclusive);

    /// <summary>A value from 0 to 1, both included.</summary>
    public static float Value => R.Value;
}
