using System.Numerics;

namespace GunSim.Platform.Assets.Meshes;

// The primitives, each generated centred on the origin in the part's own space.
// Round shapes share one convention: angle t runs from +x towards -z, which is
// counter-clockwise seen from +y, so a grid with t across and height up faces outward.
public static partial class MeshBuilder
{
    // Box faces as (outward normal, right, up) with right x up = normal.
    private static readonly (Vector3 n, Vector3 u, Vector3 v)[] BoxFaces =
    {
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    };

    private static void AddBox(MeshData m, Vector3 h)
    {
        Reserve(m, 24, 36);
        foreach (var (n, u, v) in BoxFaces)
            FlatQuad(m, n * Extent(n, h), u * Extent(u, h), v * Extent(v, h), n);
    }

    private static void AddRoundBox(MeshData m, ModelPart part)
    {
        var h = part.size * 0.5f;
        if (!(part.radius >= 0f && float.IsFinite(part.radius)))
            throw new PartException($"radius (edge rounding, metres) must be zero or positive, got {part.radius}");
        float r = MathF.Min(part.radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r <= 0f)
        {
            AddBox(m, h);
            return;
        }

        // Each face covers half of every quarter-round it borders.
        int steps = Math.Max(1, (RequireSegments(part) + 7) / 8);
        var inner = h - new Vector3(r);
        Span<float> su = stackalloc float[2 * steps + 2];
        Span<float> sv = stackalloc float[2 * steps + 2];
        Reserve(m, 6 * su.Length * sv.Length, 36 * (su.Length - 1) * (sv.Length - 1));

        foreach (var (n, u, v) in BoxFaces)
        {
            float hn = Extent(n, h), hu = Extent(u, h), hv = Extent(v, h);
            int cu = RoundedSamples(su, hu - r, r, hu, steps);
            int cv = RoundedSamples(sv, hv - r, r, hv, steps);
            int start = m.Positions.Count;
            for (int j = 0; j < cv; j++)
            {
                for (int i = 0; i < cu; i++)
                {
                    // Push a point of the flat face onto the rounded shell: nearest point of the inner box plus r along the way out.
                    var p = n * hn + u * su[i] + v * sv[j];
                    var core = Vector3.Clamp(p, -inner, inner);
                    var normal = Vector3.Normalize(p - core);
                    Vertex(m, core + normal * r, normal,
                        new Vector2((su[i] + hu) / (2f * hu), (sv[j] + hv) / (2f * hv)));
                }
            }
            Grid(m, start, cu - 1, cv - 1, false);
        }
    }

    /// <summary>Face coordinates along one axis, spaced so the rounded part gets even angles; returns the count.</summary>
    private static int RoundedSamples(Span<float> s, float a, float r, float h, int steps)
    {
        int count = 0;
        for (int k = steps; k >= 0; k--)
            s[count++] = k == steps ? -h : -(a + r * MathF.Tan(k * (MathF.PI / 4f) / steps));
        for (int k = 0; k <= steps; k++)
        {
            float x = k == steps ? h : a + r * MathF.Tan(k * (MathF.PI / 4f) / steps);
            if (x > s[count - 1]) s[count++] = x; // a fully rounded axis has no flat middle
        }
        return count;
    }

    private static void AddWedge(MeshData m, Vector3 h)
    {
        // Full height at -z, sloping down to the bottom edge at +z.
        Reserve(m, 18, 24);
        FlatQuad(m, new Vector3(0f, -h.Y, 0f), new Vector3(h.X, 0f, 0f), new Vector3(0f, 0f, h.Z), -Vector3.UnitY);
        FlatQuad(m, new Vector3(0f, 0f, -h.Z), new Vector3(-h.X, 0f, 0f), new Vector3(0f, h.Y, 0f), -Vector3.UnitZ);
        FlatQuad(m, Vector3.Zero, new Vector3(h.X, 0f, 0f), new Vector3(0f, h.Y, -h.Z),
            Vector3.Normalize(new Vector3(0f, h.Z, h.Y)));
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * h.X;
            var n = new Vector3(side, 0f, 0f);
            int a = Vertex(m, new Vector3(x, -h.Y, -h.Z), n, new Vector2(0f, 0f));
            int b = Vertex(m, new Vector3(x, -h.Y, h.Z), n, new Vector2(1f, 0f));
            int c = Vertex(m, new Vector3(x, h.Y, -h.Z), n, new Vector2(0f, 1f));
            FacingTri(m, a, b, c, n);
        }
    }

    private static void AddCylinder(MeshData m, Vector3 h, int seg)
    {
        Span<float> cos = stackalloc float[seg + 1];
        Span<float> sin = stackalloc float[seg + 1];
        Circle(cos, sin);
        Reserve(m, 2 * (seg + 1) + 2 * (seg + 1), 12 * seg);
        Side(m, cos, sin, h.X, h.Z, -h.Y, h.Y, false);
        Disk(m, cos, sin, h.X, h.Z, 0f, h.Y, Vector3.UnitY);
        Disk(m, cos, sin, h.X, h.Z, 0f, -h.Y, -Vector3.UnitY);
    }

    private static void AddTube(MeshData m, ModelPart part)
    {
        var h = part.size * 0.5f;
        int seg = RequireSegments(part);
        float k = part.radius;
        if (!(k > 0f && k < 1f))
            throw new PartException($"radius (bore as a fraction of the outer diameter) must be between 0 and 1, got {part.radius}");
        Span<float> cos = stackalloc float[seg + 1];
        Span<float> sin = stackalloc float[seg + 1];
        Circle(cos, sin);
        Reserve(m, 4 * (seg + 1) + 4 * seg, 24 * seg);
        Side(m, cos, sin, h.X, h.Z, -h.Y, h.Y, false);
        Side(m, cos, sin, h.X * k, h.Z * k, -h.Y, h.Y, true);
        Disk(m, cos, sin, h.X, h.Z, k, h.Y, Vector3.UnitY);
        Disk(m, cos, sin, h.X, h.Z, k, -h.Y, -Vector3.UnitY);
    }

    private static void AddCone(MeshData m, Vector3 h, int seg)
    {
        Span<float> cos = stackalloc float[seg + 1];
        Span<float> sin = stackalloc float[seg + 1];
        Circle(cos, sin);
        Reserve(m, (seg + 1) + seg + (seg + 1), 6 * seg);
        float height = 2f * h.Y;
        int start = m.Positions.Count;
        for (int i = 0; i <= seg; i++)
        {
            Vertex(m, new Vector3(h.X * cos[i], -h.Y, -h.Z * sin[i]), ConeNormal(cos[i], sin[i], h, height),
                new Vector2((float)i / seg, 0f));
        }
        for (int i = 0; i < seg; i++)
        {
            // One apex vertex per slice, its normal halfway round, so the tip shades smoothly instead of pinching.
            float t = (i + 0.5f) * (2f * MathF.PI / seg);
            int apex = Vertex(m, new Vector3(0f, h.Y, 0f), ConeNormal(MathF.Cos(t), MathF.Sin(t), h, height),
                new Vector2((i + 0.5f) / seg, 1f));
            Tri(m, start + i, start + i + 1, apex);
        }
        Disk(m, cos, sin, h.X, h.Z, 0f, -h.Y, -Vector3.UnitY);
    }

    private static Vector3 ConeNormal(float c, float s, Vector3 h, float height) =>
        Vector3.Normalize(new Vector3(height * h.Z * c, h.X * h.Z, -height * h.X * s));

    private static void AddSphere(MeshData m, Vector3 h, int seg)
    {
        int rows = Math.Max(2, seg / 2);
        Span<float> cos = stackalloc float[seg + 1];
        Span<float> sin = stackalloc float[seg + 1];
        Circle(cos, sin);
        Reserve(m, (seg + 1) * (rows + 1), 6 * seg * rows);
        int start = m.Positions.Count;
        for (int j = 0; j <= rows; j++)
        {
            LatitudeAt(j, rows, -MathF.PI / 2f, MathF.PI, out float cp, out float sp);
            for (int i = 0; i <= seg; i++)
            {
                var unit = new Vector3(cp * cos[i], sp, -cp * sin[i]);
                Vertex(m, unit * h, Vector3.Normalize(unit / h), new Vector2((float)i / seg, (float)j / rows));
            }
        }
        Grid(m, start, seg, rows, false);
    }

    private static void AddTorus(MeshData m, ModelPart part)
    {
        float major = part.size.X * 0.5f;
        float minor = part.radius;
        if (!(minor > 0f && minor <= major))
            throw new PartException($"radius (tube radius, metres) must be positive and at most half of size.x ({major}), got {part.radius}");
        int seg = RequireSegments(part);
        int rows = Math.Max(4, seg / 2);
        Span<float> cos = stackalloc float[seg + 1];
        Span<float> sin = stackalloc float[seg + 1];
        Circle(cos, sin);
        Span<float> cosMinor = stackalloc float[rows + 1];
        Span<float> sinMinor = stackalloc float[rows + 1];
        Circle(cosMinor, sinMinor);
        Reserve(m, (seg + 1) * (rows + 1), 6 * seg * rows);
        int start = m.Positions.Count;
        for (int j = 0; j <= rows; j++)
        {
            for (int i = 0; i <= seg; i++)
            {
                var radial = new Vector3(cos[i], 0f, -sin[i]);
                var normal = radial * cosMinor[j] + new Vector3(0f, sinMinor[j], 0f);
                Vertex(m, radial * major + normal * minor, normal, new Vector2((float)i / seg, (float)j / rows));
            }
        }
        Grid(m, start, seg, rows, false);
    }

    private static void AddCapsule(MeshData m, Vector3 h, int seg)
    {
        // Caps are half-ellipsoids as tall as the narrower radius; a capsule shorter than its width becomes an ellipsoid.
        float cap = MathF.Min(MathF.Min(h.X, h.Z), h.Y);
        float straight = h.Y - cap;
        int q = Math.Max(1, seg / 4);
        int rows = 2 * q + 1;
        Span<float> cos = stackalloc float[seg + 1];
        Span<float> sin = stackalloc float[seg + 1];
        Circle(cos, sin);
        Reserve(m, (seg + 1) * (rows + 1), 6 * seg * rows);
        int start = m.Positions.Count;
        for (int j = 0; j <= rows; j++)
        {
            // Rows 0..q are the lower cap up to its equator, rows q+1..2q+1 the upper cap from its equator.
            bool upper = j > q;
            int k = upper ? j - q - 1 : j;
            LatitudeAt(k, 2 * q, upper ? 0f : -MathF.PI / 2f, MathF.PI, out float cp, out float sp);
            float y = (upper ? straight : -straight) + cap * sp;
            for (int i = 0; i <= seg; i++)
            {
                var n = Vector3.Normalize(new Vector3(cp * cos[i] / h.X, sp / cap, -cp * sin[i] / h.Z));
                Vertex(m, new Vector3(h.X * cp * cos[i], y, -h.Z * cp * sin[i]), n,
                    new Vector2((float)i / seg, (y + h.Y) / (2f * h.Y)));
            }
        }
        Grid(m, start, seg, rows, false);
    }

    private static void AddExtrude(MeshData m, ModelPart part)
    {
        var raw = part.profile;
        if (raw is null || raw.Length < 3)
            throw new PartException($"profile needs at least 3 points, got {raw?.Length ?? 0}");

        // Drop repeated points (including a closing copy of the first) so every edge has a direction.
        var pts = new List<Vector2>(raw.Length);
        foreach (var p in raw)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new PartException($"profile has a non-finite point {p}");
            if (pts.Count == 0 || pts[^1] != p) pts.Add(p);
        }
        while (pts.Count > 1 && pts[^1] == pts[0]) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 3)
            throw new PartException($"profile needs at least 3 distinct points, got {pts.Count}");

        double area = PolygonTriangulator.SignedArea(pts);
        Vector2 lo = pts[0], hi = pts[0];
        foreach (var p in pts) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        var extent = hi - lo;
        if (Math.Abs(area) <= 1e-9 * extent.X * extent.Y || extent.X <= 0f || extent.Y <= 0f)
            throw new PartException("profile encloses no area");
        if (area < 0) pts.Reverse();

        var triangles = new List<int>(3 * (pts.Count - 2));
        PolygonTriangulator.Triangulate(pts, triangles);

        int n = pts.Count;
        float hz = part.size.Z * 0.5f;
        Reserve(m, 2 * n + 4 * n, 2 * triangles.Count + 6 * n);
        for (int side = -1; side <= 1; side += 2)
        {
            var normal = new Vector3(0f, 0f, side);
            int start = m.Positions.Count;
            foreach (var p in pts)
                Vertex(m, new Vector3(p, side * hz), normal, (p - lo) / extent);
            // Wound by index order, not by area, so the zero-area slivers of collinear points stay consistent.
            for (int t = 0; t < triangles.Count; t += 3)
            {
                int a = start + triangles[t], b = start + triangles[t + 1], c = start + triangles[t + 2];
                if (side > 0) Tri(m, a, b, c);
                else Tri(m, a, c, b);
            }
        }

        // Outward edge normals (to the right of a counter-clockwise edge).
        var edgeNormals = new Vector3[n];
        float perimeter = 0f;
        for (int i = 0; i < n; i++)
        {
            var d = pts[(i + 1) % n] - pts[i];
            float len = d.Length();
            perimeter += len;
            edgeNormals[i] = new Vector3(d.Y / len, -d.X / len, 0f);
        }
        float run = 0f;
        for (int i = 0; i < n; i++)
        {
            var p0 = pts[i];
            var p1 = pts[(i + 1) % n];
            var normal = edgeNormals[i];
            // Gentle corners (a curve drawn with many points) share a normal so the wall shades round;
            // sharp ones keep the face's own normal and stay a hard edge.
            var n0 = CornerNormal(edgeNormals[(i + n - 1) % n], normal);
            var n1 = CornerNormal(edgeNormals[(i + 1) % n], normal);
            float u0 = run / perimeter;
            run += Vector2.Distance(p0, p1);
            float u1 = run / perimeter;
            int a = Vertex(m, new Vector3(p0, -hz), n0, new Vector2(u0, 0f));
            int b = Vertex(m, new Vector3(p1, -hz), n1, new Vector2(u1, 0f));
            int c = Vertex(m, new Vector3(p1, hz), n1, new Vector2(u1, 1f));
            int e = Vertex(m, new Vector3(p0, hz), n0, new Vector2(u0, 1f));
            FacingTri(m, a, b, c, normal);
            FacingTri(m, a, c, e, normal);
        }
    }

    // Corners turning less than this (about 35 degrees) are smoothed on extruded walls.
    private const float SmoothCornerCos = 0.82f;

    /// <summary>The normal an extruded wall uses at a corner: shared with the neighbour if the turn is gentle.</summary>
    private static Vector3 CornerNormal(Vector3 neighbour, Vector3 own) =>
        Vector3.Dot(neighbour, own) >= SmoothCornerCos ? Vector3.Normalize(neighbour + own) : own;

    // ---- shared pieces ----

    /// <summary>Half-extent of the box along an axis-aligned direction.</summary>
    private static float Extent(Vector3 axis, Vector3 h) => Vector3.Dot(Vector3.Abs(axis), h);

    /// <summary>Cosine and sine round a full circle; the last entry repeats the first exactly for the UV seam.</summary>
    private static void Circle(Span<float> cos, Span<float> sin)
    {
        int seg = cos.Length - 1;
        for (int i = 0; i < seg; i++)
        {
            float t = i * (2f * MathF.PI / seg);
            // Exact values at the quarter turns keep bounds exact when the count is a multiple of four.
            if (4 * i % seg == 0)
            {
                int quarter = 4 * i / seg;
                cos[i] = quarter switch { 0 => 1f, 1 => 0f, 2 => -1f, _ => 0f };
                sin[i] = quarter switch { 0 => 0f, 1 => 1f, 2 => 0f, _ => -1f };
            }
            else
            {
                cos[i] = MathF.Cos(t);
                sin[i] = MathF.Sin(t);
            }
        }
        cos[seg] = cos[0];
        sin[seg] = sin[0];
    }

    /// <summary>Cosine and sine of latitude row j of count over a span from a start angle, exact at poles and equator.</summary>
    private static void LatitudeAt(int j, int count, float from, float span, out float cp, out float sp)
    {
        float phi = from + span * j / count;
        cp = MathF.Cos(phi);
        sp = MathF.Sin(phi);
        float quarterTurns = phi / (MathF.PI / 2f);
        float nearest = MathF.Round(quarterTurns);
        if (MathF.Abs(quarterTurns - nearest) < 1e-5f)
        {
            // Poles collapse to one exact point, which lets the grid drop their zero-area triangles.
            int q = ((int)nearest % 4 + 4) % 4;
            cp = q switch { 0 => 1f, 2 => -1f, _ => 0f };
            sp = q switch { 1 => 1f, 3 => -1f, _ => 0f };
        }
    }

    /// <summary>The curved wall of an elliptic cylinder, smooth; inward-facing for a bore.</summary>
    private static void Side(MeshData m, ReadOnlySpan<float> cos, ReadOnlySpan<float> sin,
        float rx, float rz, float y0, float y1, bool inward)
    {
        int seg = cos.Length - 1;
        int start = m.Positions.Count;
        for (int j = 0; j < 2; j++)
        {
            float y = j == 0 ? y0 : y1;
            for (int i = 0; i <= seg; i++)
            {
                var n = Vector3.Normalize(new Vector3(cos[i] / rx, 0f, -sin[i] / rz));
                Vertex(m, new Vector3(rx * cos[i], y, -rz * sin[i]), inward ? -n : n,
                    new Vector2((float)i / seg, j));
            }
        }
        Grid(m, start, seg, 1, inward);
    }

    /// <summary>A flat elliptic cap at height y, a full disk or (inner &gt; 0) a ring with that fraction cut out.</summary>
    private static void Disk(MeshData m, ReadOnlySpan<float> cos, ReadOnlySpan<float> sin,
        float rx, float rz, float inner, float y, Vector3 normal)
    {
        int seg = cos.Length - 1;
        int start = m.Positions.Count;
        if (inner <= 0f)
        {
            int centre = Vertex(m, new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
            for (int i = 0; i < seg; i++)
                Vertex(m, new Vector3(rx * cos[i], y, -rz * sin[i]), normal,
                    new Vector2(0.5f + 0.5f * cos[i], 0.5f + 0.5f * sin[i]));
            for (int i = 0; i < seg; i++)
                FacingTri(m, centre, start + 1 + i, start + 1 + (i + 1) % seg, normal);
            return;
        }
        for (int i = 0; i < seg; i++)
        {
            Vertex(m, new Vector3(rx * cos[i], y, -rz * sin[i]), normal,
                new Vector2(0.5f + 0.5f * cos[i], 0.5f + 0.5f * sin[i]));
            Vertex(m, new Vector3(inner * rx * cos[i], y, -inner * rz * sin[i]), normal,
                new Vector2(0.5f + 0.5f * inner * cos[i], 0.5f + 0.5f * inner * sin[i]));
        }
        for (int i = 0; i < seg; i++)
        {
            int o0 = start + 2 * i, i0 = o0 + 1;
            int o1 = start + 2 * ((i + 1) % seg), i1 = o1 + 1;
            FacingTri(m, o0, o1, i1, normal);
            FacingTri(m, o0, i1, i0, normal);
        }
    }

    /// <summary>A flat rectangle centred at c spanning ±u and ±v, UVs 0..1 with u to the right and v up.</summary>
    private static void FlatQuad(MeshData m, Vector3 c, Vector3 u, Vector3 v, Vector3 n)
    {
        int a = Vertex(m, c - u - v, n, new Vector2(0f, 0f));
        int b = Vertex(m, c + u - v, n, new Vector2(1f, 0f));
        int d = Vertex(m, c + u + v, n, new Vector2(1f, 1f));
        int e = Vertex(m, c - u + v, n, new Vector2(0f, 1f));
        FacingTri(m, a, b, d, n);
        FacingTri(m, a, d, e, n);
    }

    /// <summary>Quads of a (cols+1) x (rows+1) vertex grid; unflipped faces along (across x up).</summary>
    private static void Grid(MeshData m, int start, int cols, int rows, bool flip)
    {
        int stride = cols + 1;
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < cols; i++)
            {
                int a = start + j * stride + i, b = a + 1, c = a + stride + 1, d = a + stride;
                if (flip)
                {
                    Tri(m, a, c, b);
                    Tri(m, a, d, c);
                }
                else
                {
                    Tri(m, a, b, c);
                    Tri(m, a, c, d);
                }
            }
        }
    }

    /// <summary>A triangle of a flat face, wound to face along the given normal whatever order the corners came in.</summary>
    private static void FacingTri(MeshData m, int a, int b, int c, Vector3 n)
    {
        var pa = m.Positions[a];
        if (Vector3.Dot(Vector3.Cross(m.Positions[b] - pa, m.Positions[c] - pa), n) < 0f) (b, c) = (c, b);
        Tri(m, a, b, c);
    }

    /// <summary>Adds a triangle unless two corners coincide (poles, fully rounded edges).</summary>
    private static void Tri(MeshData m, int a, int b, int c)
    {
        var pa = m.Positions[a];
        var pb = m.Positions[b];
        var pc = m.Positions[c];
        if (pa == pb || pb == pc || pa == pc) return;
        m.Indices.Add(a);
        m.Indices.Add(b);
        m.Indices.Add(c);
    }

    private static int Vertex(MeshData m, Vector3 p, Vector3 n, Vector2 uv)
    {
        int i = m.Positions.Count;
        m.Positions.Add(p);
        m.Normals.Add(n);
        m.UVs.Add(uv);
        return i;
    }

    private static void Reserve(MeshData m, int vertices, int indices)
    {
        m.Positions.EnsureCapacity(m.Positions.Count + vertices);
        m.Normals.EnsureCapacity(m.Normals.Count + vertices);
        m.UVs.EnsureCapacity(m.UVs.Count + vertices);
        m.Indices.EnsureCapacity(m.Indices.Count + indices);
    }
}
