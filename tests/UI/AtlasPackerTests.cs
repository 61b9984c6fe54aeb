/*
 * Checks the placement rules of AtlasPacker through TryPack, Count and Clear. A seeded random run
 * fills atlases of several sizes and tests each placed rectangle against the borders and against
 * the others. Two exact cases on a 64 by 64 atlas then pin down capacity, reuse after clearing and
 * refusal of impossible sizes.
 */
namespace GunSim.Tests.UI;

public sealed class AtlasPackerTests
{
    /// <summary>
    /// Holds the position TryPack returned and the requested size, both without padding; the
    /// assertions add the padding themselves.
    /// </summary>
    private readonly record struct Placed(int X, int Y, int W, int H);

    [Theory]
    [InlineData(256, 256, 1, 1)]
    [InlineData(512, 256, 2, 7)]
    [InlineData(1024, 1024, 4, 42)]
    public void PackedRectanglesStayInsideAndKeepTheirPaddingApart(int width, int height, int padding, int seed)
    {
        var packer = new AtlasPacker(width, height, padding);
        // The fixed seed repeats the same sizes, so a failing pair can be reproduced.
        var rng = new Random(seed);
        var placed = new List<Placed>();
        for (int i = 0; i < 400; i++)
        {
            int w = rng.Next(1, 70), h = rng.Next(1, 70);
            // A refusal doesn't end the loop, since a smaller rectangle may still fit later.
            if (!packer.TryPack(w, h, out int x, out int y)) continue;
            placed.Add(new Placed(x, y, w, h));
        }
        // Without a minimum, a packer that refused everything would pass the loops below.
        Assert.True(placed.Count > 20, $"only {placed.Count} rectangles were placed");
        Assert.Equal(placed.Count, packer.Count);
        foreach (var p in placed)
        {
            // The padding itself lies inside the atlas, so an edge texel's filter never reads past it.
            Assert.InRange(p.X - padding, 0, width);
            Assert.InRange(p.Y - padding, 0, height);
            Assert.InRange(p.X + p.W + padding, 0, width);
            Assert.InRange(p.Y + p.H + padding, 0, height);
        }
        for (int i = 0; i < placed.Count; i++)
        for (int j = i + 1; j < placed.Count; j++)
        {
            // With padding 1, a rectangle at x = 1 and 14 wide ends at 15, so a neighbour to its
            // right must start at 17 or later.
            var a = placed[i];
            var b = placed[j];
            // Each grown by its own padding, no two touch: a filtered texel of one never reaches the other.
            bool apart = a.X + a.W + padding <= b.X - padding || b.X + b.W + padding <= a.X - padding
                      || a.Y + a.H + padding <= b.Y - padding || b.Y + b.H + padding <= a.Y - padding;
            Assert.True(apart, $"{a} and {b} overlap within the padding");
        }
    }

    [Fact]
    public void AFullAtlasRefusesWithoutLosingWhatItHoldsAndClearingFreesIt()
    {
        var packer = new AtlasPacker(64, 64, 1);
        int fitted = 0;
        while (packer.TryPack(14, 14, out _, out _)) fitted++;
        // Each 14 pixel square takes 16 with padding on both sides, so four fit along each side of
        // 64.
        Assert.Equal(16, fitted);
        Assert.False(packer.TryPack(1, 1, out _, out _));
        Assert.Equal(16, packer.Count);
        packer.Clear();
        Assert.Equal(0, packer.Count);
        // 62 plus padding on both sides is exactly 64, so this fits only in an empty atlas, at (1,
        // 1).
        Assert.True(packer.TryPack(62, 62, out int x, out int y));
        Assert.Equal((1, 1), (x, y));
    }

    /// <summary>
    /// 63 looks small enough for 64, but needs 65 with its padding.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(-3, 4)]
    [InlineData(63, 10)]
    [InlineData(10, 200)]
    public void EmptyOrOversizedRectanglesAreRefused(int w, int h)
    {
        var packer = new AtlasPacker(64, 64, 1);
        Assert.False(packer.TryPack(w, h, out _, out _));
        Assert.Equal(0, packer.Count);
        // A refusal leaves the whole atlas free.
        Assert.True(packer.TryPack(62, 62, out _, out _));
    }
}
