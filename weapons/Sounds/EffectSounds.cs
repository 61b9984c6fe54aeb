using System.Runtime.CompilerServices;

namespace GunSim.Weapons.Sounds;

/// <summary>The game's other sounds: interface, slow motion, flame, servo motor, explosions.</summary>
internal static class EffectSounds
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] UiClick(int seed)
    {
        var v = new SoundVoice(0.12f, seed);
        v.Thump(0f, 1500f, 1150f, 0.004f, 0.0012f, 0.018f, 0.6f);
        v.Thump(0f, 3000f, 2300f, 0.004f, 0.0008f, 0.007f, 0.12f);
        v.Noise(0f, 0.0002f, 0.0012f, 0.12f, 1000f, 5000f);
        return v.Finish(0.03f);
    }

    /// <summary>Two soft taps a fifth apart; rising turns on, falling turns off.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] Toggle(int seed, bool on)
    {
        var v = new SoundVoice(0.22f, seed);
        float first = on ? 880f : 1320f, second = on ? 1320f : 880f;
        float bend = on ? 1.03f : 0.97f;
        v.Thump(0f, first, first * bend, 0.01f, 0.0015f, 0.025f, 0.5f);
        v.Thump(0f, first * 2f, first * 2f * bend, 0.01f, 0.001f, 0.01f, 0.08f);
        v.Thump(0.06f, second, second * bend, 0.01f, 0.0015f, 0.035f, 0.6f);
        v.Thump(0.06f, second * 2f, second * 2f * bend, 0.01f, 0.001f, 0.012f, 0.1f);
        v.Reverb(0.25f, 6000f, 0.12f, predelay: 0.005f);
        return v.Finish(0.04f);
    }

    /// <summary>Time slowing (down) or snapping back (up): a deep pitch glide under a whoosh.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] Slowmo(int seed, bool down)
    {
        // Long enough for the sweep's own room to die away before the end (not cut off under its peak).
        var v = new SoundVoice(2.1f, seed);
        float peak = down ? 0.12f : 0.82f;
        float lo = 42f, hi = 240f;
        float a = down ? hi : lo, b = down ? lo : hi;
        v.Glide(0f, 1.05f, a, b, 0.8f, peak, fastStart: down);
        v.Glide(0f, 1.05f, a * 0.5f, b * 0.5f, 0.45f, peak, fastStart: down);
        v.Glide(0f, 0.9f, a * 2.01f, b * 2.01f, 0.15f, peak, fastStart: down);
        v.Whoosh(0f, 1.05f, down ? 3200f : 160f, down ? 160f : 3200f, 1.4f, 0.9f, peak, fastStart: down);
        v.Whoosh(0f, 1.05f, down ? 7000f : 600f, down ? 600f : 7000f, 2.5f, 0.25f, peak, fastStart: down);
        v.Saturate(1.6f);
        v.Reverb(1.1f, 3000f, 0.35f, predelay: 0.02f);
        return v.Finish(0.25f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] FlameLoop(int seed)
    {
        // Seven seconds of loop: crackles at random places in it never fall into an audible two-second rhythm.
        const float Loop = 7f, Overlap = 0.35f;
        var v = new SoundVoice(Loop + Overlap, seed);
        float all = Loop + Overlap;
        v.Rumble(0f, 0.001f, 1000f, 1f, 170f, 4f, 0.5f);    // low roar of the burning jet
        v.Rumble(0f, 0.001f, 1000f, 0.55f, 1100f, 17f, 0.85f); // turbulent flutter
        v.Noise(0f, 0.001f, 1000f, 0.1f, 3000f, 9000f, hold: all);
        for (int i = 0; i < 140; i++)
            v.Noise(v.Random.Range(0f, all), 0.00003f, 0.0008f, v.Random.Range(0.08f, 0.3f), 1500f, 8000f);
        v.Saturate(1.5f);
        return v.FinishLoop(Overlap, equalPower: true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] FlameIgnite(int seed)
    {
        var v = new SoundVoice(0.9f, seed);
        v.Noise(0f, 0.00002f, 0.0006f, 0.35f, 3000f, 12000f);          // igniter spark
        v.SweptNoise(0.01f, 0.03f, 0.12f, 1f, 150f, 2200f, 0.05f);     // gas catching: opens up
        v.Thump(0.01f, 50f, 95f, 0.05f, 0.02f, 0.12f, 0.9f);           // the "whoomp"
        v.Rumble(0.02f, 0.05f, 0.3f, 0.8f, 400f, 10f, 0.5f);
        v.Rumble(0.05f, 0.1f, 0.35f, 0.45f, 1200f, 18f, 0.8f);
        v.Saturate(2f);
        v.Reverb(0.6f, 3000f, 0.25f, predelay: 0.01f);
        return v.Finish(0.15f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] ServoLoop(int seed)
    {
        const float Loop = 1f, Overlap = 0.1f;
        var v = new SoundVoice(Loop + Overlap, seed);
        v.Motor(0f, Loop + Overlap, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_) => 1f, 1f);
        // Tones repeat exactly after one second; only the noise needs the crossfade.
        return v.FinishLoop(Overlap, equalPower: false);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] ServoSpin(int seed, bool up)
    {
        var v = new SoundVoice(1.05f, seed);
        if (up)
        {
            // Eases into full speed exactly at the end, with no fade: it runs on into the loop at its pitch and level.
            v.Motor(0f, 1.05f, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u) => 1f - (1f - u) * (1f - u) * (1f - u), 1f);
            return v.Finish(0f);
        }
        v.Motor(0f, 1.05f, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u) => MathF.Exp(-3.2f * u) * (1f - u), 1f);
        return v.Finish(0.1f);
    }


    /// <summary>A blast far off; the farther one arrives later after its ground shake, darker and more echoed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] ExplosionDistant(int seed, bool far)
    {
        var v = new SoundVoice(2.5f, seed);
        float lag = far ? 0.3f : 0.16f, top = far ? 2200f : 4000f;
        v.Thump(0f, 70f, far ? 26f : 30f, 0.08f, 0.01f, 0.35f, 1f);
        v.Rumble(0f, 0.02f, far ? 0.65f : 0.5f, 1f, far ? 200f : 250f, 5f, 0.6f);
        // The crack arrives a beat after the ground's rumble, dulled by distance.
        v.Noise(lag, 0.0005f, 0.012f, far ? 0.3f : 0.4f, 700f, top);
        v.SweptNoise(lag, 0.001f, 0.05f, 0.45f, top * 0.75f, 500f, 0.02f);
        v.Rumble(lag - 0.01f, 0.2f, 0.9f, 0.7f, 300f, 3f, 0.9f);
        v.Saturate(1.8f);
        if (far) v.Echoes([(0.6f, 0.4f, 700f), (1.25f, 0.3f, 500f), (1.8f, 0.18f, 400f)]);
        else v.Echoes([(0.45f, 0.35f, 800f), (1.0f, 0.25f, 600f), (1.55f, 0.15f, 500f)]);
        v.Reverb(2f, 1500f, far ? 0.5f : 0.4f, predelay: 0.03f, inputLowPass: far ? 1800f : 2500f);
        return v.Finish(0.5f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] RocketImpact(int seed)
    {
        var v = new SoundVoice(2.2f, seed);
        v.NWave(0f, 0.0012f, 1.2f);
        v.Noise(0f, 0.0001f, 0.008f, 1f, 600f, 11000f);
        v.SweptNoise(0f, 0.0005f, 0.12f, 1.6f, 6000f, 250f, 0.04f);
        v.Thump(0f, 90f, 30f, 0.06f, 0.002f, 0.3f, 1.6f);
        v.Rumble(0.01f, 0.02f, 0.6f, 0.7f, 400f, 6f, 0.7f);
        v.Saturate(3.5f);
        // Debris raining back down.
        for (int i = 0; i < 30; i++)
        {
            float t = v.Random.Range(0.25f, 1.5f);
            float hz = v.Random.Range(1500f, 5000f);
            ReadOnlySpan<SoundMode> chip = [new(hz, v.Random.Range(0.004f, 0.02f), 1f), new(hz * 1.8f, 0.006f, 0.5f)];
            v.Strike(t, chip, v.Random.Range(0.02f, 0.08f) * (1.7f - t), excite: 0.0002f);
        }
        v.Echoes([(0.2f, 0.35f, 2500f), (0.5f, 0.2f, 1500f)]);
        v.Reverb(1.8f, 2500f, 0.45f, predelay: 0.02f);
        return v.Finish(0.4f);
    }
}
