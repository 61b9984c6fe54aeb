namespace GunSim.Platform.Desktop;

/// <summary>
/// The mipmap levels of an image, made on the CPU (any thread) and handed to the GPU with the image in one upload.
/// Software OpenGL makes mipmaps by drawing, which costs the main thread a shader build and a pass per level; a
/// 2×2 box filter here gives the same levels, off the main thread.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a full chain of an image has, down to 1×1 (1 for a 1×1 image).</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return levels;
    }

    /// <summary>Bytes the whole chain takes: every level one after the other, each level half the one before
    /// (rounded down, at least 1), as the texture upload reads them.</summary>
    public static int Size(int width, int height, int bytesPerPixel)
    {
        int size = 0;
        for (int l = 0, w = width, h = height; l < Levels(width, height); l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            size += w * h * bytesPerPixel;
        return size;
    }

    /// <summary>The image followed by all its smaller levels, each pixel of a level the mean of the 2×2 (or, where
    /// the level above has an odd size, 2×1 or 3×3 at the edge) pixels above it, channel by channel.</summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height * bytesPerPixel)
            throw new ArgumentException($"the pixels do not fill a {width}×{height} image");
        var chain = new byte[Size(width, height, bytesPerPixel)];
        pixels[..(width * height * bytesPerPixel)].CopyTo(chain);
        int src = 0, dst = width * height * bytesPerPixel;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(chain.AsSpan(src, w * h * bytesPerPixel), w, h, chain.AsSpan(dst, nw * nh * bytesPerPixel), nw, nh, bytesPerPixel);
            src = dst;
            dst += nw * nh * bytesPerPixel;
            w = nw;
            h = nh;
        }
        return chain;
    }

    // Each smaller pixel covers the block of larger ones it stands for: x0..x1 by y0..y1, where an odd last column
    // or row joins the block beside it, so no source pixel is dropped.
    private static void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int nw, int nh, int bpp)
    {
        Span<int> sum = stackalloc int[4];
        for (int y = 0; y < nh; y++)
        {
            int y0 = h == 1 ? 0 : y * 2, y1 = h == 1 ? 0 : (y == nh - 1 ? h - 1 : y * 2 + 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = w == 1 ? 0 : x * 2, x1 = w == 1 ? 0 : (x == nw - 1 ? w - 1 : x * 2 + 1);
                sum.Clear();
                int n = 0;
                for (int yy = y0; yy <= y1; yy++)
                    for (int xx = x0; xx <= x1; xx++, n++)
                    {
                        int i = (yy * w + xx) * bpp;
                        for (int c = 0; c < bpp; c++) sum[c] += from[i + c];
                    }
                int o = (y * nw + x) * bpp;
                for (int c = 0; c < bpp; c++) to[o + c] = (byte)((sum[c] + n / 2) / n);
            }
        }
    }
}
