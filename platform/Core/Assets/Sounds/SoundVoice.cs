using System.Buffers;
using System.Runtime.CompilerServices;
using GunSim.Platform.Services;
using static GunSim.Platform.Assets.Sounds.SoundDsp;

namespace GunSim.Platform.Assets.Sounds;

/// <summary>
/// A clip under construction: the tool kit sound presets are written with. Layers are mixed additively at times
/// given in seconds; <see cref="Finish"/> cleans up DC, normalises and fades the end. Every random choice comes from
/// <see cref="Random"/>, seeded explicitly, so a preset renders the same samples on every run.
/// </summary>
public sealed class SoundVoice
{
    /// <summary>Samples per second of every clip the kit makes.</summary>
    public const int SampleRate = Rate;

    private const float Silence = 1e-4f;
    private const float TargetPeak = 0.9f;

    /// <summary>The samples so far (mono, at <see cref="SampleRate"/>).</summary>
    public readonly float[] Buf;

    /// <summary>The voice's random numbers: noise and every randomised choice of a preset.</summary>
    public readonly RandomService Random;

    /// <summary>An empty clip of the given length whose randomness starts from <paramref name="seed"/>.</summary>
    public SoundVoice(float seconds, int seed)
    {
        Buf = new float[ToSamples(seconds)];
        Random = new RandomService(seed);
    }

    /// <summary>Length in seconds.</summary>
    public float Seconds => Buf.Length / (float)Rate;

    [MethodImpl(HotPath.Inline)]
    private float Bipolar() => Random.Range(-1f, 1f);

    // Bursts draw from spectrally flat noise, so a take differs in detail but not in tone colour.
    private float[] Flat(int count)
    {
        var noise = ArrayPool<float>.Shared.Rent(Math.Max(1, count));
        FlatNoise(noise.AsSpan(0, Math.Max(0, count)), Random);
        return noise;
    }

    /// <summary>Sample range a layer starting at <paramref name="start"/> needs to live for <paramref name="life"/>.</summary>
    [MethodImpl(HotPath.Inline)]
    private (int From, int To) Span(float start, float life)
    {
        int from = Math.Clamp(ToSamples(start), 0, Buf.Length);
        int to = Math.Clamp(ToSamples(start + life), from, Buf.Length);
        return (from, to);
    }

    // Envelope = (1 - e^(-t/attack)) * e^(-t/decay), run recursively so no exp per sample.
    [MethodImpl(HotPath.Inline)]
    private static float LifeOf(float attack, float decay) => attack + decay * 9.3f;

    /// <summary>Band-limited noise burst with a fast exponential attack and decay.</summary>
    [MethodImpl(HotPath.Jit)]
    public void Noise(float start, float attack, float decay, float gain, float hp, float lp, float hold = 0f)
    {
        var (from, to) = Span(start, hold + LifeOf(attack, decay));
        var hpf = Biquad.HighPass(hp);
        var lpf = Biquad.LowPass(lp);
        var lpf2 = Biquad.LowPass(lp);
        float up = 1f, upK = MathF.Exp(-1f / (MathF.Max(attack, 1e-5f) * Rate));
        float down = 1f, downK = MathF.Exp(-1f / (decay * Rate));
        int holdEnd = from + ToSamples(hold);
        var noise = Flat(to - from);
        for (int i = from; i < to; i++)
        {
            up *= upK;
            if (i >= holdEnd) down *= downK;
            float x = lpf2.Process(lpf.Process(hpf.Process(noise[i - from])));
            Buf[i] += gain * (1f - up) * down * x;
        }
        ArrayPool<float>.Shared.Return(noise);
    }

    /// <summary>
    /// Noise through a low-pass (or band-pass) whose cutoff glides exponentially from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>: a burst of gas darkening as it expands.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    public void SweptNoise(float start, float attack, float decay, float gain,
        float fromHz, float toHz, float sweepTau, float q = 0.7071f, bool band = false)
    {
        var (from, to) = Span(start, LifeOf(attack, decay));
        var svf = new Svf();
        float up = 1f, upK = MathF.Exp(-1f / (MathF.Max(attack, 1e-5f) * Rate));
        float down = 1f, downK = MathF.Exp(-1f / (decay * Rate));
        float sweep = 1f, sweepK = MathF.Exp(-16f / (sweepTau * Rate));
        float norm = band ? 1f / MathF.Sqrt(q) : 1f;
        var noise = Flat(to - from);
        for (int i = from; i < to; i++)
        {
            if (((i - from) & 15) == 0)
            {
                svf.Set(toHz + (fromHz - toHz) * sweep, q);
                sweep *= sweepK;
            }
            up *= upK;
            down *= downK;
            float lp = svf.Process(noise[i - from], out float bp);
            Buf[i] += gain * norm * (1f - up) * down * (band ? bp : lp);
        }
        ArrayPool<float>.Shared.Return(noise);
    }

    /// <summary>Sine whose pitch falls exponentially from f0 to f1: a low thump.</summary>
    [MethodImpl(HotPath.Jit)]
    public void Thump(float start, float f0, float f1, float pitchTau, float attack, float decay, float gain)
    {
        var (from, to) = Span(start, LifeOf(attack, decay));
        float phase = 0f;
        float up = 1f, upK = MathF.Exp(-1f / (MathF.Max(attack, 1e-5f) * Rate));
        float down = 1f, downK = MathF.Exp(-1f / (decay * Rate));
        float glide = 1f, glideK = MathF.Exp(-1f / (pitchTau * Rate));
        for (int i = from; i < to; i++)
        {
            up *= upK;
            down *= downK;
            glide *= glideK;
            phase += TwoPi * (f1 + (f0 - f1) * glide) / Rate;
            if (phase > TwoPi) phase -= TwoPi;
            Buf[i] += gain * (1f - up) * down * MathF.Sin(phase);
        }
    }

    /// <summary>N-shaped shock pulse (a supersonic body passing): a sharp crack.</summary>
    [MethodImpl(HotPath.Jit)]
    public void NWave(float start, float width, float gain)
    {
        var (from, to) = Span(start, width + 0.002f);
        int n = Math.Max(2, ToSamples(width));
        var smooth = Biquad.LowPass(14000f);
        for (int i = from; i < to; i++)
        {
            int k = i - from;
            float x = k < n ? 1f - 2f * k / (n - 1) : 0f;
            Buf[i] += gain * smooth.Process(x);
        }
    }

    /// <summary>
    /// Strikes an object: a short noise excitation rings the given modes. Per-mode levels are
    /// jittered so repeated strikes (bounces) never sound identical.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    public void Strike(float start, ReadOnlySpan<SoundMode> modes, float gain, float excite = 0.0004f,
        float brightness = 9000f, float jitter = 0.5f)
    {
        float longest = 0f;
        foreach (var m in modes) longest = MathF.Max(longest, m.Decay);
        var (from, to) = Span(start, excite + longest * 7f);
        int exciteLen = Math.Max(1, ToSamples(excite));
        Span<float> hit = stackalloc float[exciteLen];
        var lp = Biquad.LowPass(brightness);
        for (int k = 0; k < exciteLen; k++)
        {
            float w = 0.5f - 0.5f * MathF.Cos(TwoPi * (k + 0.5f) / exciteLen);
            hit[k] = lp.Process(Bipolar() * w);
        }
        foreach (var m in modes)
        {
            var res = new Resonator(m.Hz, m.Decay);
            float level = gain * m.Gain * (1f + jitter * Bipolar()) * 6f / exciteLen;
            int end = Math.Min(to, from + ToSamples(m.Decay * 7f) + exciteLen);
            for (int i = from; i < end; i++)
            {
                int k = i - from;
                Buf[i] += level * res.Process(k < exciteLen ? hit[k] : 0f);
            }
        }
    }

    /// <summary>Metal or plastic sliding contact: band-passed, rough noise with soft ends.</summary>
    [MethodImpl(HotPath.Jit)]
    public void Friction(float start, float duration, float gain, float centerHz, float q, float roughness = 0.6f)
    {
        var (from, to) = Span(start, duration);
        var bp = Biquad.BandPass(centerHz, q);
        var hp = Biquad.HighPass(centerHz * 0.3f);
        var grit = new Wander(90f, Random);
        int n = Math.Max(1, to - from);
        for (int i = from; i < to; i++)
        {
            float u = (i - from) / (float)n;
            float env = MathF.Sin(MathF.PI * u); // soft in, soft out
            env *= env;
            float mod = MathF.Max(0f, 1f + roughness * grit.Next(Random));
            Buf[i] += gain * env * mod * hp.Process(bp.Process(Bipolar())) * 2f;
        }
    }

    /// <summary>
    /// Hard parts sliding over each other: stick-slip ticks at random short intervals and a thin grinding noise,
    /// both ringing the parts' <paramref name="modes"/>, so the slide sounds of the material rather than of air.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    public void Scrape(float start, float duration, float gain, ReadOnlySpan<SoundMode> modes, float tickEvery = 0.004f)
    {
        var (from, to) = Span(start, duration);
        int n = Math.Max(1, to - from);
        int modeCount = Math.Min(modes.Length, 6);
        Span<Resonator> res = stackalloc Resonator[modeCount];
        Span<float> level = stackalloc float[modeCount];
        for (int m = 0; m < modeCount; m++)
        {
            res[m] = new Resonator(modes[m].Hz, modes[m].Decay);
            level[m] = modes[m].Gain;
        }
        var hp = Biquad.HighPass(modeCount > 0 ? modes[0].Hz * 0.5f : 800f);
        int nextTick = from;
        // The tail lets the last ticks ring out past the slide's end.
        int end = Math.Min(Buf.Length, to + ToSamples(0.03f));
        for (int i = from; i < end; i++)
        {
            float u = (i - from) / (float)n;
            float env = u < 1f ? MathF.Sin(MathF.PI * u) : 0f;
            float x = 0.15f * env * Bipolar();
            if (i == nextTick && i < to)
            {
                x += env * Random.Range(0.3f, 1f);
                nextTick = i + Math.Max(1, ToSamples(tickEvery * Random.Range(0.4f, 1.6f)));
            }
            float y = 0f;
            for (int m = 0; m < modeCount; m++) y += level[m] * res[m].Process(x);
            Buf[i] += gain * 0.5f * hp.Process(y);
        }
    }

    /// <summary>Low-passed noise with slow random swells: a rolling rumble.</summary>
    [MethodImpl(HotPath.Jit)]
    public void Rumble(float start, float attack, float decay, float gain, float lpHz, float swellHz, float depth)
    {
        var (from, to) = Span(start, LifeOf(attack, decay));
        var lp1 = Biquad.LowPass(lpHz);
        var lp2 = Biquad.LowPass(lpHz);
        var hp = Biquad.HighPass(25f);
        var swell = new Wander(swellHz, Random);
        float up = 1f, upK = MathF.Exp(-1f / (MathF.Max(attack, 1e-5f) * Rate));
        float down = 1f, downK = MathF.Exp(-1f / (decay * Rate));
        for (int i = from; i < to; i++)
        {
            up *= upK;
            down *= downK;
            float mod = MathF.Max(0f, 1f + depth * swell.Next(Random));
            Buf[i] += gain * (1f - up) * down * mod * hp.Process(lp2.Process(lp1.Process(Bipolar()))) * 2.5f;
        }
    }

    /// <summary>
    /// Soft tanh saturation of everything so far. The input is normalised first so drive means
    /// the same for every clip; the result peaks at 1, the reference level for later layers.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    public void Saturate(float drive)
    {
        float peak = Peak();
        if (peak <= 0f) return;
        float inv = drive / peak, outScale = 1f / MathF.Tanh(drive);
        for (int i = 0; i < Buf.Length; i++) Buf[i] = MathF.Tanh(Buf[i] * inv) * outScale;
    }

    /// <summary>Discrete reflections of the sound so far (walls, banks of earth), each duller than the last.</summary>
    [MethodImpl(HotPath.Jit)]
    public void Echoes(ReadOnlySpan<(float Delay, float Gain, float LowPass)> taps)
    {
        var dry = Dry();
        foreach (var (delay, gain, lowPass) in taps)
        {
            int d = ToSamples(delay);
            var lp = Biquad.LowPass(lowPass);
            var hp = Biquad.HighPass(60f);
            // A short all-pass smears each echo so it reads as a surface, not a copy.
            var ap = new AllPass(ToSamples(0.0071f), 0.6f);
            for (int i = d; i < Buf.Length; i++)
                Buf[i] += gain * ap.Process(hp.Process(lp.Process(dry[i - d])));
        }
        ArrayPool<float>.Shared.Return(dry);
    }

    /// <summary>A pooled copy of the buffer so far, for effects that feed on the dry signal.</summary>
    private float[] Dry()
    {
        var dry = ArrayPool<float>.Shared.Rent(Buf.Length);
        Array.Copy(Buf, dry, Buf.Length);
        return dry;
    }

    /// <summary>
    /// Diffuse tail: parallel damped combs into series all-passes, decay set by RT60.
    /// Input is pre-filtered because air and distance take the top end first.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    public void Reverb(float rt60, float damping, float wet, float predelay = 0.01f, float inputLowPass = 6000f)
    {
        ReadOnlySpan<int> combLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
        var input = Biquad.LowPass(inputLowPass);
        var combs = new Comb[combLengths.Length];
        for (int c = 0; c < combs.Length; c++)
        {
            int len = combLengths[c];
            float fb = MathF.Pow(10f, -3f * len / (rt60 * Rate));
            combs[c] = new Comb(len, fb, damping);
        }
        var ap1 = new AllPass(556, 0.5f);
        var ap2 = new AllPass(441, 0.5f);
        var ap3 = new AllPass(341, 0.5f);
        var ap4 = new AllPass(225, 0.5f);
        int pre = ToSamples(predelay);
        var dry = Dry();
        float scale = wet / combs.Length;
        for (int i = 0; i + pre < Buf.Length; i++)
        {
            float x = input.Process(dry[i]);
            float sum = 0f;
            for (int c = 0; c < combs.Length; c++) sum += combs[c].Process(x);
            float y = ap4.Process(ap3.Process(ap2.Process(ap1.Process(sum * scale))));
            Buf[i + pre] += y;
        }
        ArrayPool<float>.Shared.Return(dry);
    }

    /// <summary>Second-order high-pass over everything so far: trims boom that small speakers only smear.</summary>
    [MethodImpl(HotPath.Jit)]
    public void HighPass(float hz)
    {
        var f = Biquad.HighPass(hz);
        for (int i = 0; i < Buf.Length; i++) Buf[i] = f.Process(Buf[i]);
    }

    /// <summary>Multiplies everything from <paramref name="start"/> by a soft fade to silence.</summary>
    [MethodImpl(HotPath.Jit)]
    public void FadeOut(float start, float duration)
    {
        var (from, to) = Span(start, duration);
        int n = Math.Max(1, to - from);
        for (int i = from; i < to; i++)
        {
            float u = (i - from) / (float)n;
            Buf[i] *= 0.5f + 0.5f * MathF.Cos(MathF.PI * u);
        }
        for (int i = to; i < Buf.Length; i++) Buf[i] = 0f;
    }

    /// <summary>The largest absolute sample so far.</summary>
    [MethodImpl(HotPath.Jit)]
    public float Peak()
    {
        float peak = 0f;
        foreach (float s in Buf) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Removes DC, fades the last <paramref name="fade"/> seconds, normalises to the target peak.</summary>
    [MethodImpl(HotPath.Jit)]
    public float[] Finish(float fade = 0.05f)
    {
        RemoveDc();
        FadeOut(Seconds - fade, fade);
        Normalise();
        return Buf;
    }

    /// <summary>
    /// Turns a buffer rendered <paramref name="overlap"/> seconds longer than the loop into a
    /// seamless loop: the overhang is crossfaded into the head, so the last sample runs straight
    /// on into the first. Equal-power suits uncorrelated noise; periodic content that already
    /// repeats exactly wants a linear fade, or it would swell in the middle.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    public float[] FinishLoop(float overlap, bool equalPower)
    {
        RemoveDc();
        int x = ToSamples(overlap);
        int len = Buf.Length - x;
        var loop = new float[len];
        Array.Copy(Buf, loop, len);
        for (int i = 0; i < x; i++)
        {
            float u = (i + 0.5f) / x;
            float fadeIn = equalPower ? MathF.Sin(0.5f * MathF.PI * u) : u;
            float fadeOut = equalPower ? MathF.Cos(0.5f * MathF.PI * u) : 1f - u;
            loop[i] = Buf[i] * fadeIn + Buf[len + i] * fadeOut;
        }
        float mean = 0f;
        foreach (float s in loop) mean += s;
        mean /= len;
        float peak = 0f;
        for (int i = 0; i < len; i++)
        {
            loop[i] -= mean; // a loop has no ends to fade, so DC is removed outright
            peak = MathF.Max(peak, MathF.Abs(loop[i]));
        }
        if (peak > 0f)
            for (int i = 0; i < len; i++) loop[i] *= TargetPeak / peak;
        return loop;
    }

    [MethodImpl(HotPath.Jit)]
    private void RemoveDc()
    {
        var hp = new OnePole();
        hp.SetCutoff(12f);
        for (int i = 0; i < Buf.Length; i++) Buf[i] = hp.High(Buf[i]);
    }

    [MethodImpl(HotPath.Jit)]
    private void Normalise()
    {
        float peak = Peak();
        if (peak <= 0f) return;
        float k = TargetPeak / peak;
        for (int i = 0; i < Buf.Length; i++) Buf[i] *= k;
    }

    /// <summary>Envelope over 0..1 that swells smoothly to 1 at <paramref name="peakAt"/> and dies away to 0.</summary>
    [MethodImpl(HotPath.Inline)]
    private static float Swell(float u, float peakAt)
    {
        if (u < peakAt)
        {
            float x = u / peakAt;
            return x * x * (3f - 2f * x);
        }
        float y = 1f - (u - peakAt) / (1f - peakAt);
        return y * y;
    }

    /// <summary>Eases 0..1 so a glide moves fast first (<paramref name="fastStart"/>) or fast last.</summary>
    [MethodImpl(HotPath.Inline)]
    private static float Ease(float u, bool fastStart) =>
        fastStart ? 1f - (1f - u) * (1f - u) : u * u;

    /// <summary>Sine sweeping geometrically from f0 to f1 under a swell envelope.</summary>
    [MethodImpl(HotPath.Jit)]
    public void Glide(float start, float duration, float f0, float f1, float gain, float peakAt, bool fastStart)
    {
        var (from, to) = Span(start, duration);
        int n = Math.Max(1, to - from);
        float ratio = MathF.Log(f1 / f0);
        float phase = 0f;
        for (int i = from; i < to; i++)
        {
            float u = (i - from) / (float)n;
            phase += TwoPi * f0 * MathF.Exp(ratio * Ease(u, fastStart)) / Rate;
            if (phase > TwoPi) phase -= TwoPi;
            Buf[i] += gain * Swell(u, peakAt) * MathF.Sin(phase);
        }
    }

    /// <summary>Band of noise sweeping geometrically from f0 to f1: the air of a whoosh.</summary>
    [MethodImpl(HotPath.Jit)]
    public void Whoosh(float start, float duration, float f0, float f1, float q, float gain, float peakAt, bool fastStart)
    {
        var (from, to) = Span(start, duration);
        int n = Math.Max(1, to - from);
        float ratio = MathF.Log(f1 / f0);
        var svf = new Svf();
        float norm = 1f / MathF.Sqrt(q);
        for (int i = from; i < to; i++)
        {
            float u = (i - from) / (float)n;
            if (((i - from) & 15) == 0) svf.Set(f0 * MathF.Exp(ratio * Ease(u, fastStart)), q);
            svf.Process(Bipolar(), out float band);
            Buf[i] += gain * norm * Swell(u, peakAt) * band;
        }
    }

    /// <summary>
    /// Electric motor turning a six-lobed rotor. <paramref name="speed"/> maps 0..1 of the
    /// span to 0..1 of full speed. All pitches are whole hertz at full speed, so a one-second
    /// span at constant speed repeats exactly.
    /// </summary>
    [MethodImpl(HotPath.Jit)]
    public void Motor(float start, float duration, Func<float, float> speed, float gain)
    {
        const double Fundamental = 180.0; // electrical, Hz at full speed
        ReadOnlySpan<(int Harmonic, float Level)> partials = [(1, 0.45f), (2, 0.3f), (3, 0.6f), (4, 0.15f), (6, 0.25f), (11, 0.12f)];
        var (from, to) = Span(start, duration);
        int n = Math.Max(1, to - from);
        var hiss = Biquad.BandPass(3200f, 1.2f);
        var air = Biquad.BandPass(600f, 0.9f);
        double phase = 0.0;
        for (int i = from; i < to; i++)
        {
            float s = speed((i - from) / (float)n);
            phase += Fundamental * s / Rate;
            if (phase >= 6.0) phase -= 6.0; // whole rotor revolutions (rotor turns at 1/6 of fundamental)
            double p = phase * (2.0 * Math.PI);
            float tone = 0f;
            foreach (var (h, level) in partials)
                tone += level * MathF.Sin((float)(p * h % (2.0 * Math.PI))) * MathF.Min(1f, s * s * (0.5f + 0.1f * h));
            // Bearings and brushes hiss harder with speed; the lobes buffet the air once per pass.
            float rotor = (float)(p / 6.0);
            float brush = hiss.Process(Bipolar()) * s * (0.8f + 0.2f * MathF.Sin(rotor));
            float buffet = air.Process(Bipolar()) * s * (0.6f + 0.4f * MathF.Sin(rotor * 6f));
            // A faint, speed-independent switching whine from the motor drive.
            float pwm = 0.04f * MathF.Sin((float)(TwoPi * 2400.0 * ((i - from) % Rate) / Rate)) * MathF.Min(1f, s * 4f);
            Buf[i] += gain * (tone * 0.5f * s + 0.6f * brush + 0.8f * buffet + pwm);
        }
    }
}
