using GunSim.Platform.Desktop;

namespace GunSim.Tests.Desktop;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(512, 512, 10)]
    [InlineData(640, 96, 10)]
    [InlineData(256, 8, 9)]
    [InlineData(3, 5, 3)]
    [InlineData(1, 7, 3)]
    public void AChainGoesDownToOnePixelHalvingEachSide(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        // Each level is its own size: the upload walks them by these offsets.
        int expected = 0;
        for (int l = 0, lw = w, lh = h; l < levels; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) expected += lw * lh * 4;
        Assert.Equal(expected, MipChain.Size(w, h, 4));
        Assert.Equal(expected, MipChain.Build(new byte[w * h * 4], w, h, 4).Length);
    }

    [Theory]
    [InlineData(64, 64, 4)]
    [InlineData(5, 3, 4)]
    [InlineData(7, 1, 2)]
    [InlineData(9, 6, 1)]
    public void EveryLevelKeepsTheMeanOfThePixelsAndAFlatImageStaysFlat(int w, int h, int bpp)
    {
        var random = new Random(w * 31 + h);
        var pixels = new byte[w * h * bpp];
        random.NextBytes(pixels);
        var chain = MipChain.Build(pixels, w, h, bpp);
        Assert.Equal(pixels, chain[..pixels.Length]);
        // Each level's mean stays near the image's: no source pixel is dropped or counted twice over an edge.
        double Mean(ReadOnlySpan<byte> level, int c)
        {
            double sum = 0;
            for (int i = c; i < level.Length; i += bpp) sum += level[i];
            return sum / (level.Length / bpp);
        }
        int offset = 0;
        int lw = w, lh = h;
        var levels = new List<(int Offset, int W, int H)>();
        for (int l = 0; l < MipChain.Levels(w, h); l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            levels.Add((offset, lw, lh));
            offset += lw * lh * bpp;
        }
        for (int c = 0; c < bpp; c++)
        {
            double top = Mean(pixels, c);
            foreach (var (o, lvW, lvH) in levels)
            {
                // Odd edges fold 3 pixels into one, so a level weighs them a little differently: within a few steps.
                Assert.InRange(Mean(chain.AsSpan(o, lvW * lvH * bpp), c), top - 12, top + 12);
            }
        }
        var flat = new byte[w * h * bpp];
        Array.Fill(flat, (byte)173);
        Assert.All(MipChain.Build(flat, w, h, bpp), b => Assert.Equal(173, b));
    }

    [Fact]
    public void TwoByTwoBlocksAverageChannelByChannel()
    {
        // Opaque red, transparent black, opaque blue, half-transparent white: straight (not premultiplied) means,
        // as the GPU's own mipmaps average.
        byte[] px = [255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 255, 255, 255, 255, 255, 128];
        var chain = MipChain.Build(px, 2, 2, 4);
        Assert.Equal(new byte[] { 128, 64, 128, 160 }, chain[16..]);
    }

    [Fact]
    public void PixelsThatDoNotFillTheImageAreRefused() =>
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[10], 2, 2, 4));
}

public sealed class TexturePreparationTests
{
    [Fact]
    public async Task EveryLibraryImageIsPreparedOffTheMainThreadExactlyAsItWouldBeMadeAtItsUpload()
    {
        await TextureCache.Prepare();
        Assert.NotEmpty(ImageLibrary.Names);
        foreach (var name in ImageLibrary.Names)
        {
            var image = ImageLibrary.Get(name);
            var prepared = TextureCache.PreparedChain(image);
            Assert.True(prepared is not null, $"'{name}' was not prepared");
            // Made on a worker in parallel with the others, the same bytes as one made alone, now.
            Assert.True(MipChain.Build(image.Rgba, image.Width, image.Height, 4).AsSpan().SequenceEqual(prepared), $"'{name}' differs");
        }
    }
}
