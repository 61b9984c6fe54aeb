using GunSim.Platform.Desktop;

namespace GunSim.Tests.Desktop;

public sealed class GlyphCoverageTests
{
    private static byte[] WhiteAtlas(int w, int h, int seed)
    {
        var rng = new Random(seed);
        var texels = new byte[w * h * 2];
        for (int i = 0; i < w * h; i++)
        {
            texels[2 * i] = 255;
            // Glyph-like: mostly empty or full, some edges between.
            int r = rng.Next(10);
            texels[2 * i + 1] = (byte)(r < 6 ? 0 : r < 8 ? 255 : rng.Next(256));
        }
        return texels;
    }

    [Theory]
    [InlineData(64, 32)]
    [InlineData(7, 5)]
    [InlineData(1, 9)]
    public void CoverageLevelsShownWhiteAreTheAtlasLevelsTexelForTexel(int w, int h)
    {
        var atlas = WhiteAtlas(w, h, w * 31 + h);
        var coverage = GlyphCoverage.FromGrayAlpha(atlas);
        Assert.NotNull(coverage);
        // What the one-byte upload shows (alpha under white) and what the fallback uploads must both be what the
        // two-byte atlas gave, at every mipmap level.
        var expected = MipChain.Build(atlas, w, h, 2);
        Assert.Equal(expected, GlyphCoverage.ToGrayAlpha(MipChain.Build(coverage, w, h, 1)));
    }

    [Fact]
    public void AnAtlasWithAnyGrayThatIsNotWhiteIsKeptAsItIs()
    {
        var atlas = WhiteAtlas(16, 16, 3);
        atlas[2 * 77] = 254;
        Assert.Null(GlyphCoverage.FromGrayAlpha(atlas));
        Assert.Null(GlyphCoverage.FromGrayAlpha(new byte[5]));
    }
}
