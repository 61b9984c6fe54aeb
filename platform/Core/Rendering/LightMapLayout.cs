using System.Numerics;

namespace GunSim.Platform.Rendering;

/// <summary>One flat patch of a static mesh in a light map: its plane in world space and its rectangle of texels.</summary>
public sealed class LightMapChart
{
    /// <summary>A point of the plane; chart coordinates are measured from it along <see cref="AxisU"/> and <see cref="AxisV"/>.</summary>
    public Vector3 Origin;
    /// <summary>Unit axes in the plane, and the plane's unit normal (the triangles' facing side).</summary>
    public Vector3 AxisU, AxisV, Normal;
    /// <summary>The patch's extent in chart coordinates (metres).</summary>
    public float MinU, MinV, MaxU, MaxV;
    /// <summary>Metres per texel along each axis.</summary>
    public float TexelU, TexelV;
    /// <summary>The rectangle in the atlas, padding included (texels).</summary>
    public int X, Y, Width, Height;

    /// <summary>Where a world point of the plane lands in the atlas, in texels.</summary>
    public Vector2 AtlasTexel(Vector3 world)
    {
        var d = world - Origin;
        return new Vector2(X + LightMapLayout.Padding + (Vector3.Dot(d, AxisU) - MinU) / TexelU,
                           Y + LightMapLayout.Padding + (Vector3.Dot(d, AxisV) - MinV) / TexelV);
    }

    /// <summary>The world point of the plane drawn at an atlas texel position (also in the padding around the patch).</summary>
    public Vector3 WorldAt(Vector2 texel)
    {
        float u = MinU + (texel.X - X - LightMapLayout.Padding) * TexelU;
        float v = MinV + (texel.Y - Y - LightMapLayout.Padding) * TexelV;
        return Origin + AxisU * u + AxisV * v;
    }
}

/// <summary>A static mesh's share of a light map: its charts and, per vertex, the chart that holds it.</summary>
public sealed class LightMapEntry
{
    /// <summary>The mesh as laid out (model space).</summary>
    public required MeshData Mesh { get; init; }
    /// <summary>The model-to-world matrix it was laid out with.</summary>
    public required Matrix4x4 World { get; init; }
    /// <summary>The flat patches of the mesh.</summary>
    public List<LightMapChart> Charts { get; } = new();
    /// <summary>For each vertex, the index of its chart (-1 for a vertex of no drawn triangle).</summary>
    public required int[] VertexChart { get; init; }

    /// <summary>Light map coordinates of every vertex (0 to 1 across the atlas), once the atlas is packed.</summary>
    public Vector2[] AtlasUvs(int atlasWidth, int atlasHeight)
    {
        var uv = new Vector2[Mesh.Positions.Count];
        for (int i = 0; i < uv.Length; i++)
        {
            int c = VertexChart[i];
            if (c < 0) continue;
            var t = Charts[c].AtlasTexel(Vector3.Transform(Mesh.Positions[i], World));
            uv[i] = new Vector2(t.X / atlasWidth, t.Y / atlasHeight);
        }
        return uv;
    }
}

/// <summary>
/// Lays static meshes out in one light map: each flat group of connected triangles becomes a chart with its own
/// rectangle, sized by world area, with a border of <see cref="Padding"/> texels that is lit too, so filtering at a
/// patch's edge never reads a neighbour. Meshes whose vertices are shared between planes (smooth shading) have no
/// such layout and are refused.
/// </summary>
public sealed class LightMapLayout
{
    /// <summary>Texels of border around every chart.</summary>
    public const int Padding = 2;

    /// <summary>Texels along a chart's side at most; bigger patches get coarser texels.</summary>
    public const int MaxChartTexels = 256;

    /// <summary>Charts a mesh may have at most: more means a curved surface, which a light map of flat patches does badly.</summary>
    public const int MaxChartsPerMesh = 64;

    private readonly List<LightMapEntry> _entries = new();

    /// <summary>Metres per texel wanted (coarser where the atlas would be too big).</summary>
    public float TexelSize { get; private set; }

    /// <summary>The atlas size in texels, once packed.</summary>
    public int Width { get; private set; }

    /// <summary>The atlas size in texels, once packed.</summary>
    public int Height { get; private set; }

    /// <summary>The meshes laid out.</summary>
    public IReadOnlyList<LightMapEntry> Entries => _entries;

    /// <summary>Starts a layout at this many metres per texel.</summary>
    public LightMapLayout(float texelSize = 0.025f) => TexelSize = texelSize;

    /// <summary>Adds a mesh placed by a world matrix; null when it cannot be laid out in flat charts.</summary>
    public LightMapEntry? Add(MeshData mesh, Matrix4x4 world)
    {
        var entry = Charts(mesh, world);
        if (entry is not null) _entries.Add(entry);
        return entry;
    }

    /// <summary>Takes a mesh out of the layout again.</summary>
    public void Remove(LightMapEntry entry) => _entries.Remove(entry);

    /// <summary>The meshes' world area in square metres (both sides of every flat patch).</summary>
    public static float Area(LightMapEntry entry)
    {
        float a = 0f;
        foreach (var c in entry.Charts) a += (c.MaxU - c.MinU) * (c.MaxV - c.MinV);
        return a;
    }

    /// <summary>Places every chart in an atlas no bigger than maxSize on a side, making texels coarser until it
    /// fits, but no coarser than maxTexelSize; false when it cannot.</summary>
    public bool Pack(int maxSize = 2048, float maxTexelSize = float.MaxValue)
    {
        float start = TexelSize;
        for (int attempt = 0; attempt < 8 && TexelSize <= maxTexelSize * 1.0001f; attempt++, TexelSize *= 1.5f)
        {
            if (TryPack(maxSize)) return true;
        }
        TexelSize = start;
        return false;
    }

    private bool TryPack(int maxSize)
    {
        var charts = new List<LightMapChart>();
        long area = 0;
        foreach (var e in _entries)
            foreach (var c in e.Charts)
            {
                float su = c.MaxU - c.MinU, sv = c.MaxV - c.MinV;
                int nu = Math.Clamp((int)MathF.Ceiling(su / TexelSize), 1, MaxChartTexels);
                int nv = Math.Clamp((int)MathF.Ceiling(sv / TexelSize), 1, MaxChartTexels);
                c.TexelU = MathF.Max(su / nu, 1e-5f);
                c.TexelV = MathF.Max(sv / nv, 1e-5f);
                c.Width = nu + 2 * Padding;
                c.Height = nv + 2 * Padding;
                area += (long)c.Width * c.Height;
                charts.Add(c);
            }
        int width = 64;
        while (width < maxSize && (long)width * width < area * 2) width *= 2;
        // Shelves: tallest first, left to right, a new row when one is full.
        charts.Sort(static (a, b) => b.Height != a.Height ? b.Height.CompareTo(a.Height) : b.Width.CompareTo(a.Width));
        int x = 0, y = 0, row = 0;
        foreach (var c in charts)
        {
            if (c.Width > width) return false;
            if (x + c.Width > width) { y += row; x = 0; row = 0; }
            c.X = x;
            c.Y = y;
            x += c.Width;
            row = Math.Max(row, c.Height);
        }
        int height = Math.Max(4, (y + row + 3) / 4 * 4);
        if (height > maxSize) return false;
        Width = width;
        Height = height;
        return true;
    }

    private static LightMapEntry? Charts(MeshData mesh, Matrix4x4 world)
    {
        int vcount = mesh.Positions.Count;
        var idx = mesh.Indices;
        if (vcount == 0 || idx.Count < 3) return null;
        var wp = new Vector3[vcount];
        for (int i = 0; i < vcount; i++) wp[i] = Vector3.Transform(mesh.Positions[i], world);
        int tcount = idx.Count / 3;
        var normal = new Vector3[tcount];
        var parent = new int[tcount];
        var valid = new bool[tcount];
        for (int t = 0; t < tcount; t++)
        {
            parent[t] = t;
            var a = wp[idx[3 * t]];
            var n = Vector3.Cross(wp[idx[3 * t + 1]] - a, wp[idx[3 * t + 2]] - a);
            float len = n.Length();
            valid[t] = len > 1e-10f && float.IsFinite(len);
            normal[t] = valid[t] ? n / len : Vector3.Zero;
        }
        int Find(int t) { while (parent[t] != t) t = parent[t] = parent[parent[t]]; return t; }
        // Triangles sharing a vertex in the same plane are one chart.
        var firstTri = new int[vcount];
        Array.Fill(firstTri, -1);
        for (int t = 0; t < tcount; t++)
        {
            if (!valid[t]) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = idx[3 * t + k];
                int o = firstTri[v];
                if (o < 0) { firstTri[v] = t; continue; }
                if (Vector3.Dot(normal[o], normal[t]) > 0.9995f
                    && MathF.Abs(Vector3.Dot(normal[o], wp[v]) - Vector3.Dot(normal[o], wp[idx[3 * o]])) < 1e-4f)
                    parent[Find(t)] = Find(o);
            }
        }
        var chartOf = new Dictionary<int, int>();
        var vertexChart = new int[vcount];
        Array.Fill(vertexChart, -1);
        var entry = new LightMapEntry { Mesh = mesh, World = world, VertexChart = vertexChart };
        for (int t = 0; t < tcount; t++)
        {
            if (!valid[t]) continue;
            int root = Find(t);
            if (!chartOf.TryGetValue(root, out int c))
            {
                c = chartOf.Count;
                if (c >= MaxChartsPerMesh) return null;
                chartOf[root] = c;
                entry.Charts.Add(new LightMapChart { Normal = normal[root], Origin = wp[idx[3 * root]] });
            }
            for (int k = 0; k < 3; k++)
            {
                int v = idx[3 * t + k];
                // A vertex in two planes (a smooth edge) cannot sit in two charts.
                if (vertexChart[v] >= 0 && vertexChart[v] != c) return null;
                vertexChart[v] = c;
            }
        }
        for (int c = 0; c < entry.Charts.Count; c++) Frame(entry.Charts[c], c, vertexChart, wp, idx, tcount);
        return entry;
    }

    // The chart's axes along whichever of its edges gives the smallest box (a box face's own sides), and its extent.
    private static void Frame(LightMapChart chart, int c, int[] vertexChart, Vector3[] wp, List<int> idx, int tcount)
    {
        var n = chart.Normal;
        float bestArea = float.MaxValue;
        Vector3 bestU = Vector3.Zero;
        for (int t = 0; t < tcount; t++)
        {
            if (vertexChart[idx[3 * t]] != c) continue;
            for (int k = 0; k < 3; k++)
            {
                var e = wp[idx[3 * t + (k + 1) % 3]] - wp[idx[3 * t + k]];
                e -= n * Vector3.Dot(e, n);
                if (e.LengthSquared() < 1e-12f) continue;
                var u = Vector3.Normalize(e);
                var v = Vector3.Cross(n, u);
                Extent(u, v, out float u0, out float u1, out float v0, out float v1);
                float area = (u1 - u0) * (v1 - v0);
                if (area < bestArea - 1e-9f) { bestArea = area; bestU = u; }
            }
        }
        chart.AxisU = bestU;
        chart.AxisV = Vector3.Cross(n, bestU);
        Extent(chart.AxisU, chart.AxisV, out chart.MinU, out chart.MaxU, out chart.MinV, out chart.MaxV);

        void Extent(Vector3 u, Vector3 v, out float u0, out float u1, out float v0, out float v1)
        {
            u0 = v0 = float.MaxValue;
            u1 = v1 = float.MinValue;
            for (int i = 0; i < wp.Length; i++)
            {
                if (vertexChart[i] != c) continue;
                var d = wp[i] - chart.Origin;
                float a = Vector3.Dot(d, u), b = Vector3.Dot(d, v);
                u0 = MathF.Min(u0, a); u1 = MathF.Max(u1, a);
                v0 = MathF.Min(v0, b); v1 = MathF.Max(v1, b);
            }
        }
    }
}
