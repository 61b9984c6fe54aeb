using System.Runtime.CompilerServices;
using GunSim.Platform.Services;

namespace GunSim.Platform.Assets.Sounds;

// Small DSP kit the sound voice is built from. Nested so the short names (Biquad, Comb, ...) cannot
// collide with anything else in the kernel.
internal static class SoundDsp
{
    public const int Rate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>One-pole low/high-pass, cheap enough to sweep per sample.</summary>
    public struct OnePole
    {
        private float _a, _z;

        [MethodImpl(HotPath.Inline)]
        public void SetCutoff(float hz) => _a = 1f - MathF.Exp(-TwoPi * MathF.Min(hz, Rate * 0.45f) / Rate);

        [MethodImpl(HotPath.Inline)]
        public float Low(float x) => _z += _a * (x - _z);

        [MethodImpl(HotPath.Inline)]
        public float High(float x) => x - Low(x);
    }

    /// <summary>RBJ biquad (transposed direct form II).</summary>
    public struct Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

        public static Biquad LowPass(float hz, float q = 0.7071f) => Make(0, hz, q);
        public static Biquad HighPass(float hz, float q = 0.7071f) => Make(1, hz, q);
        public static Biquad BandPass(float hz, float q) => Make(2, hz, q);

        private static Biquad Make(int kind, float hz, float q)
        {
            float w = TwoPi * MathF.Min(hz, Rate * 0.45f) / Rate;
            float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * q);
            float a0 = 1f + alpha;
            float b0, b1, b2;
            switch (kind)
            {
                case 0: b0 = (1f - cos) * 0.5f; b1 = 1f - cos; b2 = b0; break;
                case 1: b0 = (1f + cos) * 0.5f; b1 = -(1f + cos); b2 = b0; break;
                default: b0 = alpha; b1 = 0f; b2 = -alpha; break; // 0 dB peak gain
            }
            return new Biquad
            {
                _b0 = b0 / a0, _b1 = b1 / a0, _b2 = b2 / a0,
                _a1 = -2f * cos / a0, _a2 = (1f - alpha) / a0,
            };
        }

        [MethodImpl(HotPath.Inline)]
        public float Process(float x)
        {
            float y = _b0 * x + _z1;
            _z1 = _b1 * x - _a1 * y + _z2;
            _z2 = _b2 * x - _a2 * y;
            return y;
        }
    }

    /// <summary>
    /// Topology-preserving state-variable filter: stays stable while its cutoff is swept,
    /// which the blast and whoosh layers do constantly.
    /// </summary>
    public struct Svf
    {
        private float _g, _k, _ic1, _ic2;

        [MethodImpl(HotPath.Inline)]
        public void Set(float hz, float q)
        {
            _g = MathF.Tan(MathF.PI * Math.Clamp(hz, 10f, Rate * 0.45f) / Rate);
            _k = 1f / q;
        }

        /// <summary>Returns low-pass; band-pass through <paramref name="band"/>.</summary>
        [MethodImpl(HotPath.Inline)]
        public float Process(float x, out float band)
        {
            float a1 = 1f / (1f + _g * (_g + _k));
            float v3 = x - _ic2;
            float v1 = a1 * (_ic1 + _g * v3);
            float v2 = _ic2 + _g * v1;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            band = v1;
            return v2;
        }
    }

    /// <summary>
    /// Two-pole resonator: one vibrating mode of a struck object. Fed an impulse it rings
    /// as an exponentially decaying sine of unit amplitude.
    /// </summary>
    public struct Resonator
    {
        private float _b1, _b2, _in, _y1, _y2;

        public Resonator(float hz, float decaySeconds)
        {
            float w = TwoPi * MathF.Min(hz, Rate * 0.45f) / Rate;
            float r = MathF.Exp(-1f / (decaySeconds * Rate));
            _b1 = 2f * r * MathF.Cos(w);
            _b2 = -r * r;
            _in = MathF.Sin(w);
            _y1 = _y2 = 0f;
        }

        [MethodImpl(HotPath.Inline)]
        public float Process(float x)
        {
            float y = _in * x + _b1 * _y1 + _b2 * _y2;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }

    /// <summary>
    /// Slow random control signal in [-1, 1]: fresh random targets at a given rate,
    /// smoothstep-interpolated. Drives rumble swells, flame flutter and friction grit.
    /// </summary>
    public struct Wander
    {
        private readonly int _period;
        private float _a, _b;
        private int _k;

        public Wander(float hz, RandomService rng)
        {
            _period = Math.Max(1, (int)(Rate / hz));
            _a = rng.Range(-1f, 1f);
            _b = rng.Range(-1f, 1f);
            _k = 0;
        }

        [MethodImpl(HotPath.Inline)]
        public float Next(RandomService rng)
        {
            if (++_k >= _period)
            {
                _k = 0;
                _a = _b;
                _b = rng.Range(-1f, 1f);
            }
            float u = _k / (float)_period;
            u = u * u * (3f - 2f * u);
            return _a + (_b - _a) * u;
        }
    }

    /// <summary>Stable 64-bit FNV-1a so every clip name maps to the same seed on every run.</summary>
    public static ulong SeedOf(string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }

    /// <summary>
    /// Fills <paramref name="dst"/> with noise whose spectrum is flat bin by bin (random phases, equal magnitudes), at
    /// the RMS of uniform noise in -1..1. Two fills differ sample by sample, yet their band levels agree: a burst made
    /// from it keeps its tone colour from take to take.
    /// </summary>
    public static void FlatNoise(Span<float> dst, RandomService random)
    {
        int len = dst.Length;
        if (len == 0) return;
        int n = 1;
        while (n < len) n <<= 1;
        var re = System.Buffers.ArrayPool<double>.Shared.Rent(n);
        var im = System.Buffers.ArrayPool<double>.Shared.Rent(n);
        re[0] = im[0] = 0;
        for (int k = 1; k < n / 2; k++)
        {
            double phase = random.Range(0f, 1f) * 2 * Math.PI;
            re[k] = Math.Cos(phase);
            im[k] = Math.Sin(phase);
            re[n - k] = re[k];
            im[n - k] = -im[k];
        }
        re[n / 2] = 1;
        im[n / 2] = 0;
        InverseFft(re, im, n);
        double sum = 0;
        for (int i = 0; i < len; i++) sum += re[i] * re[i];
        double scale = sum > 0 ? Math.Sqrt(len / (3 * sum)) : 0;
        for (int i = 0; i < len; i++) dst[i] = (float)(re[i] * scale);
        System.Buffers.ArrayPool<double>.Shared.Return(re);
        System.Buffers.ArrayPool<double>.Shared.Return(im);
    }

    private static void InverseFft(double[] re, double[] im, int n)
    {
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int size = 2; size <= n; size <<= 1)
        {
            double angle = 2 * Math.PI / size;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (int start = 0; start < n; start += size)
            {
                double ur = 1, ui = 0;
                for (int k = 0; k < size / 2; k++)
                {
                    int a = start + k, b = a + size / 2;
                    double tr = re[b] * ur - im[b] * ui, ti = re[b] * ui + im[b] * ur;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                    double nr = ur * wr - ui * wi;
                    ui = ur * wi + ui * wr;
                    ur = nr;
                }
            }
        }
    }

    public static int ToSamples(float seconds) => (int)MathF.Round(seconds * Rate);

    public struct Comb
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

    public struct AllPass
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
