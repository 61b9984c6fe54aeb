/*
 * Checks how LightMapLayout cuts flat-sided meshes into rectangular charts and packs them into one
 * atlas. A test adds meshes with their world matrices, calls Pack, and only then reads atlas
 * sizes, chart positions and texture coordinates. Room builds a packed sample scene for the first
 * tests; the others make their own layouts to press the size limit and the refusals. A refusal
 * comes back as null from Add or false from Pack, not as an exception.
 */
using System.Numerics;

namespace GunSim.Tests.Assets;

public sealed class LightMapLayoutTests
{
    private static MeshData Box(Vector3 size, Vector3 pos = default, Vector3 rot = default) =>
        MeshBuilder.Build(new ModelPart { prim = "box", size = size, pos = pos, rot = rot });

    // The room of a weapon scene, roughly: a floor, a wall, a bench top and a leg, placed and turned.
    private static LightMapLayout Room(float texel = 0.025f)
    {
        // The order of adding matters: the texel size test takes entry 0 as the floor and entry 2
        // as the bench top.
        var layout = new LightMapLayout(texel);
        Assert.NotNull(layout.Add(Box(new(14f, 0.1f, 14f)), Matrix4x4.Identity));
        Assert.NotNull(layout.Add(Box(new(0.2f, 4f, 12f)), Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(3.2f, 2f, 0f)));
        Assert.NotNull(layout.Add(Box(new(0.8f, 0.05f, 2.7f), new(0f, 0.875f, 0f)), Matrix4x4.CreateScale(1f, 1f, 1.2f)));
        Assert.NotNull(layout.Add(Box(new(0.06f, 0.85f, 0.06f), rot: new(0f, 30f, 10f)), Matrix4x4.CreateTranslation(-0.34f, 0.425f, 1.25f)));
        Assert.True(layout.Pack());
        return layout;
    }

    [Fact]
    public void EveryBoxFaceIsOneChartAndEveryVertexSitsInItsOwn()
    {
        var layout = Room();
        foreach (var e in layout.Entries)
        {
            Assert.Equal(6, e.Charts.Count);
            Assert.All(e.VertexChart, c => Assert.InRange(c, 0, 5));
            // A box face is its own rectangle: the chart is no bigger than the face (axes along its sides).
            foreach (var c in e.Charts)
            {
                // Gathers the world positions of the vertices assigned to this chart. The area
                // below needs four of them, in order around the face.
                var corners = Enumerable.Range(0, e.Mesh.Positions.Count).Where(i => e.Charts[e.VertexChart[i]] == c)
                    .Select(i => Vector3.Transform(e.Mesh.Positions[i], e.World)).ToList();
                // Half the length of each cross product is a triangle's area, and the two
                // triangles make up the face. For the 14 by 14 floor that is 0.5 * (196 + 196) =
                // 196.
                float area = 0.5f * (Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]).Length()
                                     + Vector3.Cross(corners[2] - corners[0], corners[3] - corners[0]).Length());
                Assert.Equal(area, (c.MaxU - c.MinU) * (c.MaxV - c.MinV), 3);
            }
        }
    }

    [Fact]
    public void ChartsDoNotOverlapAndFitTheAtlas()
    {
        var layout = Room();
        var charts = layout.Entries.SelectMany(e => e.Charts).ToList();
        foreach (var c in charts)
        {
            Assert.InRange(c.X, 0, layout.Width - c.Width);
            Assert.InRange(c.Y, 0, layout.Height - c.Height);
        }
        for (int i = 0; i < charts.Count; i++)
            for (int j = i + 1; j < charts.Count; j++)
            {
                var a = charts[i];
                var b = charts[j];
                // Two rectangles are apart if one ends at or before the other's start on either
                // axis. Touching is allowed: x 0 with width 10 and x 10 do not overlap.
                bool apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"charts {i} and {j} overlap");
            }
    }

    [Fact]
    public void EveryVertexMapsInsideItsChartAwayFromTheBorderAndBackToItsOwnPoint()
    {
        var layout = Room();
        foreach (var e in layout.Entries)
        {
            var uvs = e.AtlasUvs(layout.Width, layout.Height);
            for (int i = 0; i < uvs.Length; i++)
            {
                var c = e.Charts[e.VertexChart[i]];
                // Atlas coordinates run from 0 to 1, so multiplying by the atlas size gives
                // texels, the unit of chart positions and of WorldAt.
                var texel = new Vector2(uvs[i].X * layout.Width, uvs[i].Y * layout.Height);
                // The padding stays outside the surface, so filtering at its edge reads its own light.
                Assert.InRange(texel.X, c.X + LightMapLayout.Padding - 1e-3f, c.X + c.Width - LightMapLayout.Padding + 1e-3f);
                Assert.InRange(texel.Y, c.Y + LightMapLayout.Padding - 1e-3f, c.Y + c.Height - LightMapLayout.Padding + 1e-3f);
                var world = Vector3.Transform(e.Mesh.Positions[i], e.World);
                // A round trip: the texel a vertex maps to must lead back to that vertex's place
                // in the world.
                Assert.True(Vector3.Distance(world, c.WorldAt(texel)) < 1e-3f);
                // The point drawn there lies in the surface's plane and the chart faces the way the surface does.
                Assert.True(Vector3.Dot(Vector3.Transform(e.Mesh.Normals[i], Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromRotationMatrix(e.World))), c.Normal) > 0.99f);
            }
        }
    }

    [Fact]
    public void TexelsStayNearTheAskedSizeAndBigSurfacesGetCoarserOnes()
    {
        var layout = Room(0.05f);
        // The largest chart by area is a broad face, not one of the thin edges.
        var bench = layout.Entries[2].Charts.OrderByDescending(c => (c.MaxU - c.MinU) * (c.MaxV - c.MinV)).First();
        Assert.InRange(bench.TexelU, 0.03f, 0.05f);
        var floor = layout.Entries[0].Charts.OrderByDescending(c => (c.MaxU - c.MinU) * (c.MaxV - c.MinV)).First();
        Assert.True(floor.Width - 2 * LightMapLayout.Padding <= LightMapLayout.MaxChartTexels);
        // The cap on texels per side forces coarser ones: 14 units spread over at most
        // MaxChartTexels need at least 14 / MaxChartTexels each.
        Assert.True(floor.TexelU >= 14f / LightMapLayout.MaxChartTexels - 1e-4f);
    }

    [Fact]
    public void AnAtlasTooBigForTheLimitGetsCoarserTexelsUntilItFits()
    {
        var layout = new LightMapLayout(0.01f);
        // Forty cubes have 240 faces of 2 by 2. At 0.01 that area comes to 240 * 200 * 200 = 9.6
        // million texels, while 512 by 512 holds 262,144.
        for (int i = 0; i < 40; i++) layout.Add(Box(new(2f, 2f, 2f)), Matrix4x4.CreateTranslation(i * 3f, 0f, 0f));
        Assert.True(layout.Pack(512));
        Assert.True(layout.Width <= 512 && layout.Height <= 512);
        Assert.True(layout.TexelSize > 0.01f);
    }

    [Fact]
    public void APackThatWouldNeedTexelsCoarserThanAllowedFailsAndLeavesTheSizeAsAsked()
    {
        var layout = new LightMapLayout(0.01f);
        var entries = Enumerable.Range(0, 40).Select(i => layout.Add(Box(new(2f, 2f, 2f)), Matrix4x4.CreateTranslation(i * 3f, 0f, 0f))!).ToList();
        // Even at 0.02 the faces cover 240 * 100 * 100 = 2.4 million texels, so no permitted size
        // fits.
        Assert.False(layout.Pack(512, maxTexelSize: 0.02f));
        // The failed attempt must not leave a coarser size behind, as the next Pack starts from
        // it.
        Assert.Equal(0.01f, layout.TexelSize);
        // With fewer meshes it fits at the size asked.
        foreach (var e in entries.Skip(1)) layout.Remove(e);
        // Packing again after removals has to work. The one cube left needs 6 * 100 * 100 = 60,000
        // texels at 0.02, before padding.
        Assert.True(layout.Pack(512, maxTexelSize: 0.02f));
        Assert.True(layout.TexelSize <= 0.02f);
        Assert.Single(layout.Entries);
    }

    /// <summary>
    /// Curved sides have no flat rectangles to serve as charts, so Add answers null and the caller
    /// has to handle a mesh without an entry.
    /// </summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    public void SmoothSurfacesAreRefused(string prim)
    {
        var mesh = MeshBuilder.Build(new ModelPart { prim = prim, size = Vector3.One, segments = 24 });
        Assert.Null(new LightMapLayout().Add(mesh, Matrix4x4.Identity));
    }

    [Fact]
    public void AnEmptyMeshIsRefused() => Assert.Null(new LightMapLayout().Add(new MeshData(), Matrix4x4.Identity));
}
