using System.Numerics;

namespace GunSim.Platform.Assets.Sounds;

/// <summary>Measurements of a clip as a listener hears it: A-weighted loudness, for levelling sounds against each other.</summary>
public static class SoundMeter
{
    // Poles of the A-weighting curve (Hz): twice at the bottom, once, once, twice at the top.
    private static readonly float[] HighPoles = [20.6f, 20.6f, 107.7f, 737.9f];
    private static readonly float[] LowPoles = [12194f, 12194f];

    /// <summary>
    /// A-weighted RMS level in dB relative to full scale of the first <paramref name="seconds"/> of the samples (all of
    /// them when shorter). Silence gives -200.
    /// </summary>
    public static float Loudness(ReadOnlySpan<float> samples, int sampleRate, float seconds = 0.4f)
    {
        int n = Math.Min(samples.Length, (int)(seconds * sampleRate));
        if (n <= 0) return -200f;
        Span<float> hp = stackalloc float[HighPoles.Length];
        Span<float> lp = stackalloc float[LowPoles.Length];
        Span<float> hpA = stackalloc float[HighPoles.Length];
        Span<float> lpA = stackalloc float[LowPoles.Length];
        for (int i = 0; i < HighPoles.Length; i++) hpA[i] = Coefficient(HighPoles[i], sampleRate);
        for (int i = 0; i < LowPoles.Length; i++) lpA[i] = Coefficient(LowPoles[i], sampleRate);
        float norm = 1f / GainAt(1000f, sampleRate); // 0 dB at 1 kHz, as the curve is defined
        double sum = 0;
        for (int k = 0; k < n; k++)
        {
            float x = samples[k];
            for (int i = 0; i < hp.Length; i++) { hp[i] += hpA[i] * (x - hp[i]); x -= hp[i]; }
            for (int i = 0; i < lp.Length; i++) { lp[i] += lpA[i] * (x - lp[i]); x = lp[i]; }
            x *= norm;
            sum += x * x;
        }
        double rms = Math.Sqrt(sum / n);
        return rms > 1e-10 ? (float)(20 * Math.Log10(rms)) : -200f;
    }

    private static float Coefficient(float hz, int rate) => 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(hz, rate * 0.45f) / rate);

    private static float GainAt(float hz, int rate)
    {
        var z = Complex.FromPolarCoordinates(1, -2 * Math.PI * hz / rate); // z^-1
        Complex h = 1;
        foreach (float p in HighPoles)
        {
            double a = Coefficient(p, rate);
            h *= 1 - a / (1 - (1 - a) * z);
        }
        foreach (float p in LowPoles)
        {
            double a = Coefficient(p, rate);
            h *= a / (1 - (1 - a) * z);
        }
        return (float)h.Magnitude;
    }
}
