using System.Numerics;

namespace GunSim.Tests.Sounds;

/// <summary>Measurements of clips for the library's property tests: 1/3-octave band levels and distances between them.</summary>
internal static class SoundMeasure
{
    private const int Rate = 44100;

    /// <summary>Centres of the 1/3-octave bands from 100 Hz to 16 kHz.</summary>
    public static readonly float[] Bands = Enumerable.Range(-10, 23).Select(k => 1000f * MathF.Pow(2f, k / 3f)).ToArray();

    /// <summary>
    /// Band levels (dB) of the first <paramref name="seconds"/>. Bands more than 40 dB below the loudest are held at that
    /// floor: what is that far down is not heard beside the rest, and its level is only noise.
    /// </summary>
    public static float[] ThirdOctaves(float[] samples, float seconds = 0.2f)
    {
        int n = 16384;
        var x = new Complex[n];
        int count = Math.Min(samples.Length, (int)(seconds * Rate));
        for (int i = 0; i < count && i < n; i++) x[i] = samples[i];
        Fft(x);
        var levels = new float[Bands.Length];
        for (int b = 0; b < Bands.Length; b++)
        {
            float lo = Bands[b] / MathF.Pow(2f, 1f / 6f), hi = Bands[b] * MathF.Pow(2f, 1f / 6f);
            double e = 1e-12;
            for (int k = (int)(lo * n / Rate); k <= (int)(hi * n / Rate) && k < n / 2; k++)
            {
                double f = k * (double)Rate / n;
                if (f >= lo && f < hi) e += x[k].Magnitude * x[k].Magnitude;
            }
            levels[b] = (float)(10 * Math.Log10(e));
        }
        float top = levels.Max();
        for (int b = 0; b < levels.Length; b++) levels[b] = MathF.Max(levels[b], top - 40f);
        return levels;
    }

    /// <summary>RMS difference in dB between two sets of band levels.</summary>
    public static float Distance(float[] a, float[] b)
    {
        double sum = 0;
        for (int i = 0; i < a.Length; i++) sum += (a[i] - b[i]) * (double)(a[i] - b[i]);
        return (float)Math.Sqrt(sum / a.Length);
    }

    /// <summary>Median of the distances between consecutive takes.</summary>
    public static float MedianConsecutive(IReadOnlyList<float[]> takes)
    {
        var d = new List<float>();
        for (int i = 0; i + 1 < takes.Count; i++) d.Add(Distance(takes[i], takes[i + 1]));
        d.Sort();
        return d[d.Count / 2];
    }

    /// <summary>Energy share of the first <paramref name="seconds"/> below a frequency.</summary>
    public static float ShareBelow(float[] samples, float hz, float seconds = 0.4f)
    {
        int n = 32768;
        var x = new Complex[n];
        for (int i = 0; i < Math.Min(samples.Length, Math.Min(n, (int)(seconds * Rate))); i++) x[i] = samples[i];
        Fft(x);
        double below = 0, all = 0;
        for (int k = 1; k < n / 2; k++)
        {
            double e = x[k].Magnitude * x[k].Magnitude;
            all += e;
            if (k * (double)Rate / n < hz) below += e;
        }
        return (float)(below / all);
    }

    /// <summary>RMS level (dB) of a window of samples.</summary>
    public static float Level(float[] s, float from, float length)
    {
        int a = Math.Clamp((int)(from * Rate), 0, s.Length), b = Math.Clamp((int)((from + length) * Rate), a, s.Length);
        if (b == a) return -200f;
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i] * (double)s[i];
        return (float)(10 * Math.Log10(sum / (b - a) + 1e-20));
    }

    private static void Fft(Complex[] x)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex u = 1;
                for (int k = 0; k < len / 2; k++)
                {
                    var a = x[i + k];
                    var b = x[i + k + len / 2] * u;
                    x[i + k] = a + b;
                    x[i + k + len / 2] = a - b;
                    u *= w;
                }
            }
        }
    }
}
