using System.Runtime.CompilerServices;

namespace GunSim.Weapons.Sounds;

/// <summary>Reloads and dry fire: steel parts clicking, sliding and slamming home.</summary>
internal static class ReloadSounds
{
    // Gun parts are heavy and oily, so their partials die fast: clicks and clacks rather than bells.

    /// <summary>Small steel part snapping: a latch, a catch, a button.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Click(SoundVoice v, float t, float gain, float hz)
    {
        ReadOnlySpan<SoundMode> m = [new(hz, 0.006f, 1f), new(hz * 1.71f, 0.004f, 0.7f), new(hz * 2.93f, 0.0025f, 0.5f)];
        v.Strike(t, m, gain * 0.8f, excite: 0.00012f, brightness: 14000f);
        v.Noise(t, 0.00002f, 0.0007f, gain * 0.6f, 3000f, 13000f);
    }

    /// <summary>Heavy steel impact: a bolt, slide or cover slamming home.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Clack(SoundVoice v, float t, float gain, float hz)
    {
        ReadOnlySpan<SoundMode> m =
        [
            new(hz, 0.022f, 1f), new(hz * 2.37f, 0.014f, 0.7f), new(hz * 3.91f, 0.008f, 0.5f),
            new(hz * 5.6f, 0.005f, 0.35f), new(hz * 0.52f, 0.03f, 0.5f),
        ];
        v.Strike(t, m, gain * 0.7f, excite: 0.0004f, brightness: 9000f);
        v.Noise(t, 0.00003f, 0.0025f, gain * 0.7f, 800f, 9000f);
        v.Thump(t, 260f, 120f, 0.008f, 0.0003f, 0.014f, gain * 0.45f);
    }

    /// <summary>Sliding contact of a part along its rails.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Slide(SoundVoice v, float t, float duration, float gain, float hz)
    {
        // Steel on steel: the rails ring under stick-slip ticks, not a hiss.
        ReadOnlySpan<SoundMode> steel = [new(hz, 0.005f, 1f), new(hz * 1.93f, 0.004f, 0.7f), new(hz * 3.17f, 0.003f, 0.5f), new(hz * 4.6f, 0.002f, 0.35f)];
        v.Scrape(t, duration, gain, steel);
    }

    /// <summary>Palm or part landing with mass but little ring.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Thud(SoundVoice v, float t, float gain)
    {
        v.Thump(t, 150f, 80f, 0.01f, 0.0008f, 0.022f, gain);
        v.Noise(t, 0.0003f, 0.008f, gain * 0.5f, 100f, 900f);
    }

    /// <summary>The room a reload happens in: close, small and mostly dry.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] FinishMechanical(SoundVoice v)
    {
        v.Reverb(0.3f, 5000f, 0.1f, predelay: 0.005f, inputLowPass: 8000f);
        return v.Finish(0.08f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] ReloadRifle(int seed)
    {
        var v = new SoundVoice(1.65f, seed);
        Click(v, 0.05f, 0.5f, 3200f);          // magazine release
        Slide(v, 0.07f, 0.14f, 0.35f, 1600f);  // old magazine out
        Click(v, 0.21f, 0.25f, 2400f);
        Slide(v, 0.55f, 0.1f, 0.35f, 1400f);   // new magazine in
        Clack(v, 0.655f, 0.9f, 1400f);
        Click(v, 0.66f, 0.7f, 3600f);          // catch engages
        Thud(v, 0.665f, 0.5f);                 // palm slap
        Click(v, 1.02f, 0.4f, 2800f);          // charging handle unlatched
        Slide(v, 1.04f, 0.13f, 0.5f, 2600f);   // bolt carrier back
        Clack(v, 1.17f, 0.5f, 2200f);
        Slide(v, 1.3f, 0.05f, 0.4f, 2800f);    // released: runs forward
        Clack(v, 1.35f, 1f, 1900f);
        Click(v, 1.355f, 0.6f, 4200f);
        return FinishMechanical(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] ReloadPistol(int seed)
    {
        var v = new SoundVoice(1.05f, seed);
        Click(v, 0.03f, 0.6f, 3800f);          // release
        Slide(v, 0.05f, 0.08f, 0.3f, 2000f);   // magazine drops free
        Slide(v, 0.36f, 0.07f, 0.3f, 1800f);
        Clack(v, 0.43f, 0.8f, 1800f);
        Click(v, 0.435f, 0.7f, 4000f);
        Slide(v, 0.66f, 0.07f, 0.5f, 3000f);   // slide racked back
        Clack(v, 0.73f, 0.45f, 2500f);
        Clack(v, 0.79f, 1f, 2300f);            // and slams into battery
        Click(v, 0.795f, 0.5f, 4500f);
        return FinishMechanical(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] ReloadGrenade(int seed)
    {
        var v = new SoundVoice(1.55f, seed);
        Click(v, 0.05f, 0.6f, 3000f);          // latch
        Clack(v, 0.07f, 0.7f, 1200f);          // barrel drops open on its hinge
        Slide(v, 0.3f, 0.1f, 0.35f, 900f);     // spent case drawn out
        ReadOnlySpan<SoundMode> alu = [new(820f, 0.09f, 1f), new(1680f, 0.06f, 0.6f), new(2400f, 0.04f, 0.4f)];
        v.Strike(0.41f, alu, 0.15f, excite: 0.0005f, brightness: 6000f);
        Slide(v, 0.8f, 0.12f, 0.35f, 800f);    // new round slid in
        Thud(v, 0.92f, 0.7f);
        Clack(v, 0.925f, 0.5f, 1000f);
        Clack(v, 1.22f, 1.1f, 1100f);          // snapped shut
        Click(v, 1.225f, 0.8f, 3300f);
        return FinishMechanical(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] ReloadRocket(int seed)
    {
        var v = new SoundVoice(1.75f, seed);
        Click(v, 0.05f, 0.5f, 2500f);
        v.Friction(0.15f, 0.6f, 0.4f, 700f, 1.5f, 0.6f);   // round slid into the tube
        v.Friction(0.15f, 0.6f, 0.15f, 1900f, 1.2f, 0.9f);
        ReadOnlySpan<SoundMode> tube = [new(350f, 0.08f, 1f), new(970f, 0.05f, 0.6f), new(1850f, 0.03f, 0.4f)];
        v.Strike(0.76f, tube, 0.5f, excite: 0.001f, brightness: 4000f);
        Clack(v, 0.76f, 1f, 700f);
        Thud(v, 0.76f, 0.9f);
        Click(v, 1.12f, 0.7f, 3000f);          // retaining latch
        Click(v, 1.45f, 0.5f, 2200f);          // safety off
        Click(v, 1.47f, 0.4f, 2800f);
        return FinishMechanical(v);
    }

    /// <summary>Dry fire: trigger break, then the hammer falling on an empty chamber.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] Empty(int seed)
    {
        var v = new SoundVoice(0.3f, seed);
        Click(v, 0.004f, 0.25f, 4200f);
        ReadOnlySpan<SoundMode> hammer =
        [
            new(3400f, 0.018f, 1f), new(6100f, 0.01f, 0.6f), new(8900f, 0.006f, 0.4f),
            new(1250f, 0.035f, 0.35f), // spring
        ];
        v.Strike(0.016f, hammer, 1f, excite: 0.00015f, brightness: 14000f);
        v.Noise(0.016f, 0.00002f, 0.001f, 0.8f, 2000f, 13000f);
        Thud(v, 0.016f, 0.2f);
        v.Reverb(0.25f, 5000f, 0.1f, predelay: 0.004f);
        return v.Finish(0.06f);
    }
}
