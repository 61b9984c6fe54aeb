/*
 * Checks the geometry that MeshBuilder makes from a ModelPart, by measuring the finished mesh and
 * not its internals. ClosedParts pairs each closed primitive with the exact volume of the solid
 * that Part describes, and the theories feed those rows through Build to test volume, closed
 * surface, normals and UVs. Separate facts cover hard and smooth edges, caps of concave outlines,
 * transform order, merging by material and refusal of bad parts. The helpers at the end work out
 * volumes, areas and containment independently of the builder, so an error there would shift the
 * expected values.
 */
using System.Numerics;

namespace GunSim.Tests.Assets;

public sealed class MeshBuilderTests
{
    // A rifle stock seen from the side: deeply concave where the grip meets the butt.
    private static readonly Vector2[] StockProfile =
    [
        new(0f, 0f), new(0.3f, 0.02f), new(0.32f, 0.1f), new(0.12f, 0.08f), new(0.08f, 0.16f),
        new(0.02f, 0.18f), new(-0.02f, 0.1f),
    ];

    // An L-shaped receiver outline, clockwise on purpose: the builder must not care.
    private static readonly Vector2[] LProfile =
    [
        new(0f, 0f), new(0f, 2f), new(1f, 2f), new(1f, 1f), new(3f, 1f), new(3f, 0f),
    ];

    /// <summary>
    /// Each volume is worked out from the size that Part gives the same primitive, so the two must
    /// change together. For example, the cylinder has half-widths 0.5 and 1.5 and height 2, giving
    /// about 4.71, and the extrude is the L outline's area of 4 times depth 0.5, giving 2. The
    /// tube's radius is a fraction of the outer radius, so a bore of 0.4 leaves 1 - 0.16 = 0.84 of
    /// the cylinder.
    /// </summary>
    public static TheoryData<string, float> ClosedParts => new()
    {
        // prim, exact volume of the ideal solid for the part built by Part(prim)
        { "box", 1f * 2f * 3f },
        { "roundbox", RoundBoxVolume(1f, 2f, 3f, 0.1f) },
        { "wedge", 1f * 2f * 3f / 2f },
        { "cylinder", MathF.PI * 0.5f * 1.5f * 2f },
        { "tube", MathF.PI * 0.5f * 1.5f * 2f * (1f - 0.4f * 0.4f) },
        { "cone", MathF.PI * 0.5f * 1.5f * 2f / 3f },
        { "sphere", 4f / 3f * MathF.PI * 0.5f * 1f * 1.5f },
        { "torus", 2f * MathF.PI * MathF.PI * 1f * 0.3f * 0.3f },
        { "capsule", MathF.PI * 0.5f * 0.5f * (3f - 1f) + 4f / 3f * MathF.PI * 0.125f },
        { "extrude", 4f * 0.5f },
    };

    /// <summary>
    /// The last arm serves cylinder, cone and sphere, whose unequal sizes also exercise elliptical
    /// sections. The curved parts ask for 32 or 64 segments because a coarse shape would lose too
    /// much volume: a 64-sided polygon covers about 99.8% of its circle.
    /// </summary>
    private static ModelPart Part(string prim) => prim switch
    {
        "roundbox" => new ModelPart { prim = prim, size = new(1f, 2f, 3f), radius = 0.1f, segments = 32 },
        "box" or "wedge" => new ModelPart { prim = prim, size = new(1f, 2f, 3f) },
        "tube" => new ModelPart { prim = prim, size = new(1f, 2f, 3f), radius = 0.4f, segments = 64 },
        "torus" => new ModelPart { prim = prim, size = new(2f, 0.6f, 2f), radius = 0.3f, segments = 64 },
        "capsule" => new ModelPart { prim = prim, size = new(1f, 3f, 1f), segments = 64 },
        "extrude" => new ModelPart { prim = prim, size = new(1f, 1f, 0.5f), profile = LProfile },
        _ => new ModelPart { prim = prim, size = new(1f, 2f, 3f), segments = 64 },
    };

    [Theory]
    [MemberData(nameof(ClosedParts))]
    public void ClosedPrimitiveEnclosesItsVolumeFacingOutward(string prim, float volume)
    {
        // The lower margin is wider than the upper one because flat facets inscribed in a curve
        // cut volume away. A mesh wound inside out gives a negative volume and fails however exact
        // its size is.
        var mesh = MeshBuilder.Build(Part(prim));
        double v = SignedVolume(mesh);
        // Positive means counter-clockwise seen from outside; segment count bounds the faceting error.
        Assert.InRange(v, volume * 0.97, volume * 1.01);
    }

    [Theory]
    [MemberData(nameof(ClosedParts))]
    public void ClosedPrimitiveIsWatertight(string prim, float volume)
    {
        // The rows are shared with the volume test, so xUnit passes a volume here too; the discard
        // marks it as deliberately unused.
        _ = volume;
        var mesh = MeshBuilder.Build(Part(prim));
        // Weld by position (seams duplicate vertices for UVs and hard edges), then every directed edge
        // must be matched by exactly one edge running the other way.
        var ids = new Dictionary<(long, long, long), int>();
        // Gives equal positions one id, whichever vertex they came from. Ids count up from 0,
        // because ids.Count is read before the new key is stored.
        int Id(Vector3 p)
        {
            // Rounds to a grid of 0.0001 units so that tiny float differences do not split a seam:
            // 0.30001 and 0.29999 both become 3000.
            var key = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = ids.Count;
            return id;
        }
        // Counts how often each directed edge is used. Two neighbours with the same winding cross
        // their shared edge in opposite directions: triangles (0,1,2) and (0,2,3) give 2 to 0 and
        // 0 to 2, each once.
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            int a = Id(mesh.Positions[mesh.Indices[t]]), b = Id(mesh.Positions[mesh.Indices[t + 1]]), c = Id(mesh.Positions[mesh.Indices[t + 2]]);
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
                edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        foreach (var ((a, b), n) in edges)
        {
            // A count above 1 means a doubled triangle, a flipped neighbour or more than two faces
            // meeting on the edge.
            Assert.True(n == 1, $"{prim}: edge {a}-{b} used {n} times in one direction");
            Assert.True(edges.GetValueOrDefault((b, a)) == 1, $"{prim}: edge {a}-{b} has no opposite edge (hole)");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedParts))]
    public void NormalsAreUnitAndAgreeWithTheWinding(string prim, float volume)
    {
        _ = volume;
        var mesh = MeshBuilder.Build(Part(prim));
        // Positions, normals and UVs are parallel lists read through the same index, so their
        // counts must agree.
        Assert.Equal(mesh.Positions.Count, mesh.Normals.Count);
        Assert.Equal(mesh.Positions.Count, mesh.UVs.Count);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // The cross product points to the side from which the triangle runs counter-clockwise.
            // Its length is twice the area, so a triangle with no area gives 0 and fails the
            // strict comparison below.
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // Summing the three corner normals gives one direction to compare, whether the surface
            // is flat or smoothly shaded.
            var smooth = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, smooth) > 0f, $"{prim}: triangle {t / 3} faces against its normals");
        }
    }

    [Fact]
    public void SphereIsSmoothAndBoxIsFlat()
    {
        // Equal sizes make this a true sphere of radius 1 about the origin, where the outward
        // normal is simply the normalised position. That shortcut would not hold for a stretched
        // sphere.
        var sphere = MeshBuilder.Build(new ModelPart { prim = "sphere", size = new(2f, 2f, 2f), segments = 24 });
        for (int i = 0; i < sphere.Positions.Count; i++)
            Assert.True(Vector3.Dot(sphere.Normals[i], Vector3.Normalize(sphere.Positions[i])) > 0.9999f);

        var box = MeshBuilder.Build(new ModelPart { prim = "box", size = new(1f, 2f, 3f) });
        // Six faces with four corners each make 24 vertices; sharing corners between faces would
        // leave 8 and force blended normals.
        Assert.Equal(24, box.Positions.Count);
        // For a unit normal, a largest component of 1 leaves nothing for the other two, so the
        // normal lies along an axis.
        foreach (var n in box.Normals)
            Assert.Equal(1f, MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z))), 5);
    }

    [Fact]
    public void CylinderSideIsSmoothButItsRimIsAHardEdge()
    {
        var mesh = MeshBuilder.Build(new ModelPart { prim = "cylinder", size = new(1f, 1f, 1f), segments = 16 });
        // With radius 0.5 and half height 0.5, this is the point of the top rim at angle 0. The
        // side and the cap need separate vertices here, since one vertex can hold only one normal.
        var atRim = new Vector3(0.5f, 0.5f, 0f);
        var normals = new List<Vector3>();
        for (int i = 0; i < mesh.Positions.Count; i++)
            if (Vector3.Distance(mesh.Positions[i], atRim) < 1e-5f) normals.Add(mesh.Normals[i]);
        Assert.Contains(normals, n => Vector3.Distance(n, Vector3.UnitX) < 1e-4f);  // side: radial
        Assert.Contains(normals, n => Vector3.Distance(n, Vector3.UnitY) < 1e-4f);  // cap: up
    }

    [Fact]
    public void ExtrudedWallIsSmoothAlongCurvesAndHardAtCorners()
    {
        // A rounded-end bar: a half circle of many points, then two sharp right-angled corners.
        var outline = new List<Vector2>();
        // Seventeen points run counter-clockwise from (0, -1) through (1, 0) to (0, 1). The two
        // corners added after them close the bar on the left.
        for (int k = 0; k <= 16; k++)
        {
            float a = -MathF.PI / 2f + MathF.PI * k / 16f;
            outline.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        outline.Add(new Vector2(-2f, 1f));
        outline.Add(new Vector2(-2f, -1f));
        var mesh = MeshBuilder.Build(new ModelPart { prim = "extrude", size = new(1f, 1f, 0.5f), profile = outline.ToArray() });

        // On the curve every wall vertex points straight out from the circle's centre.
        var onCurve = new Vector3(MathF.Cos(MathF.PI / 16f), MathF.Sin(MathF.PI / 16f), 0.25f);
        // The cap has vertices at the same place with normals along z, so the filter keeps the
        // wall normals alone.
        var curveNormals = NormalsAt(mesh, onCurve).Where(n => MathF.Abs(n.Z) < 1e-4f).ToList();
        // Two wall vertices are expected, one for each outline edge that meets at the point; being
        // smooth, both carry the same radial normal.
        Assert.Equal(2, curveNormals.Count);
        Assert.All(curveNormals, n => Assert.True(Vector3.Dot(n, Vector3.Normalize(onCurve with { Z = 0f })) > 0.9999f));

        // At the sharp corner the two walls keep their own flat normals.
        var corner = NormalsAt(mesh, new Vector3(-2f, 1f, 0.25f)).Where(n => MathF.Abs(n.Z) < 1e-4f).ToList();
        // The edge from (0, 1) to (-2, 1) faces up y and the edge down the left side faces -x;
        // smoothing across the corner would give a diagonal instead.
        Assert.Contains(corner, n => Vector3.Distance(n, Vector3.UnitY) < 1e-4f);
        Assert.Contains(corner, n => Vector3.Distance(n, -Vector3.UnitX) < 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ConcaveExtrudeCapsCoverTheOutlineExactly(bool stock)
    {
        var profile = stock ? StockProfile : LProfile;
        var mesh = MeshBuilder.Build(new ModelPart { prim = "extrude", size = new(1f, 1f, 0.2f), profile = profile });
        // The sign depends on the winding: LProfile runs clockwise and gives -4, StockProfile runs
        // the other way and gives about 0.0334. Only the size matters here.
        double outline = Math.Abs(ShoelaceArea(profile));
        double front = 0, back = 0;
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // A cap triangle has its three corners at one depth, while a wall triangle reaches
            // from one cap to the other.
            if (!(MathF.Abs(a.Z - b.Z) < 1e-6f && MathF.Abs(b.Z - c.Z) < 1e-6f)) continue; // side wall
            // Half the z part of the cross product is the signed area in the xy plane, positive
            // when the triangle faces +z.
            float z = Vector3.Cross(b - a, c - a).Z * 0.5f;
            bool isFront = a.Z > 0f;
            // Each cap triangle faces out of its own cap and lies inside the outline.
            Assert.True(isFront ? z > -1e-9f : z < 1e-9f, $"cap triangle {t / 3} faces inward");
            var centroid = new Vector2((a.X + b.X + c.X) / 3f, (a.Y + b.Y + c.Y) / 3f);
            // Slivers with almost no area are left out, since their centroid can lie on the
            // outline itself, where Inside may answer either way.
            if (MathF.Abs(z) > 1e-7f) Assert.True(Inside(centroid, profile), $"cap triangle {t / 3} lies outside the outline");
            if (isFront) front += z;
            else back -= z;
        }
        // The sum and the centroid check work together: a gap makes the sum too small, an overlap
        // makes it too large, and a triangle bridging the notch has its centroid outside.
        Assert.Equal(outline, front, 5);
        Assert.Equal(outline, back, 5);
    }

    [Fact]
    public void PartTransformRotatesZThenXThenYAndThenMoves()
    {
        // A rod along x: roll 90 about z points it up y, pitch 90 about x then tips y into z.
        var rod = new ModelPart { prim = "box", size = new(2f, 0.1f, 0.1f), rot = new(90f, 0f, 90f), pos = new(1f, 2f, 3f) };
        var (min, max) = MeshBuilder.Bounds(MeshBuilder.Build(rod));
        var extent = max - min;
        Assert.Equal(2f, extent.Z, 4);
        Assert.Equal(0.1f, extent.X, 4);
        Assert.Equal(0.1f, extent.Y, 4);
        // The box is centred on its own origin, so the middle of its bounds shows the position,
        // and shows that the move came after the turn.
        Assert.Equal(new Vector3(1f, 2f, 3f).X, (min + max).X / 2f, 4);
        Assert.Equal(new Vector3(1f, 2f, 3f).Z, (min + max).Z / 2f, 4);

        // Yaw 90 about y last swings z round to x.
        rod.rot = new(90f, 90f, 90f);
        (min, max) = MeshBuilder.Bounds(MeshBuilder.Build(rod));
        Assert.Equal(2f, (max - min).X, 4);

        // Normals turn with the part: the box face that pointed +x now points +x after the whole turn too.
        var mesh = MeshBuilder.Build(rod);
        Assert.Contains(mesh.Normals, n => Vector3.Distance(n, Vector3.UnitX) < 1e-4f);
        // A rotation keeps the winding, and moving a closed mesh does not change its signed
        // volume, so the result must stay positive.
        Assert.True(SignedVolume(mesh) > 0);
    }

    [Fact]
    public void BuildByMaterialMergesPartsPerMaterialInModelSpace()
    {
        var parts = new List<ModelPart>
        {
            new() { prim = "box", mat = "gunmetal", size = new(1f, 1f, 1f) },
            new() { prim = "cylinder", mat = "gunmetal", size = new(0.2f, 1f, 0.2f), pos = new(0f, 2f, 0f) },
            new() { prim = "box", mat = "wood", size = new(1f, 1f, 1f), pos = new(5f, 0f, 0f) },
        };
        var meshes = MeshBuilder.BuildByMaterial(parts);
        Assert.Equal(["gunmetal", "wood"], meshes.Keys.Order());
        var gun = meshes["gunmetal"];
        // Merging joins the vertex lists without welding, so the count is the plain sum of the two
        // parts built alone.
        Assert.Equal(MeshBuilder.Build(parts[0]).Positions.Count + MeshBuilder.Build(parts[1]).Positions.Count, gun.Positions.Count);
        Assert.All(gun.Indices, i => Assert.InRange(i, 0, gun.Positions.Count - 1));
        var (min, max) = MeshBuilder.Bounds(gun);
        // The cylinder is 1 high and centred at y = 2, so it tops out at 2.5; the box at the
        // origin reaches down to -0.5. Both limits in one mesh show that the part positions were
        // applied.
        Assert.Equal(2.5f, max.Y, 4);
        Assert.Equal(-0.5f, min.Y, 4);
        Assert.Equal(5f, (MeshBuilder.Bounds(meshes["wood"]).min + MeshBuilder.Bounds(meshes["wood"]).max).X / 2f, 4);
    }

    [Fact]
    public void UVsStayInTheUnitSquare()
    {
        // The rows come back as object arrays, hence the casts; a small tolerance on both ends
        // allows for float rounding.
        foreach (var (prim, _) in ClosedParts.Select(r => ((string)r[0], (float)r[1])))
            foreach (var uv in MeshBuilder.Build(Part(prim)).UVs)
            {
                Assert.InRange(uv.X, -1e-5f, 1.00001f);
                Assert.InRange(uv.Y, -1e-5f, 1.00001f);
            }
    }

    [Theory]
    [InlineData("blob", "unknown prim")]
    [InlineData("extrude", "profile")]
    [InlineData("tube", "radius")]
    public void BadPartIsRefusedWithAMessageNamingIt(string prim, string mentions)
    {
        // Each row breaks one rule: a primitive that does not exist, an extrude with no profile,
        // and a tube whose bore is 1.5 times its outer radius. The message must give both the
        // reason and the primitive.
        var part = new ModelPart { prim = prim, mat = "steel", radius = prim == "tube" ? 1.5f : 0f };
        var e = Assert.Throws<ArgumentException>(() => MeshBuilder.Build(part));
        Assert.Contains(mentions, e.Message);
        Assert.Contains(prim, e.Message);
    }

    /// <summary>Inner box, six face slabs, twelve quarter-round edges and eight corner eighths of a sphere.</summary>
    private static float RoundBoxVolume(float a, float b, float c, float r)
    {
        // The inner box shrinks by r on each side, so 2r must not exceed the shortest side. For 1
        // by 2 by 3 with r = 0.1 it is 0.8 by 1.8 by 2.8, and the terms add up to 4.032 + 1.744 +
        // 0.170 + 0.004, about 5.95. The four quarter-rounds along each axis make one full
        // cylinder.
        float x = a - 2f * r, y = b - 2f * r, z = c - 2f * r;
        return x * y * z + 2f * r * (x * y + y * z + x * z) + MathF.PI * r * r * (x + y + z) + 4f / 3f * MathF.PI * r * r * r;
    }

    /// <summary>
    /// Yields one normal per vertex at the point, so vertices split for a hard edge or a seam each
    /// show up.
    /// </summary>
    private static IEnumerable<Vector3> NormalsAt(MeshData m, Vector3 p)
    {
        for (int i = 0; i < m.Positions.Count; i++)
            if (Vector3.Distance(m.Positions[i], p) < 1e-4f) yield return m.Normals[i];
    }

    /// <summary>
    /// Adds the signed volumes of the tetrahedra from the origin to each triangle. Triangles facing
    /// the origin count as negative, so for a closed mesh the parts outside the solid cancel,
    /// wherever the origin lies. The triangle (1,0,0), (0,1,0), (0,0,1) alone gives 1/6.
    /// </summary>
    private static double SignedVolume(MeshData m)
    {
        double v = 0;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return v;
    }

    /// <summary>
    /// Positive for a counter-clockwise outline and negative for a clockwise one.
    /// </summary>
    private static double ShoelaceArea(Vector2[] p)
    {
        double s = 0;
        // Index j trails i and starts at the last point, so the closing edge is counted first.
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) s += (double)p[j].X * p[i].Y - (double)p[i].X * p[j].Y;
        return s / 2;
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray towards +x, an odd number meaning inside.
    /// In LProfile, (0.5, 1.5) crosses just the edge at x = 1 and is inside, while (2, 1.5) crosses
    /// none and is outside.
    /// </summary>
    private static bool Inside(Vector2 q, Vector2[] p)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > q.Y) != (p[j].Y > q.Y) && q.X < (p[j].X - p[i].X) * (q.Y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        return inside;
    }
}
