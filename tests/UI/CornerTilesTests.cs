/*
 * Checks the coverage tiles that CornerTiles bakes for filled, ring and shadow corners. The Bake
 * helper asks for the side length, allocates a square buffer and fills it; the tests compare its
 * total coverage with exact geometry or look at single texels. Tiles are stored row by row, with
 * the outer corner at index 0 and the inside of the shape at the last index. The shadow's layer
 * opacities are checked separately, by arithmetic alone.
 */
namespace GunSim.Tests.UI;

public sealed class CornerTilesTests
{
    private static byte[] Bake(CornerKind kind, float radius, float width, out int side)
    {
        // The side must come from the same kind, radius and width as the bake, since it sets both
        // the buffer size and the row stride.
        side = CornerTiles.Side(kind, radius, width);
        var tile = new byte[side * side];
        CornerTiles.Bake(kind, radius, width, tile, side);
        return tile;
    }

    /// <summary>
    /// Area in texels: a value of 255 counts as one, a partly covered texel as its fraction.
    /// </summary>
    private static double Covered(byte[] tile) => tile.Sum(a => a / 255.0);

    [Theory]
    [InlineData(3f)]
    [InlineData(10.5f)]
    [InlineData(56f)]
    public void AFilledCornerCoversTheTileLessTheCornerOutsideItsQuarterCircle(float r)
    {
        var tile = Bake(CornerKind.Fill, r, 0f, out int side);
        // A square of side r less a quarter circle; for r = 10.5 that is about 23.7 texels.
        double outside = r * r * (1.0 - Math.PI / 4.0);
        // The tolerance grows with the side, because rounding errors gather along the curve rather
        // than over the area.
        Assert.Equal(side * side - outside, Covered(tile), side * 0.1);
        Assert.Equal(0, tile[0]);
        // The last row and column are past the curve: solid, as the straight edges they are stretched into.
        for (int i = 0; i < side; i++)
        {
            Assert.Equal(255, tile[(side - 1) * side + i]);
            Assert.Equal(255, tile[i * side + side - 1]);
        }
    }

    [Theory]
    [InlineData(CornerKind.Fill, 12f, 0f)]
    [InlineData(CornerKind.Ring, 12f, 2f)]
    [InlineData(CornerKind.Ring, 0f, 3f)]
    [InlineData(CornerKind.Shadow, 18f, 6f)]
    [InlineData(CornerKind.Shadow, 56f, 4f)]
    public void TilesAreSymmetricAboutTheDiagonalSoMirroredCornersMeetTheEdges(CornerKind kind, float r, float w)
    {
        var tile = Bake(kind, r, w, out int side);
        // Visits each pair across the diagonal once; the diagonal itself needs no check.
        for (int y = 0; y < side; y++)
        for (int x = 0; x < y; x++)
            Assert.Equal(tile[y * side + x], tile[x * side + y]);
    }

    [Theory]
    [InlineData(8f, 1.5f)]
    [InlineData(20f, 3f)]
    [InlineData(0f, 2f)]
    public void ARingCoversTheBandBetweenItsTwoCurvesAndItsEdgeIsTheLineThickness(float r, float t)
    {
        var tile = Bake(CornerKind.Ring, r, t, out int side);
        // The band is the shape bounded by the outer curve less the one bounded by the inner
        // curve. For r = 8 and t = 1.5 the corners cut off are about 19.4 and 13.7 texels. With r
        // = 0 the inner shape is a plain square.
        double outer = side * side - (r + t) * (r + t) * (1.0 - Math.PI / 4.0);
        double inner = (side - t) * (side - t) - r * r * (1.0 - Math.PI / 4.0);
        Assert.Equal(outer - inner, Covered(tile), side * 0.1);
        // The straight edge's profile: the line's thickness of coverage, then nothing inside it.
        double edge = 0;
        // Walks down the last column, across the straight edge; a thickness of 1.5 must add up to
        // about 1.5 texels.
        for (int y = 0; y < side; y++) edge += tile[y * side + side - 1] / 255.0;
        Assert.Equal(t, edge, 0.1);
        Assert.Equal(0, tile[(side - 1) * side + side - 1]);
    }

    [Theory]
    [InlineData(12f, 6f)]
    [InlineData(56f, 4f)]
    [InlineData(0f, 5f)]
    public void AShadowDarkensTowardItsShapeAndIsSolidInside(float r, float spread)
    {
        var tile = Bake(CornerKind.Shadow, r, spread, out int side);
        // Along the straight edge and along the diagonal, each texel nearer the shape is at least as dark.
        for (int y = 1; y < side; y++)
        {
            Assert.True(tile[y * side + side - 1] >= tile[(y - 1) * side + side - 1]);
            Assert.True(tile[y * side + y] >= tile[(y - 1) * side + y - 1]);
        }
        Assert.Equal(255, tile[side * side - 1]);
        Assert.True(tile[0] < 40, $"the outer corner should be all but clear, is {tile[0]}");
    }

    [Fact]
    public void AShadowsMiddleIsWhereAllItsLayersOverlap()
    {
        foreach (float a in new[] { 0.1f, 0.35f, 0.45f, 1f })
        {
            float keep = 1f;
            // Stacked layers multiply what they let through, so the combined opacity is one minus
            // the product. Layers are numbered from 1.
            for (int i = 1; i <= CornerTiles.ShadowLayers; i++) keep *= 1f - CornerTiles.ShadowLayerAlpha(a, i);
            Assert.Equal(1f - keep, CornerTiles.ShadowCore(a), 5);
            Assert.InRange(CornerTiles.ShadowCore(a), 0f, a);
        }
    }

    /// <summary>
    /// Ten bytes cannot hold side times side texels, and the call must throw instead of baking part
    /// of a tile.
    /// </summary>
    [Fact]
    public void ATooSmallBufferIsRefused() =>
        Assert.Throws<ArgumentException>(() => CornerTiles.Bake(CornerKind.Fill, 10f, 0f, new byte[10], CornerTiles.Side(CornerKind.Fill, 10f, 0f)));
}
