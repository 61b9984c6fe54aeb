using System.Runtime.CompilerServices;
using static GunSim.Weapons.Sounds.ReloadSounds;

namespace GunSim.Weapons.Sounds;

/// <summary>Sounds of the heavy weapons beyond their shots: the rocket's flight, more distant blasts, the reloads.</summary>
internal static class HeavySounds
{
    private const float Shot = -1f, Mech = -4f, Loop = -3f;

    /// <summary>The sounds, their peak levels and whether they loop.</summary>
    internal static readonly (string Name, Func<int, float[]> Make, float PeakDb, bool Loop)[] Table =
    [
        ("explosion_rolling_1", s => RollingBlast(s, 0.55f), Shot, false),
        ("explosion_rolling_2", s => RollingBlast(s, 0.85f), Shot, false),
        ("rocket_flight", RocketFlight, Loop, true),
        // reload_flamer and reload_minigun are made from their reload clips (ReloadFoley), so they cover them.
    ];

    /// <summary>A blast rolling off hills: a dull crack, then a long low grumble that swells and dies.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RollingBlast(int seed, float distance)
    {
        var v = new SoundVoice(2.9f, seed);
        float lag = 0.1f + 0.35f * distance;
        v.Thump(0f, 60f, 24f, 0.1f, 0.015f, 0.45f, 1f);
        v.Noise(lag, 0.001f, 0.02f, 0.35f - 0.15f * distance, 500f, 3200f - 1600f * distance);
        v.Rumble(lag, 0.08f, 1.1f + distance, 0.9f, 180f, 2.5f, 0.8f);
        v.Rumble(lag + 0.4f, 0.3f, 1.2f, 0.55f, 120f, 1.7f, 0.9f);
        v.Saturate(1.5f);
        v.Echoes([(0.7f + distance * 0.4f, 0.35f, 500f), (1.5f + distance * 0.5f, 0.22f, 380f)]);
        v.Reverb(2.4f, 1200f, 0.5f, predelay: 0.04f, inputLowPass: 1500f);
        return v.Finish(0.6f);
    }

    /// <summary>The motor of a rocket in flight: a hard, fluttering roar with a hiss on top; loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RocketFlight(int seed)
    {
        const float Length = 1.5f, Overlap = 0.25f;
        var v = new SoundVoice(Length + Overlap, seed);
        float all = Length + Overlap;
        v.Rumble(0f, 0.001f, 1000f, 1f, 420f, 23f, 0.6f);
        v.Rumble(0f, 0.001f, 1000f, 0.6f, 2400f, 41f, 0.8f);
        v.Noise(0f, 0.001f, 1000f, 0.35f, 2500f, 11000f, hold: all);
        for (int i = 0; i < 60; i++)
            v.Noise(v.Random.Range(0f, all), 0.00002f, 0.0015f, v.Random.Range(0.1f, 0.35f), 900f, 7000f);
        v.Saturate(2.2f);
        return v.FinishLoop(Overlap, equalPower: true);
    }
}
