using System.Runtime.CompilerServices;

namespace GunSim.Platform.Assets.Images;

/// <summary>
/// Hash-based lattice noise (no tables, no shared state, so rows can be painted in parallel).
/// A non-zero period wraps the lattice, which makes textures tile seamlessly.
/// </summary>
public static class ImageNoise
{
    [MethodImpl(HotPath.Inline)]
    public static uint Hash(int x, int y, uint seed)
    {
        uint h = seed ^ ((uint)x * 0x8DA6B343u) ^ ((uint)y * 0xD8163841u);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    /// <summary>Uniform 0–1 value for a lattice point.</summary>
    [MethodImpl(HotPath.Inline)]
    public static float Hash01(int x, int y, uint seed) => (Hash(x, y, seed) >> 8) * (1f / 16777216f);

    /// <summary>Smooth value noise in 0–1.</summary>
    [MethodImpl(HotPath.Jit)]
    public static float Value(float x, float y, uint seed, int periodX = 0, int periodY = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Fade(x - x0), fy = Fade(y - y0);
        int x1 = x0 + 1, y1 = y0 + 1;
        Wrap(ref x0, ref x1, periodX);
        Wrap(ref y0, ref y1, periodY);
        float a = Hash01(x0, y0, seed), b = Hash01(x1, y0, seed);
        float c = Hash01(x0, y1, seed), d = Hash01(x1, y1, seed);
        return float.Lerp(float.Lerp(a, b, fx), float.Lerp(c, d, fx), fy);
    }

    /// <summary>Perlin-style gradient noise, roughly in −1…1.</summary>
    [MethodImpl(HotPath.Jit)]
    public static float Perlin(float x, float y, uint seed, int periodX = 0, int periodY = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        int x1 = x0 + 1, y1 = y0 + 1;
        Wrap(ref x0, ref x1, periodX);
        Wrap(ref y0, ref y1, periodY);
        float n00 = Grad(x0, y0, seed, fx, fy);
        float n10 = Grad(x1, y0, seed, fx - 1f, fy);
        float n01 = Grad(x0, y1, seed, fx, fy - 1f);
        float n11 = Grad(x1, y1, seed, fx - 1f, fy - 1f);
        float u = Fade(fx), v = Fade(fy);
        return 1.25f * float.Lerp(float.Lerp(n00, n10, u), float.Lerp(n01, n11, u), v);
    }

    /// <summary>Fractal sum of Perlin octaves, roughly in −1…1; periods double with each octave so tiling holds.</summary>
    [MethodImpl(HotPath.Jit)]
    public static float Fbm(float x, float y, uint seed, int octaves, int periodX = 0, int periodY = 0, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Perlin(x, y, seed + (uint)o * 0x9E3779B9u, periodX, periodY);
            norm += amp;
            amp *= gain;
            x *= 2f;
            y *= 2f;
            periodX *= 2;
            periodY *= 2;
        }
        return sum / norm;
    }

    // Eight gradient directions (axis and diagonal mixes) picked by hash bits, without a table lookup.
    [MethodImpl(HotPath.Inline)]
    private static float Grad(int ix, int iy, uint seed, float dx, float dy)
    {
        uint h = Hash(ix, iy, seed);
        float u = (h & 1u) != 0 ? dx : dy;
        float v = (h & 1u) != 0 ? dy : dx;
        return ((h & 2u) != 0 ? -u : u) + ((h & 4u) != 0 ? -0.5f * v : 0.5f * v);
    }

    [MethodImpl(HotPath.Inline)]
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    [MethodImpl(HotPath.Inline)]
    private static void Wrap(ref int a, ref int b, int period)
    {
        if (period <= 0) return;
        if ((period & (period - 1)) == 0)
        {
            // Power-of-two periods (all the textures use them) wrap with a mask, negatives included.
            a &= period - 1;
            b &= period - 1;
            return;
        }
        a = ((a % period) + period) % period;
        b = ((b % period) + period) % period;
    }
}

/// <summary>
/// A tiling noise layer evaluated on a coarse grid and interpolated between: broad, low-frequency
/// layers look the same at a fraction of the cost of evaluating them at every pixel.
/// </summary>
public sealed class CoarseField
{
    private readonly float[] _v;
    private readonly int _n;
    private readonly int _step;

    /// <summary>Samples <paramref name="f"/> (pixel coordinates) every <paramref name="step"/> pixels over a square texture of <paramref name="size"/>.</summary>
    [MethodImpl(HotPath.Jit)]
    public CoarseField(int size, int step, Func<float, float, float> f)
    {
        _step = step;
        _n = size / step;
        _v = new float[_n * _n];
        for (int j = 0; j < _n; j++)
            for (int i = 0; i < _n; i++)
                _v[j * _n + i] = f(i * step, j * step);
    }

    /// <summary>Bilinear value at a pixel, wrapping at the texture's edge like the noise it samples.</summary>
    [MethodImpl(HotPath.Inline)]
    public float At(int x, int y)
    {
        int i0 = x / _step, j0 = y / _step;
        float fx = (x - i0 * _step) / (float)_step, fy = (y - j0 * _step) / (float)_step;
        int i1 = i0 + 1 == _n ? 0 : i0 + 1, j1 = j0 + 1 == _n ? 0 : j0 + 1;
        float a = _v[j0 * _n + i0], b = _v[j0 * _n + i1], c = _v[j1 * _n + i0], d = _v[j1 * _n + i1];
        return float.Lerp(float.Lerp(a, b, fx), float.Lerp(c, d, fx), fy);
    }
}
