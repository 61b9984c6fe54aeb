/*
 * Turns lists of primitive parts into a small RGBA picture in two passes. Draw first moves the
 * triangles into view space while collecting their 2D bounds, because the scale that fits the
 * model is known only once they have all been seen. It then maps each triangle to sample pixels,
 * and Fill keeps the nearest surface per sample in a depth buffer and stores its linear colour
 * from Shade. Last, each block of samples is averaged into one gamma-encoded pixel. Buffers are
 * local to each call; the shared inputs are the fixed view and light vectors and the presets in
 * MaterialLibrary.
 */
using System.Numerics;

namespace GunSim.Platform.Rendering;

/// <summary>
/// Draws model pieces into a picture on the CPU: an orthographic three-quarter view from the model's left, a key,
/// a fill and a rim light, glossy highlights on metal, 2×2 supersampled edges and a transparent background.
/// Pure code, so it runs on any thread and headless.
/// </summary>
internal static class ThumbnailRasterizer
{
    /// <summary>Primitives of one mesh renderer and where they sit in the model's space.</summary>
    internal sealed record Piece(List<ModelPart> Parts, Matrix4x4 World);

    /// <summary>
    /// Samples per pixel along each axis, so the depth and colour buffers hold Ss * Ss entries for
    /// each output pixel.
    /// </summary>
    private const int Ss = 2;

    // The view: from the model's left (muzzles along +z point right), a little above and behind.
    private static readonly Vector3 Forward = Vector3.Normalize(new Vector3(1f, -0.28f, 0.2f));
    /// <summary>
    /// Static fields initialise in textual order, so Forward must stay above Right, Right above Up,
    /// and all three above the lights built from them.
    /// </summary>
    private static readonly Vector3 Right = Vector3.Normalize(Vector3.Cross(Forward, Vector3.UnitY));
    /// <summary>
    /// Needs no normalising: Right and Forward are already unit length and perpendicular.
    /// </summary>
    private static readonly Vector3 Up = Vector3.Cross(Right, Forward);
    private static readonly Vector3 Key = Vector3.Normalize(-Forward * 0.55f + Up * 0.9f - Right * 0.45f);
    private static readonly Vector3 FillLight = Vector3.Normalize(-Forward * 0.8f + Right * 0.7f - Up * 0.15f);
    private static readonly Vector3 Rim = Vector3.Normalize(Forward * 0.9f + Up * 0.6f + Right * 0.2f);

    private struct Tri
    {
        /// <summary>
        /// Draw first stores view-space units here; ToPixels later rewrites x and y only, so depth
        /// stays in model units.
        /// </summary>
        public Vector3 A, B, C;      // screen x, y (pixels, y down), depth
        public Vector3 Na, Nb, Nc;   // world normals
        public Vector3 Albedo;
        public float Metallic, Roughness;
    }

    internal static ImageData Draw(string name, List<Piece> pieces, int width, int height)
    {
        var tris = new List<Tri>(4096);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var piece in pieces)
        {
            IReadOnlyDictionary<string, MeshData> meshes;
            // A piece whose parts are rejected is left out and the others are still drawn.
            try { meshes = MeshBuilder.BuildByMaterial(piece.Parts); }
            catch (ArgumentException) { continue; }
            var normalMatrix = piece.World;
            normalMatrix.Translation = Vector3.Zero;
            foreach (var (matName, mesh) in meshes)
            {
                // Only presets are consulted, with "default" for unknown names. Colour, metalness
                // and roughness are used; alpha and textures are not, so a see-through preset
                // draws opaque.
                var mat = MaterialLibrary.Get(matName);
                var albedo = new Vector3(Linear(mat.color.X), Linear(mat.color.Y), Linear(mat.color.Z));
                var idx = mesh.Indices;
                // The bound drops one or two leftover indices that do not form a whole triangle.
                for (int i = 0; i + 2 < idx.Count; i += 3)
                {
                    var t = new Tri { Albedo = albedo, Metallic = mat.metallic, Roughness = Math.Clamp(mat.roughness, 0.05f, 1f) };
                    t.A = View(Vector3.Transform(mesh.Positions[idx[i]], piece.World));
                    t.B = View(Vector3.Transform(mesh.Positions[idx[i + 1]], piece.World));
                    t.C = View(Vector3.Transform(mesh.Positions[idx[i + 2]], piece.World));
                    t.Na = Normal(mesh, idx[i], normalMatrix);
                    t.Nb = Normal(mesh, idx[i + 1], normalMatrix);
                    t.Nc = Normal(mesh, idx[i + 2], normalMatrix);
                    tris.Add(t);
                    foreach (var p in new[] { t.A, t.B, t.C })
                    {
                        min = Vector2.Min(min, new Vector2(p.X, p.Y));
                        max = Vector2.Max(max, new Vector2(p.X, p.Y));
                    }
                }
            }
        }
        var image = new ImageData("thumbnail_" + name, width, height);
        if (tris.Count == 0) return image;

        // Fit the model into the picture with a margin, the same way for every model.
        int w = width * Ss, h = height * Ss;
        // The minimum span avoids dividing by zero when the model is seen edge-on and has no
        // extent along an axis.
        var span = Vector2.Max(max - min, new Vector2(1e-4f));
        // The tighter axis decides, which keeps proportions. With w = 256, h = 128 and a span of 1
        // by 0.25, the candidates are 230.4 and 440.32, so width limits the scale to 230.4.
        float scale = MathF.Min(w * 0.9f / span.X, h * 0.86f / span.Y);
        var mid = (min + max) * 0.5f;
        var center = new Vector2(w * 0.5f, h * 0.5f);

        var depth = new float[w * h];
        // float.MaxValue marks a sample no triangle has reached; the resolve step tests for
        // exactly this value.
        Array.Fill(depth, float.MaxValue);
        var color = new Vector3[w * h];
        foreach (var t0 in tris)
        {
            // Works on a copy because a foreach variable can be neither modified nor passed by
            // ref.
            var t = t0;
            t.A = ToPixels(t.A, mid, center, scale);
            t.B = ToPixels(t.B, mid, center, scale);
            t.C = ToPixels(t.C, mid, center, scale);
            Fill(ref t, depth, color, w, h);
        }

        // Resolve: average the covered samples; coverage becomes alpha.
        var rgba = image.Rgba;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var sum = Vector3.Zero;
                int covered = 0;
                for (int sy = 0; sy < Ss; sy++)
                    for (int sx = 0; sx < Ss; sx++)
                    {
                        int i = (y * Ss + sy) * w + x * Ss + sx;
                        if (depth[i] == float.MaxValue) continue;
                        sum += color[i];
                        covered++;
                    }
                int o = (y * width + x) * 4;
                if (covered == 0) continue;
                // Divides by the covered samples only, so empty ones do not darken edges. With 3
                // of 4 covered, the colour is the mean of those 3 and alpha is 3 * 255 / 4 = 191.
                var c = sum / covered;
                rgba[o] = Gamma(c.X);
                rgba[o + 1] = Gamma(c.Y);
                rgba[o + 2] = Gamma(c.Z);
                rgba[o + 3] = (byte)(covered * 255 / (Ss * Ss));
            }
        return image;
    }

    private static Vector3 View(Vector3 p) => new(Vector3.Dot(p, Right), Vector3.Dot(p, Up), Vector3.Dot(p, Forward));

    /// <summary>
    /// Centres the model's bounds in the picture and flips y, since view y points up and image rows
    /// run down.
    /// </summary>
    private static Vector3 ToPixels(Vector3 v, Vector2 mid, Vector2 center, float scale) =>
        new(center.X + (v.X - mid.X) * scale, center.Y - (v.Y - mid.Y) * scale, v.Z);

    private static Vector3 Normal(MeshData mesh, int i, Matrix4x4 m)
    {
        // Vertices without a normal, or with one of almost no length, fall back to straight up.
        var n = i < mesh.Normals.Count ? Vector3.TransformNormal(mesh.Normals[i], m) : Vector3.UnitY;
        float l = n.Length();
        return l > 1e-6f ? n / l : Vector3.UnitY;
    }

    private static void Fill(ref Tri t, float[] depth, Vector3[] color, int w, int h)
    {
        // Twice the signed area, whose sign depends on winding. Dividing the edge values by it
        // makes inside weights positive for either winding, so both sides of a triangle are drawn;
        // slivers are dropped before the division.
        float area = Edge(t.A, t.B, t.C.X, t.C.Y);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(t.A.X, MathF.Min(t.B.X, t.C.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(t.A.X, MathF.Max(t.B.X, t.C.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(t.A.Y, MathF.Min(t.B.Y, t.C.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(t.A.Y, MathF.Max(t.B.Y, t.C.Y))));
        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                // The three edge values sum to the area, so the third weight follows from the
                // other two.
                float wa = Edge(t.B, t.C, px, py) * inv, wb = Edge(t.C, t.A, px, py) * inv, wc = 1f - wa - wb;
                if (wa < 0f || wb < 0f || wc < 0f) continue;
                float z = wa * t.A.Z + wb * t.B.Z + wc * t.C.Z;
                int i = y * w + x;
                // Depth grows away from the viewer, so smaller wins; at equal depth the triangle
                // drawn first stays.
                if (z >= depth[i]) continue;
                depth[i] = z;
                var n = Vector3.Normalize(wa * t.Na + wb * t.Nb + wc * t.Nc);
                // Seen from behind (an open part's inside): light it as the side facing us.
                if (Vector3.Dot(n, Forward) > 0f) n = -n;
                color[i] = Shade(n, t.Albedo, t.Metallic, t.Roughness);
            }
        }
    }

    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);

    private static Vector3 Shade(Vector3 n, Vector3 albedo, float metallic, float roughness)
    {
        // One view direction serves the whole picture because the projection is orthographic.
        var v = -Forward;
        float key = MathF.Max(0f, Vector3.Dot(n, Key)), fill = MathF.Max(0f, Vector3.Dot(n, FillLight));
        var diffuse = albedo * (1f - 0.7f * metallic) * (0.3f + 1.2f * key + 0.35f * fill);
        var specColor = Vector3.Lerp(new Vector3(0.04f), albedo, metallic);
        // Runs from 4 at roughness 1 to about 112 at 0.05; the factor on the next highlight line
        // brightens highlights as they narrow.
        float shininess = 4f + (1f - roughness) * (1f - roughness) * 120f;
        var half = Vector3.Normalize(Key + v);
        float spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), shininess) * (shininess + 8f) / 40f;
        // A studio sky reflected in metal: bright above, dark below.
        var r = Vector3.Reflect(-v, n);
        float sky = 0.12f + 0.7f * MathF.Max(0f, r.Y) * MathF.Max(0f, r.Y);
        var reflect = specColor * sky * (0.35f + 0.65f * metallic) * (1.1f - roughness * 0.6f);
        // Adds light from behind to a term that grows as the surface turns edge-on to the viewer,
        // which outlines the silhouette.
        float rim = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, Rim)), 2f) * 0.45f + MathF.Pow(1f - MathF.Max(0f, Vector3.Dot(n, v)), 4f) * 0.18f;
        var c = diffuse + specColor * spec + reflect + new Vector3(0.62f, 0.74f, 0.95f) * rim * (0.4f + 0.6f * (1f - roughness));
        // Soft shoulder so highlights do not clip flat.
        return new Vector3(Tone(c.X), Tone(c.Y), Tone(c.Z));
    }

    /// <summary>
    /// Maps 0 to 0 and 1 to about 0.71, approaching 1 for large inputs.
    /// </summary>
    private static float Tone(float x) => 1f - MathF.Exp(-x * 1.25f);

    /// <summary>
    /// Approximates sRGB decoding with a 2.2 power, undone by Gamma; 0.62 becomes about 0.35.
    /// </summary>
    private static float Linear(float c) => MathF.Pow(Math.Clamp(c, 0f, 1f), 2.2f);

    /// <summary>
    /// Adding 0.5 makes the cast round to nearest; the outer clamp holds full white, 255.5, at 255.
    /// </summary>
    private static byte Gamma(float c) => (byte)Math.Clamp(MathF.Pow(Math.Clamp(c, 0f, 1f), 1f / 2.2f) * 255f + 0.5f, 0f, 255f);
}
