/*
 * Synthesises firing sounds as sample arrays by layering noise, falling sines and struck
 * resonances in a Voice. The methods from ShotPistol to ShotSmg only fill a Gun with settings and
 * pass it to Gunshot, which runs one fixed sequence; ShotGrenade and ShotRocket drive a Voice
 * themselves. Order matters throughout: the blast layers go in first, Saturate shapes them, then
 * echoes and reverb follow, and Finish yields the samples. Each call makes its own Voice from the
 * seed, so calls share no state here.
 */
using System.Runtime.CompilerServices;

namespace GunSim.Platform.Assets.Sounds;

public static partial class SoundLibrary
{
    /// <summary>
    /// Character of one firearm's report. Every shot is the same stack of layers (shock crack,
    /// muzzle blast, low thump, action noise, range tail); the weapons differ in their mix.
    /// </summary>
    private sealed class Gun
    {
        /// <summary>
        /// Seconds, like the delays, decays and widths below. It must leave room for the tail: each
        /// preset keeps Rt60 under its Length, such as 1.6 against 1.9 in ShotSniper.
        /// </summary>
        public float Length = 0.8f;

        // Supersonic bullet: N-shaped shock pulse. Zero for subsonic loads.
        public float Shock, ShockWidth = 0.0004f;

        // Bright, very short noise crack from the muzzle.
        public float Crack = 0.8f, CrackDecay = 0.004f, CrackHp = 1500f, CrackLp = 12000f;

        // Expanding gas: noise under a low-pass that closes quickly.
        public float Blast = 1f, BlastDecay = 0.03f, BlastFrom = 5000f, BlastTo = 600f, BlastSweep = 0.012f;

        // Body thump: sine with falling pitch.
        public float Thump = 0.8f, ThumpFrom = 160f, ThumpTo = 55f, ThumpGlide = 0.015f, ThumpDecay = 0.05f;

        // Optional low-mid band for thick, broad blasts.
        public float Mid, MidHz = 350f, MidDecay = 0.05f;

        /// <summary>
        /// Saturation amount for the blast layers only; the action noise is added later and escapes
        /// it. Presets run from 2.2 to 4.
        /// </summary>
        public float Drive = 2.5f;

        // Low cut after the blast: deep guns keep more of their boom.
        public float LowCut = 95f;

        // Action cycling: two steel clacks (travel back, slam home).
        public float Action, ActionDelay = 0.03f, ActionGap = 0.035f, ActionHz = 2600f;

        // Outdoor range: discrete berm echoes, rolling rumble, diffuse tail.
        public float EchoDelay = 0.12f, Echo = 0.25f, EchoCount = 2;
        /// <summary>
        /// Starts above zero, so a weapon without rumble has to set Roll to 0 explicitly, as
        /// ShotRotary does. Shock, Mid and Action work the other way: they start at zero and stay
        /// silent until set.
        /// </summary>
        public float Roll = 0.1f, RollDecay = 0.2f, RollLp = 450f;
        public float Rt60 = 0.6f, Wet = 0.35f, Damp = 3500f;
    }

    /// <summary>
    /// Renders one shot from its settings. Shock, Mid, Action and Roll are skipped at zero, while
    /// crack, blast, thump, echoes and reverb run for every gun. Start times are staggered by
    /// fractions of a millisecond, so the shock and crack lead, the blast follows at 0.2 ms and the
    /// thump at 0.4 ms.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    private static float[] Gunshot(Gun g, ulong seed)
    {
        var v = new Voice(g.Length, seed);
        if (g.Shock > 0f) v.NWave(0f, g.ShockWidth, g.Shock);
        v.Noise(0f, 0.00004f, g.CrackDecay, g.Crack, g.CrackHp, g.CrackLp);
        v.SweptNoise(0.0002f, 0.0003f, g.BlastDecay, g.Blast, g.BlastFrom, g.BlastTo, g.BlastSweep);
        // The thump is felt more than heard; kept under the blast so small speakers still get the bark.
        v.Thump(0.0004f, g.ThumpFrom, g.ThumpTo, g.ThumpGlide, 0.0008f, g.ThumpDecay, g.Thump * 0.55f);
        // The band slides down to MidHz from 1.8 times that value: 420 Hz in ShotRevolver starts
        // at 756 Hz.
        if (g.Mid > 0f)
            v.SweptNoise(0.0004f, 0.001f, g.MidDecay, g.Mid, g.MidHz * 1.8f, g.MidHz, 0.02f, q: 1.4f, band: true);
        v.Saturate(g.Drive);
        v.HighPass(g.LowCut);

        // Action after the saturation so it stays crisp rather than smeared into the blast.
        if (g.Action > 0f)
        {
            float hz = g.ActionHz;
            // Non-integer frequency ratios make the strike sound like metal rather than a musical
            // note. With the default 2600 Hz the modes lie at 2600, 6006, 9698 and 1222 Hz.
            ReadOnlySpan<Mode> steel =
            [
                new(hz, 0.010f, 1f), new(hz * 2.31f, 0.007f, 0.7f),
                new(hz * 3.73f, 0.004f, 0.5f), new(hz * 0.47f, 0.015f, 0.4f),
            ];
            // The first clack is struck at 0.6 of the level of the second. With ShotPistol's
            // values they fall at 22 ms and 52 ms, at strengths 0.072 and 0.12.
            v.Strike(g.ActionDelay, steel, g.Action * 0.6f, excite: 0.0003f);
            v.Noise(g.ActionDelay, 0.00005f, 0.0015f, g.Action * 0.5f, 3000f, 11000f);
            v.Strike(g.ActionDelay + g.ActionGap, steel, g.Action, excite: 0.0002f);
            v.Noise(g.ActionDelay + g.ActionGap, 0.00005f, 0.002f, g.Action * 0.7f, 2500f, 12000f);
        }

        // Three slots set the limit: EchoCount must lie between 0 and 3, or the indexing or
        // slicing below throws. Its fraction is dropped by the cast.
        Span<(float, float, float)> taps = stackalloc (float, float, float)[3];
        int n = (int)g.EchoCount;
        for (int i = 0; i < n; i++)
        {
            // Later reflections come from further away: quieter, darker, a little irregular.
            float delay = g.EchoDelay * (1f + i * 1.45f) * v.Rng.Range(0.92f, 1.08f);
            // ShotSniper's three echoes come at 0.18, 0.441 and 0.702 s before the jitter, with
            // gains 0.4, 0.22 and 0.121 and third values 3200, 1600 and about 1067. Jitter of 8
            // percent is too small to swap their order.
            taps[i] = (delay, g.Echo * MathF.Pow(0.55f, i), 3200f / (1f + i));
        }
        v.Echoes(taps[..n]);
        if (g.Roll > 0f) v.Rumble(0.015f, 0.04f, g.RollDecay, g.Roll, g.RollLp, 7f, 0.8f);
        v.Reverb(g.Rt60, g.Damp, g.Wet, predelay: 0.012f);
        // The argument is 30 percent of the clip, capped at 0.2 s: a 0.6 s shot passes 0.18, and
        // anything longer than about 0.67 s passes 0.2.
        return v.Finish(MathF.Min(0.2f, g.Length * 0.3f));
    }

    /// <summary>
    /// A weak, narrow shock under a short blast, with both clacks done early in the clip.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    private static float[] ShotPistol(ulong seed) => Gunshot(new Gun
    {
        Length = 0.6f,
        Shock = 0.25f, ShockWidth = 0.00025f,
        Crack = 0.9f, CrackDecay = 0.0035f, CrackHp = 1800f,
        Blast = 1f, BlastDecay = 0.022f, BlastFrom = 6000f, BlastTo = 700f, BlastSweep = 0.008f,
        Thump = 0.7f, ThumpFrom = 190f, ThumpTo = 70f, ThumpGlide = 0.01f, ThumpDecay = 0.035f,
        Drive = 2.6f,
        Action = 0.12f, ActionDelay = 0.022f, ActionGap = 0.03f, ActionHz = 3100f,
        EchoDelay = 0.1f, Echo = 0.18f, Roll = 0.05f, RollDecay = 0.12f,
        Rt60 = 0.45f, Wet = 0.3f,
    }, seed);

    /// <summary>
    /// Shock and Action are left at zero, so there is neither a shock pulse nor cycling noise; the
    /// Mid band and a longer blast decay fill out the body instead.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    private static float[] ShotRevolver(ulong seed) => Gunshot(new Gun
    {
        Length = 1.0f,
        Crack = 1f, CrackDecay = 0.006f, CrackHp = 1200f,
        Blast = 1.3f, BlastDecay = 0.045f, BlastFrom = 5000f, BlastTo = 450f, BlastSweep = 0.015f,
        Thump = 1f, ThumpFrom = 150f, ThumpTo = 48f, ThumpGlide = 0.022f, ThumpDecay = 0.08f,
        Mid = 0.3f, MidHz = 420f, MidDecay = 0.05f,
        Drive = 3f,
        EchoDelay = 0.14f, Echo = 0.3f, Roll = 0.12f, RollDecay = 0.3f,
        Rt60 = 0.85f, Wet = 0.4f,
    }, seed);

    /// <summary>
    /// The shock is at full strength, and the crack's 2500 Hz lower limit leaves the range beneath
    /// it to the blast. Without Mid, the low end rests on the thump.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    private static float[] ShotRifle(ulong seed) => Gunshot(new Gun
    {
        Length = 1.1f,
        Shock = 1f, ShockWidth = 0.00045f,
        Crack = 1f, CrackDecay = 0.003f, CrackHp = 2500f,
        Blast = 1.1f, BlastDecay = 0.03f, BlastFrom = 7000f, BlastTo = 650f, BlastSweep = 0.01f,
        Thump = 0.85f, ThumpFrom = 130f, ThumpTo = 50f, ThumpGlide = 0.015f, ThumpDecay = 0.06f,
        Drive = 3f,
        Action = 0.1f, ActionDelay = 0.018f, ActionGap = 0.04f, ActionHz = 2400f,
        EchoDelay = 0.13f, Echo = 0.3f, Roll = 0.12f, RollDecay = 0.3f,
        Rt60 = 0.9f, Wet = 0.38f,
    }, seed);

    /// <summary>
    /// Brighter than ShotRifle: the blast closes only to 1200 Hz instead of 650, the crack reaches
    /// 14000 Hz, and Drive 4 shapes the layers harder.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    private static float[] ShotCarbine(ulong seed) => Gunshot(new Gun
    {
        Length = 0.9f,
        Shock = 0.9f, ShockWidth = 0.0004f,
        Crack = 1.3f, CrackDecay = 0.0045f, CrackHp = 3000f, CrackLp = 14000f,
        Blast = 1.2f, BlastDecay = 0.026f, BlastFrom = 9000f, BlastTo = 1200f, BlastSweep = 0.012f,
        Thump = 0.7f, ThumpFrom = 150f, ThumpTo = 60f, ThumpGlide = 0.01f, ThumpDecay = 0.045f,
        Drive = 4f,
        Action = 0.1f, ActionDelay = 0.016f, ActionGap = 0.035f, ActionHz = 2700f,
        EchoDelay = 0.12f, Echo = 0.28f, Roll = 0.1f, RollDecay = 0.25f,
        Rt60 = 0.8f, Wet = 0.36f, Damp = 4500f,
    }, seed);

    /// <summary>
    /// LowCut drops to 60 so more of the thump, which glides from 100 to 38 Hz, survives the
    /// high-pass. All three echo slots are used, and the long Length holds the slow rumble and
    /// reverb.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    private static float[] ShotSniper(ulong seed) => Gunshot(new Gun
    {
        Length = 1.9f, LowCut = 60f,
        Shock = 1.2f, ShockWidth = 0.0006f,
        Crack = 1f, CrackDecay = 0.005f, CrackHp = 1800f,
        Blast = 1.4f, BlastDecay = 0.06f, BlastFrom = 5000f, BlastTo = 380f, BlastSweep = 0.02f,
        Thump = 1.4f, ThumpFrom = 100f, ThumpTo = 38f, ThumpGlide = 0.035f, ThumpDecay = 0.14f,
        Mid = 0.25f, MidHz = 300f, MidDecay = 0.07f,
        Drive = 3f,
        EchoDelay = 0.18f, Echo = 0.4f, EchoCount = 3,
        Roll = 0.35f, RollDecay = 0.55f, RollLp = 380f,
        Rt60 = 1.6f, Wet = 0.45f, Damp = 2800f,
    }, seed);

    /// <summary>
    /// No shock and no action. The weight comes from a slow 70 ms blast decay and the strongest Mid
    /// of the presets, sliding from 684 to 380 Hz.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    private static float[] ShotShotgun(ulong seed) => Gunshot(new Gun
    {
        Length = 1.1f,
        Crack = 0.7f, CrackDecay = 0.006f, CrackHp = 900f, CrackLp = 9000f,
        Blast = 1.6f, BlastDecay = 0.07f, BlastFrom = 3800f, BlastTo = 350f, BlastSweep = 0.03f,
        Thump = 1.2f, ThumpFrom = 115f, ThumpTo = 45f, ThumpGlide = 0.03f, ThumpDecay = 0.11f,
        Mid = 0.9f, MidHz = 380f, MidDecay = 0.08f,
        Drive = 3.5f,
        EchoDelay = 0.14f, Echo = 0.32f, Roll = 0.15f, RollDecay = 0.35f,
        Rt60 = 0.95f, Wet = 0.4f, Damp = 3000f,
    }, seed);

    /// <summary>
    /// The deepest preset: its thump ends at 34 Hz, and LowCut is the lowest used, so raising it
    /// would thin the sound first. ActionHz of 1300 puts the lowest clack mode at 611 Hz.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    private static float[] ShotHmg(ulong seed) => Gunshot(new Gun
    {
        Length = 1.4f, LowCut = 55f,
        Shock = 1.1f, ShockWidth = 0.0007f,
        Crack = 0.9f, CrackDecay = 0.005f, CrackHp = 1500f,
        Blast = 1.4f, BlastDecay = 0.07f, BlastFrom = 4200f, BlastTo = 300f, BlastSweep = 0.022f,
        Thump = 1.7f, ThumpFrom = 85f, ThumpTo = 34f, ThumpGlide = 0.04f, ThumpDecay = 0.17f,
        Mid = 0.3f, MidHz = 260f, MidDecay = 0.08f,
        Drive = 3.2f,
        Action = 0.16f, ActionDelay = 0.05f, ActionGap = 0.05f, ActionHz = 1300f,
        EchoDelay = 0.16f, Echo = 0.35f, EchoCount = 3, Roll = 0.25f, RollDecay = 0.4f, RollLp = 350f,
        Rt60 = 1.2f, Wet = 0.4f, Damp = 2800f,
    }, seed);

    /// <summary>
    /// Kept very short, with a single echo at about 0.09 s and no rumble, so little tail is left to
    /// overlap when shots follow each other quickly.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    private static float[] ShotRotary(ulong seed) => Gunshot(new Gun
    {
        Length = 0.3f,
        Shock = 0.8f, ShockWidth = 0.0003f,
        Crack = 1.2f, CrackDecay = 0.0025f, CrackHp = 3000f, CrackLp = 14000f,
        Blast = 1f, BlastDecay = 0.014f, BlastFrom = 9000f, BlastTo = 1500f, BlastSweep = 0.006f,
        Thump = 0.6f, ThumpFrom = 200f, ThumpTo = 80f, ThumpGlide = 0.006f, ThumpDecay = 0.022f,
        Drive = 4f,
        EchoDelay = 0.09f, Echo = 0.12f, EchoCount = 1, Roll = 0f,
        Rt60 = 0.25f, Wet = 0.2f, Damp = 5000f,
    }, seed);

    /// <summary>
    /// Shock stays at zero, and the crack's upper limit of 6000 Hz and Drive of 2.2 are the lowest
    /// of the presets, which leaves a duller, softer report with clearly placed clacks at 28 and 53
    /// ms.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    private static float[] ShotSmg(ulong seed) => Gunshot(new Gun
    {
        Length = 0.5f,
        Crack = 0.5f, CrackDecay = 0.003f, CrackHp = 1500f, CrackLp = 6000f,
        Blast = 1f, BlastDecay = 0.02f, BlastFrom = 3200f, BlastTo = 500f, BlastSweep = 0.008f,
        Thump = 0.65f, ThumpFrom = 200f, ThumpTo = 80f, ThumpGlide = 0.008f, ThumpDecay = 0.03f,
        Drive = 2.2f,
        Action = 0.14f, ActionDelay = 0.028f, ActionGap = 0.025f, ActionHz = 2200f,
        EchoDelay = 0.1f, Echo = 0.15f, Roll = 0.04f, RollDecay = 0.1f,
        Rt60 = 0.4f, Wet = 0.28f, Damp = 3000f,
    }, seed);

    /// <summary>40 mm launcher: a hollow tube "bloop" with hardly any crack.</summary>
    [MethodImpl(HotPath.Jit)]
    private static float[] ShotGrenade(ulong seed)
    {
        var v = new Voice(0.8f, seed);
        v.Noise(0f, 0.0001f, 0.002f, 0.12f, 2000f, 8000f);
        v.Thump(0f, 330f, 105f, 0.02f, 0.0015f, 0.07f, 1f);
        // Starts and ends at twice the frequencies of the thump above with the same glide, so it
        // stays an octave over it; its shorter decay colours only the onset.
        v.Thump(0f, 660f, 210f, 0.02f, 0.001f, 0.03f, 0.25f);
        v.SweptNoise(0f, 0.001f, 0.05f, 0.7f, 520f, 300f, 0.03f, q: 4f, band: true);
        v.SweptNoise(0f, 0.0005f, 0.015f, 0.35f, 2500f, 400f, 0.006f);
        v.Saturate(2f);
        ReadOnlySpan<Mode> tube = [new(410f, 0.05f, 1f), new(1130f, 0.03f, 0.5f), new(2210f, 0.02f, 0.3f)];
        // Struck after Saturate, like the action in Gunshot, so the tube's ring keeps its separate
        // modes instead of being distorted with the thumps.
        v.Strike(0.002f, tube, 0.15f, excite: 0.001f, brightness: 3000f);
        v.Echoes([(0.13f, 0.14f, 2000f)]);
        v.Reverb(0.55f, 2500f, 0.3f);
        return v.Finish(0.2f);
    }

    /// <summary>Rocket launch: ignition pop, then the motor's roar tearing away downrange.</summary>
    [MethodImpl(HotPath.Jit)]
    private static float[] ShotRocket(ulong seed)
    {
        var v = new Voice(1.7f, seed);
        v.Noise(0f, 0.0001f, 0.006f, 0.6f, 800f, 9000f);
        v.Thump(0f, 140f, 48f, 0.03f, 0.001f, 0.09f, 0.9f);
        // Together with the noise and thump above this forms the ignition pop; the motor layers
        // start at 10 ms, while it is still sounding, so no gap opens between them.
        v.SweptNoise(0f, 0.0005f, 0.05f, 0.8f, 5000f, 500f, 0.02f);
        // Doppler: the exhaust's band slides down as the rocket leaves.
        v.SweptNoise(0.01f, 0.05f, 0.45f, 1.1f, 2600f, 650f, 0.45f, q: 1.1f, band: true);
        v.Rumble(0.01f, 0.04f, 0.4f, 0.45f, 900f, 28f, 0.7f);
        v.Noise(0.01f, 0.03f, 0.25f, 0.3f, 4000f, 12000f);
        // Every source has been added by now, so the pop and the motor are saturated together; a
        // layer placed after this call would stay undistorted.
        v.Saturate(2f);
        // Fixed delays, unlike the jittered ones in Gunshot, so the echo times are the same for
        // every seed.
        v.Echoes([(0.16f, 0.25f, 2500f), (0.4f, 0.12f, 1500f)]);
        v.Reverb(1.3f, 2800f, 0.4f, predelay: 0.02f);
        return v.Finish(0.3f);
    }
}
