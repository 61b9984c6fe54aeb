using System.Runtime.CompilerServices;

namespace GunSim.Weapons.Sounds;

/// <summary>Spent cases landing on the floor.</summary>
internal static class DropSounds
{
    // Partial ratios of a short thin-walled tube: inharmonic, which is what makes brass "tink"
    // rather than beep.
    internal static ReadOnlySpan<float> BrassRatios => [1f, 1.53f, 2.27f, 2.98f, 3.61f, 4.72f];

    /// <summary>Small brass case on a hard floor: two to four bounces, then a brief skitter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] ShellDrop(int seed, int variant)
    {
        var v = new SoundVoice(0.8f, seed);
        ReadOnlySpan<float> fundamentals = [3900f, 4550f, 3350f, 5100f];
        float f0 = fundamentals[variant] * v.Random.Range(0.97f, 1.03f);
        Span<SoundMode> modes = stackalloc SoundMode[BrassRatios.Length + 1];
        for (int k = 0; k < BrassRatios.Length; k++)
        {
            float hz = f0 * BrassRatios[k] * v.Random.Range(0.98f, 1.02f);
            modes[k] = new SoundMode(hz, Jitter(v, 0.13f / (1f + 0.55f * k), 0.2f), 1f / (1f + 0.3f * k));
        }
        // Low bending mode of the whole case: gives each hit a little weight.
        modes[^1] = new SoundMode(f0 * 0.31f, 0.01f, 0.5f);

        int bounces = 2 + variant % 3;
        float t = 0.004f, gap = v.Random.Range(0.11f, 0.17f), amp = 1f;
        for (int b = 0; b < bounces; b++)
        {
            v.Strike(t, modes, amp, excite: v.Random.Range(0.00012f, 0.0003f), brightness: 12000f, jitter: 0.7f);
            v.Noise(t, 0.00003f, 0.0006f, amp * 0.6f, 2500f, 12000f);
            t += gap;
            gap *= v.Random.Range(0.42f, 0.6f);
            amp *= v.Random.Range(0.38f, 0.58f);
        }
        // Settling: a few tiny ticks as the case rocks to rest.
        for (int k = 0; k < 3 + variant; k++)
        {
            v.Strike(t, modes, amp * v.Random.Range(0.3f, 0.8f), excite: 0.0001f, jitter: 0.9f);
            t += v.Random.Range(0.012f, 0.03f);
            amp *= 0.7f;
        }
        v.Reverb(0.3f, 6000f, 0.12f, predelay: 0.004f, inputLowPass: 9000f);
        return v.Finish(0.12f);
    }

    /// <summary>Plastic shotgun hull: a dull, hollow knock with a tick from the brass head.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] HullDrop(int seed, int variant)
    {
        var v = new SoundVoice(0.75f, seed);
        float s = v.Random.Range(0.93f, 1.07f) * (1f + 0.08f * variant);
        ReadOnlySpan<SoundMode> plastic =
        [
            new(760f * s, 0.014f, 1f), new(1290f * s, 0.010f, 0.7f),
            new(2080f * s, 0.007f, 0.45f), new(3050f * s, 0.004f, 0.3f),
        ];
        ReadOnlySpan<SoundMode> head = [new(5300f * s, 0.025f, 1f), new(8150f * s, 0.015f, 0.6f), new(11200f * s, 0.008f, 0.4f)];

        int bounces = 2 + variant % 2;
        float t = 0.004f, gap = v.Random.Range(0.08f, 0.11f), amp = 1f;
        for (int b = 0; b < bounces; b++)
        {
            v.Strike(t, plastic, amp, excite: 0.0008f, brightness: 4000f);
            v.SweptNoise(t, 0.0003f, 0.012f, amp * 0.5f, 900f * s, 600f * s, 0.01f, q: 3f, band: true);
            // The brass head lands a beat before or after the tube, depending on the tumble.
            v.Strike(t + v.Random.Range(-0.002f, 0.006f), head, amp * 0.22f, excite: 0.00015f, brightness: 14000f);
            t = MathF.Max(t, 0f) + gap;
            gap *= v.Random.Range(0.4f, 0.55f);
            amp *= v.Random.Range(0.35f, 0.5f);
        }
        // Rolls a little on the floor.
        v.Friction(t - gap, 0.22f + 0.05f * variant, amp * 0.5f, 800f * s, 1.2f, 0.9f);
        v.Strike(t + 0.2f, plastic, amp * 0.4f, excite: 0.001f, brightness: 3000f);
        v.Reverb(0.3f, 5000f, 0.12f, predelay: 0.004f, inputLowPass: 8000f);
        return v.Finish(0.12f);
    }

    /// <summary>Empty 40 mm aluminium case: a low clank that bounces and rolls.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] CaseDrop40mm(int seed)
    {
        var v = new SoundVoice(1.1f, seed);
        ReadOnlySpan<float> ratios = [1f, 2.05f, 2.93f, 4.1f, 5.31f, 6.62f];
        Span<SoundMode> modes = stackalloc SoundMode[ratios.Length];
        for (int k = 0; k < ratios.Length; k++)
            modes[k] = new SoundMode(820f * ratios[k] * v.Random.Range(0.985f, 1.015f), 0.24f / (1f + 0.45f * k), 1f / (1f + 0.25f * k));

        float t = 0.004f, gap = 0.19f, amp = 1f;
        for (int b = 0; b < 3; b++)
        {
            v.Strike(t, modes, amp, excite: 0.0007f, brightness: 7000f, jitter: 0.6f);
            v.Thump(t, 190f, 85f, 0.008f, 0.0004f, 0.018f, amp * 0.9f);
            v.Noise(t, 0.00005f, 0.0015f, amp * 0.4f, 1500f, 9000f);
            t += gap;
            gap *= v.Random.Range(0.5f, 0.6f);
            amp *= v.Random.Range(0.42f, 0.55f);
        }
        v.Friction(t - gap * 0.5f, 0.3f, amp * 0.6f, 650f, 1.5f, 0.8f);
        v.Reverb(0.4f, 5000f, 0.14f, predelay: 0.005f, inputLowPass: 7000f);
        return v.Finish(0.15f);
    }

    private static float Jitter(SoundVoice v, float value, float amount) => value * v.Random.Range(1f - amount, 1f + amount);
}
