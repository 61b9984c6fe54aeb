using System.Numerics;

namespace GunSim.Platform.Assets.Meshes;

/// <summary>Ear-clipping triangulation of simple 2-D polygons, concave ones included, for extruded caps.</summary>
internal static class PolygonTriangulator
{
    /// <summary>Signed area of a closed polygon; positive when it runs counter-clockwise.</summary>
    public static double SignedArea(IReadOnlyList<Vector2> pts)
    {
        double sum = 0;
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
            sum += (double)pts[j].X * pts[i].Y - (double)pts[i].X * pts[j].Y;
        return sum * 0.5;
    }

    /// <summary>Appends index triples covering a counter-clockwise polygon, each triangle counter-clockwise.</summary>
    public static void Triangulate(IReadOnlyList<Vector2> pts, List<int> output)
    {
        int n = pts.Count;
        if (n < 3) return;
        // Doubles keep the convexity tests honest for millimetre-sized detail.
        var x = new double[n];
        var y = new double[n];
        var prev = new int[n];
        var next = new int[n];
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        for (int i = 0; i < n; i++)
        {
            x[i] = pts[i].X;
            y[i] = pts[i].Y;
            prev[i] = (i + n - 1) % n;
            next[i] = (i + 1) % n;
            minX = Math.Min(minX, x[i]); maxX = Math.Max(maxX, x[i]);
            minY = Math.Min(minY, y[i]); maxY = Math.Max(maxY, y[i]);
        }
        double scale = Math.Max(maxX - minX, maxY - minY);
        double eps = scale * scale * 1e-12;

        double Cross(int a, int b, int c) => (x[b] - x[a]) * (y[c] - y[a]) - (y[b] - y[a]) * (x[c] - x[a]);

        bool IsEar(int a, int b, int c)
        {
            for (int v = next[c]; v != a; v = next[v])
            {
                // Only reflex corners can poke into an ear; points on its edges block it too.
                if (Cross(prev[v], v, next[v]) > eps) continue;
                if ((x[v] == x[a] && y[v] == y[a]) || (x[v] == x[b] && y[v] == y[b]) || (x[v] == x[c] && y[v] == y[c]))
                    continue;
                if (Cross(a, b, v) >= -eps && Cross(b, c, v) >= -eps && Cross(c, a, v) >= -eps) return false;
            }
            return true;
        }

        int remaining = n;
        int cur = 0;
        int misses = 0;
        while (remaining > 3)
        {
            int a = prev[cur], c = next[cur];
            double turn = Cross(a, cur, c);
            // A straight-through or doubled-back corner has no area: dropping it is always safe.
            bool clip = Math.Abs(turn) <= eps || (turn > 0 && IsEar(a, cur, c));
            // A self-crossing outline may have no ear left; clipping anyway still ends with a closed cap.
            if (!clip && misses > remaining) clip = true;
            if (clip)
            {
                output.Add(a);
                output.Add(cur);
                output.Add(c);
                next[a] = c;
                prev[c] = a;
                remaining--;
                misses = 0;
                cur = c;
            }
            else
            {
                misses++;
                cur = c;
            }
        }
        output.Add(prev[cur]);
        output.Add(cur);
        output.Add(next[cur]);
    }
}
