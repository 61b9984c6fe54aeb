using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace GunSim.Platform.Assets.Images;

/// <summary>
/// A float RGBA drawing surface (premultiplied alpha) for the procedural images: shapes come in as
/// signed distance functions in pixel units, so every edge is anti-aliased the same way.
/// Pixel storage is rented from a shared pool and handed back on dispose: a full preload draws
/// dozens of large canvases at once, and fresh arrays for each would keep the collector busy.
/// </summary>
public sealed class PixelCanvas : IDisposable
{
    private Vector4[]? _px;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Count = width * height;
        _px = ArrayPool<Vector4>.Shared.Rent(Count);
        Array.Clear(_px, 0, Count);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Number of pixels; <see cref="Px"/> may be longer (pooled), only this many are the image.</summary>
    public int Count { get; }

    /// <summary>Premultiplied colour per pixel, rows from the top (the first <see cref="Count"/> entries).</summary>
    public Vector4[] Px => _px ?? throw new ObjectDisposedException(nameof(PixelCanvas));

    /// <summary>Hands the pixel storage back to the pool; the canvas is unusable afterwards.</summary>
    public void Dispose()
    {
        var px = _px;
        _px = null;
        if (px is not null) ArrayPool<Vector4>.Shared.Return(px);
    }

    /// <summary>Blends a straight-alpha colour over pixel <paramref name="i"/> with the given coverage.</summary>
    [MethodImpl(HotPath.Inline)]
    public void Blend(int i, Vector4 straight, float coverage)
    {
        float a = straight.W * coverage;
        if (a <= 0f) return;
        var src = new Vector4(straight.X * a, straight.Y * a, straight.Z * a, a);
        Px[i] = src + Px[i] * (1f - a);
    }

    /// <summary>Fills the inside (d &lt; 0) of a distance field with one colour; <paramref name="soft"/> widens the edge ramp.</summary>
    public void Fill(Func<Vector2, float> sdf, Vector4 color, float soft = 1f,
        int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        Clip(ref x0, ref y0, ref x1, ref y1);
        float inv = 1f / soft;
        Rows(y0, y1, [MethodImpl(HotPath.Jit)] (y) =>
        {
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                float d = sdf(new Vector2(x + 0.5f, y + 0.5f));
                float cov = Math.Clamp(0.5f - d * inv, 0f, 1f);
                if (cov > 0f) Blend(row + x, color, cov);
            }
        });
    }

    /// <summary>Fills a distance field with a colour that depends on the position and the distance to the edge.</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, float, Vector4> paint, float soft = 1f,
        int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        Clip(ref x0, ref y0, ref x1, ref y1);
        float inv = 1f / soft;
        Rows(y0, y1, [MethodImpl(HotPath.Jit)] (y) =>
        {
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = sdf(p);
                float cov = Math.Clamp(0.5f - d * inv, 0f, 1f);
                if (cov > 0f) Blend(row + x, paint(p, d), cov);
            }
        });
    }

    /// <summary>Blends a per-pixel straight-alpha colour over the canvas.</summary>
    public void Paint(Func<Vector2, Vector4> paint,
        int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        Clip(ref x0, ref y0, ref x1, ref y1);
        Rows(y0, y1, [MethodImpl(HotPath.Jit)] (y) =>
        {
            int row = y * Width;
            for (int x = x0; x < x1; x++)
                Blend(row + x, paint(new Vector2(x + 0.5f, y + 0.5f)), 1f);
        });
    }

    /// <summary>Overwrites every pixel with a straight-alpha colour computed from its integer position (textures).</summary>
    public void Write(Func<int, int, Vector4> texel)
    {
        Rows(0, Height, [MethodImpl(HotPath.Jit)] (y) =>
        {
            int row = y * Width;
            for (int x = 0; x < Width; x++)
            {
                Vector4 c = texel(x, y);
                float a = Math.Clamp(c.W, 0f, 1f);
                Px[row + x] = new Vector4(c.X * a, c.Y * a, c.Z * a, a);
            }
        });
    }

    /// <summary>Adds premultiplied light (for glows that brighten without covering).</summary>
    public void AddLight(Func<Vector2, Vector4> light)
    {
        Rows(0, Height, [MethodImpl(HotPath.Jit)] (y) =>
        {
            int row = y * Width;
            for (int x = 0; x < Width; x++)
            {
                Vector4 v = Px[row + x] + light(new Vector2(x + 0.5f, y + 0.5f));
                Px[row + x] = Vector4.Min(v, Vector4.One);
            }
        });
    }

    /// <summary>Draws another canvas of the same size over this one, shifted by whole pixels and tinted.</summary>
    [MethodImpl(HotPath.Jit)]
    public void DrawOver(PixelCanvas src, int dx, int dy, Vector4 tint)
    {
        for (int y = 0; y < Height; y++)
        {
            int sy = y - dy;
            if ((uint)sy >= (uint)src.Height) continue;
            for (int x = 0; x < Width; x++)
            {
                int sx = x - dx;
                if ((uint)sx >= (uint)src.Width) continue;
                Vector4 s = src.Px[sy * src.Width + sx] * tint;
                int i = y * Width + x;
                Px[i] = s + Px[i] * (1f - s.W);
            }
        }
    }

    /// <summary>Copies another canvas into this one at (ox, oy), replacing what is there.</summary>
    [MethodImpl(HotPath.Jit)]
    public void Blit(PixelCanvas src, int ox, int oy)
    {
        for (int y = 0; y < src.Height; y++)
            Array.Copy(src.Px, y * src.Width, Px, (oy + y) * Width + ox, src.Width);
    }

    /// <summary>Turns every pixel into its alpha times a colour: the shape of the drawing as a flat silhouette.</summary>
    [MethodImpl(HotPath.Jit)]
    public PixelCanvas Silhouette(Vector4 straight)
    {
        var s = new PixelCanvas(Width, Height);
        var px = Px;
        for (int i = 0; i < Count; i++)
        {
            float a = px[i].W * straight.W;
            s.Px[i] = new Vector4(straight.X * a, straight.Y * a, straight.Z * a, a);
        }
        return s;
    }

    /// <summary>Approximate Gaussian blur (three box passes each way); <paramref name="wrap"/> keeps tiling textures seamless.</summary>
    public void Blur(float sigma, bool wrap = false)
    {
        if (sigma <= 0.3f) return;
        Span<int> radii = stackalloc int[3];
        BoxRadii(sigma, radii);
        var tmp = ArrayPool<Vector4>.Shared.Rent(Count);
        foreach (int r in radii)
        {
            if (r <= 0) continue;
            BoxPass(Px, tmp, Height, Width, Width, 1, r, wrap);   // horizontal: along rows
            BoxPass(tmp, Px, Width, Height, 1, Width, r, wrap);   // vertical: along columns
        }
        ArrayPool<Vector4>.Shared.Return(tmp);
    }

    /// <summary>Converts to the game's RGBA8 image (straight alpha), rounding to nearest.</summary>
    public ImageData ToImage(string name)
    {
        var img = new ImageData(name, Width, Height);
        byte[] rgba = img.Rgba;
        Rows(0, Height, [MethodImpl(HotPath.Jit)] (y) =>
        {
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                Vector4 c = Px[i];
                float a = Math.Clamp(c.W, 0f, 1f);
                int o = i * 4;
                if (a <= 0.5f / 255f)
                {
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = rgba[o + 3] = 0;
                    continue;
                }
                float inv = 1f / a;
                rgba[o] = ToByte(c.X * inv);
                rgba[o + 1] = ToByte(c.Y * inv);
                rgba[o + 2] = ToByte(c.Z * inv);
                rgba[o + 3] = ToByte(a);
            }
        });
        return img;
    }

    [MethodImpl(HotPath.Inline)]
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private void Clip(ref int x0, ref int y0, ref int x1, ref int y1)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1);
        y1 = Math.Min(Height, y1);
        if (x1 < x0) x1 = x0;
        if (y1 < y0) y1 = y0;
    }

    // Rows run on the calling thread: the library draws whole images in parallel, and nesting
    // parallel loops inside that only adds waiting.
    private static void Rows(int y0, int y1, Action<int> row)
    {
        for (int y = y0; y < y1; y++) row(y);
    }

    // Box radii whose three passes together approximate a Gaussian of the given sigma.
    private static void BoxRadii(float sigma, Span<int> radii)
    {
        int n = radii.Length;
        float ideal = MathF.Sqrt(12f * sigma * sigma / n + 1f);
        int wl = (int)MathF.Floor(ideal);
        if (wl % 2 == 0) wl--;
        int wu = wl + 2;
        float mIdeal = (12f * sigma * sigma - n * wl * wl - 4f * n * wl - 3f * n) / (-4f * wl - 4f);
        int m = (int)MathF.Round(mIdeal);
        for (int i = 0; i < n; i++) radii[i] = ((i < m ? wl : wu) - 1) / 2;
    }

    // One running-sum box pass over `lines` lines of `length` samples each.
    [MethodImpl(HotPath.Jit)]
    private static void BoxPass(Vector4[] src, Vector4[] dst, int lines, int length, int lineStride, int step, int r, bool wrap)
    {
        float norm = 1f / (2 * r + 1);
        [MethodImpl(HotPath.Jit)]
        void Line(int line)
        {
            int baseIdx = line * lineStride;
            [MethodImpl(HotPath.Inline)]
            int Index(int k)
            {
                if (wrap) k = ((k % length) + length) % length;
                else k = Math.Clamp(k, 0, length - 1);
                return baseIdx + k * step;
            }

            Vector4 sum = Vector4.Zero;
            for (int k = -r; k <= r; k++) sum += src[Index(k)];
            for (int k = 0; k < length; k++)
            {
                dst[baseIdx + k * step] = sum * norm;
                sum += src[Index(k + r + 1)] - src[Index(k - r)];
            }
        }

        for (int l = 0; l < lines; l++) Line(l);
    }
}
