using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>Tells a picture from a blank image, and two pictures apart: the smoke test's checks of its screenshots.</summary>
public static class ImageCheck
{
    /// <summary>Luminance spread (standard deviation, 0..255) below which an image counts as blank.</summary>
    public const double MinSpread = 4.0;

    /// <summary>Reads a PNG and reports whether it shows a picture; prints one line saying what it found.</summary>
    public static unsafe bool Verify(string path, TextWriter report)
    {
        if (!File.Exists(path))
        {
            report.WriteLine($"verify-image: {path} does not exist");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var img = Raylib.LoadImage(path);
        if (img.Width <= 0 || img.Height <= 0 || img.Data == null)
        {
            report.WriteLine($"verify-image: {path} is not a readable PNG");
            return false;
        }
        try
        {
            var colors = Raylib.LoadImageColors(img);
            try
            {
                int w = img.Width, h = img.Height;
                double sum = 0, sum2 = 0;
                long n = 0;
                var distinct = new HashSet<int>();
                for (int y = 0; y < h; y += 2)
                    for (int x = 0; x < w; x += 2)
                    {
                        var c = colors[y * w + x];
                        double l = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
                        sum += l;
                        sum2 += l * l;
                        n++;
                        if (distinct.Count < 4096) distinct.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3));
                    }
                double mean = sum / n;
                double spread = Math.Sqrt(Math.Max(0, sum2 / n - mean * mean));
                bool ok = spread >= MinSpread && distinct.Count >= 16;
                report.WriteLine($"verify-image: {path}: {w}x{h}, mean luminance {mean:F1}, spread {spread:F1}, {distinct.Count} colour classes: {(ok ? "a picture" : "BLANK")}");
                return ok;
            }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>How far a channel may differ before a pixel counts as different.</summary>
    public const int Tolerance = 8;

    /// <summary>The share of pixels that may differ in two images of the same picture (edges where two equally deep
    /// surfaces meet may be drawn in either order).</summary>
    public const double MaxDifferentShare = 0.001;

    /// <summary>Reads two PNGs and reports whether they show the same picture: the same size, and at most
    /// <see cref="MaxDifferentShare"/> of the pixels differing by more than <see cref="Tolerance"/> in a colour
    /// channel; prints one line saying what it found.</summary>
    public static unsafe bool Same(string path, string other, TextWriter report)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var a = Raylib.LoadImage(path);
        var b = Raylib.LoadImage(other);
        try
        {
            if (a.Data == null || b.Data == null)
            {
                report.WriteLine($"verify-image: {(a.Data == null ? path : other)} is not a readable PNG");
                return false;
            }
            if (a.Width != b.Width || a.Height != b.Height)
            {
                report.WriteLine($"verify-image: {path} is {a.Width}x{a.Height}, {other} is {b.Width}x{b.Height}: NOT THE SAME");
                return false;
            }
            var ca = Raylib.LoadImageColors(a);
            var cb = Raylib.LoadImageColors(b);
            try
            {
                long n = (long)a.Width * a.Height, different = 0;
                for (long i = 0; i < n; i++)
                {
                    Color p = ca[i], q = cb[i];
                    if (Math.Abs(p.R - q.R) > Tolerance || Math.Abs(p.G - q.G) > Tolerance || Math.Abs(p.B - q.B) > Tolerance) different++;
                }
                bool same = different <= n * MaxDifferentShare;
                report.WriteLine($"verify-image: {path} and {other}: {different} of {n} pixels differ: {(same ? "the same picture" : "NOT THE SAME")}");
                return same;
            }
            finally
            {
                Raylib.UnloadImageColors(ca);
                Raylib.UnloadImageColors(cb);
            }
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
