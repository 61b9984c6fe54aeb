using System.Buffers;
using System.Runtime.CompilerServices;

namespace GunSim.Platform.Assets.Sounds;

public static partial class SoundLibrary
{
    /// <summary>A modal partial of a struck object: frequency, ring time (1/e) and level.</summary>
    private readonly record struct Mode(float Hz, float Decay, float Gain);

    /// <summary>
    /// A clip under construction. Layers are mixed additively at times given in seconds;
    /// <see cref="Finish"/> cleans up DC, normalises and fades the end.
    /// </summary>
    private sealed partial class Voice
    {
        private const float Silence = 1e-4f;
        private const float TargetPeak = 0.9f;

        public readonly float[] Buf;
        public Rng Rng;

        public Voice(float seconds, ulong seed)
        {
            Buf = new float[ToSamples(seconds)];
            Rng = new Rng(seed);
        }

        public float Seconds => Buf.Length / (float)Rate;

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
            for (int i = from; i < to; i++)
            {
                up *= upK;
                if (i >= holdEnd) down *= downK;
                float x = lpf2.Process(lpf.Process(hpf.Process(Rng.Bipolar())));
                Buf[i] += gain * (1f - up) * down * x;
            }
        }

        /// <summary>
        /// Noise through a low-pass (or band-pass) whose cutoff glides exponentially from
        /// <paramref name="fromHz"/> to <paramref name="toHz"/>: the muzzle blast darkening as it expands.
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
            for (int i = from; i < to; i++)
            {
                if (((i - from) & 15) == 0)
                {
                    svf.Set(toHz + (fromHz - toHz) * sweep, q);
                    sweep *= sweepK;
                }
                up *= upK;
                down *= downK;
                float lp = svf.Process(Rng.Bipolar(), out float bp);
                Buf[i] += gain * norm * (1f - up) * down * (band ? bp : lp);
            }
        }

        /// <summary>Sine whose pitch falls exponentially from f0 to f1: the low "thump" of the charge.</summary>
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

        /// <summary>N-shaped shock pulse of a supersonic bullet: the sharp "crack".</summary>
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
        public void Strike(float start, ReadOnlySpan<Mode> modes, float gain, float excite = 0.0004f,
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
                hit[k] = lp.Process(Rng.Bipolar() * w);
            }
            foreach (var m in modes)
            {
                var res = new Resonator(m.Hz, m.Decay);
                float level = gain * m.Gain * (1f + jitter * Rng.Bipolar()) * 6f / exciteLen;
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
            var grit = new Wander(90f, ref Rng);
            int n = Math.Max(1, to - from);
            for (int i = from; i < to; i++)
            {
                float u = (i - from) / (float)n;
                float env = MathF.Sin(MathF.PI * u); // soft in, soft out
                env *= env;
                float mod = MathF.Max(0f, 1f + roughness * grit.Next(ref Rng));
                Buf[i] += gain * env * mod * hp.Process(bp.Process(Rng.Bipolar())) * 2f;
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
            var swell = new Wander(swellHz, ref Rng);
            float up = 1f, upK = MathF.Exp(-1f / (MathF.Max(attack, 1e-5f) * Rate));
            float down = 1f, downK = MathF.Exp(-1f / (decay * Rate));
            for (int i = from; i < to; i++)
            {
                up *= upK;
                down *= downK;
                float mod = MathF.Max(0f, 1f + depth * swell.Next(ref Rng));
                Buf[i] += gain * (1f - up) * down * mod * hp.Process(lp2.Process(lp1.Process(Rng.Bipolar()))) * 2.5f;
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

        /// <summary>Discrete reflections of the sound so far (range berm, walls), each duller than the last.</summary>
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
    }

    private struct Comb
    {
        private readonly float[] _line;
        private readonly float _feedback;
        private OnePole _damp;
        private int _pos;

        public Comb(int length, float feedback, float dampHz)
        {
            _line = new float[length];
            _feedback = feedback;
            _damp = new OnePole();
            _damp.SetCutoff(dampHz);
            _pos = 0;
        }

        [MethodImpl(HotPath.Inline)]
        public float Process(float x)
        {
            float y = _line[_pos];
            _line[_pos] = x + _feedback * _damp.Low(y);
            if (++_pos == _line.Length) _pos = 0;
            return y;
        }
    }

    private struct AllPass
    {
        private readonly float[] _line;
        private readonly float _g;
        private int _pos;

        public AllPass(int length, float g)
        {
            _line = new float[length];
            _g = g;
            _pos = 0;
        }

        [MethodImpl(HotPath.Inline)]
        public float Process(float x)
        {
            float d = _line[_pos];
            float v = x + _g * d;
            _line[_pos] = v;
            if (++_pos == _line.Length) _pos = 0;
            return d - _g * v;
        }
    }
}
