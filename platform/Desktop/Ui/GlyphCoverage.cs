namespace GunSim.Platform.Desktop;

/// <summary>
/// The font atlas as coverage alone: raylib draws its glyphs white with their coverage in the alpha channel, so
/// one byte a texel holds all of it. The atlas then uploads in half the bytes and text samples half as many, and
/// the texture shows the byte as alpha under white (where that cannot be set up, it goes back to white and alpha).
/// </summary>
public static class GlyphCoverage
{
    /// <summary>The alpha bytes of gray-and-alpha texels, or null when any gray is not white (nothing is lost
    /// only when all are).</summary>
    public static byte[]? FromGrayAlpha(ReadOnlySpan<byte> grayAlpha)
    {
        if (grayAlpha.Length % 2 != 0) return null;
        var coverage = new byte[grayAlpha.Length / 2];
        for (int i = 0; i < coverage.Length; i++)
        {
            if (grayAlpha[2 * i] != 255) return null;
            coverage[i] = grayAlpha[2 * i + 1];
        }
        return coverage;
    }

    /// <summary>White gray-and-alpha texels with these alpha bytes.</summary>
    public static byte[] ToGrayAlpha(ReadOnlySpan<byte> coverage)
    {
        var grayAlpha = new byte[coverage.Length * 2];
        for (int i = 0; i < coverage.Length; i++)
        {
            grayAlpha[2 * i] = 255;
            grayAlpha[2 * i + 1] = coverage[i];
        }
        return grayAlpha;
    }
}
