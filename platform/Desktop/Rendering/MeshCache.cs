/*
 * Turns what a MeshRenderer shows, a named model file or a list of inline parts, into GPU meshes,
 * and uploads equal content once. Get answers a named model from _byName; for inline parts it
 * tries the renderer's last answer in _inline, then _byContent under a text key, and builds only
 * when both miss. Both build paths end in Upload, which makes one GpuPart per material and fills
 * buffers from MeshBuffers. DropDead only trims _inline; the meshes themselves live until Unload.
 * Uploading and unloading need the thread that holds the OpenGL context.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace GunSim.Platform.Desktop;

/// <summary>One material's share of a model on the GPU (split in pieces when it has more than 16-bit indices allow).</summary>
internal sealed class GpuPart
{
    public required string Material;
    public required Mesh[] Meshes;
}

/// <summary>A model uploaded once: one part per material, and its local bounds.</summary>
internal sealed class GpuModel
{
    public readonly List<GpuPart> Parts = new();
    /// <summary>
    /// Union of the uploaded parts' bounds in model space; both stay zero while Parts is empty, so
    /// check Empty first.
    /// </summary>
    public Vector3 Min, Max;
    public bool Empty => Parts.Count == 0;
}

/// <summary>
/// Uploads models: the core's built model files by name, inline parts by their content, so every copy of a
/// pooled object shares one upload.
/// </summary>
internal sealed class MeshCache
{
    /// <summary>
    /// A renderer's last answer, with the version and part count it was made from. An edited part
    /// list is noticed only when one of those two differs.
    /// </summary>
    private sealed class InlineKey
    {
        public int Version;
        public int Count;
        public GpuModel Model = null!;
    }

    private readonly Dictionary<string, GpuModel> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GpuModel> _byContent = new(StringComparer.Ordinal);
    private readonly Dictionary<MeshRenderer, InlineKey> _inline = new();
    /// <summary>
    /// Scratch list for DropDead, kept to avoid an allocation per call and empty between calls.
    /// </summary>
    private readonly List<MeshRenderer> _dead = new();
    private readonly string _content;
    private readonly LogService _log;

    public MeshCache(string contentFolder, LogService log)
    {
        _content = contentFolder;
        _log = log;
    }

    /// <summary>The uploaded model of a renderer (empty when it has nothing drawable).</summary>
    public GpuModel Get(MeshRenderer r)
    {
        if (!string.IsNullOrEmpty(r.model)) return Named(r.model);
        // The cheap path for an unchanged renderer: it skips building the key string, which walks
        // the whole part list.
        if (_inline.TryGetValue(r, out var k) && k.Version == r.Version && k.Count == r.parts.Count) return k.Model;
        string key = ContentKey(r.parts);
        if (!_byContent.TryGetValue(key, out var model))
        {
            model = Build(r.parts, $"inline parts of '{r.GameObject.Name}'");
            // A failed build is stored too, as an empty model, so the same bad content is logged
            // once and not retried for each copy.
            _byContent[key] = model;
        }
        _inline[r] = new InlineKey { Version = r.Version, Count = r.parts.Count, Model = model };
        return model;
    }

    /// <summary>The mesh data of a renderer by material, as uploaded (null when it has none).</summary>
    public IReadOnlyDictionary<string, MeshData>? DataOf(MeshRenderer r)
    {
        // Caches nothing here: inline parts are built again on each call. Null stands for a
        // FormatException or ArgumentException; other exceptions reach the caller.
        try { return !string.IsNullOrEmpty(r.model) ? ModelFiles.Load(_content, r.model).Meshes : MeshBuilder.BuildByMaterial(r.parts); }
        catch (Exception e) when (e is FormatException or ArgumentException) { return null; }
    }

    /// <summary>Forgets renderers that no longer exist (their shared uploads stay).</summary>
    public void DropDead()
    {
        _dead.Clear();
        // The dictionary's own enumerator: its Keys view would be one more object.
        foreach (var entry in _inline)
            if (!entry.Key.IsAlive) _dead.Add(entry.Key);
        for (int i = 0; i < _dead.Count; i++) _inline.Remove(_dead[i]);
        // Cleared again so the list does not keep the removed renderers reachable.
        _dead.Clear();
    }

    private GpuModel Named(string name)
    {
        if (_byName.TryGetValue(name, out var m)) return m;
        // The core reads, checks and builds the file (a scene that names it has done so when it loaded).
        try { m = Upload(ModelFiles.Load(_content, name).Meshes); }
        catch (FormatException e)
        {
            _log.Error($"{e.Message}: nothing drawn for it");
            m = new GpuModel();
        }
        // Also reached after a FormatException, so a bad file gives an empty model from then on
        // without another read or log line. Other exceptions leave nothing cached.
        _byName[name] = m;
        return m;
    }

    private GpuModel Build(List<ModelPart> parts, string what)
    {
        try { return Upload(MeshBuilder.BuildByMaterial(parts)); }
        catch (ArgumentException e)
        {
            _log.Error($"The {what} cannot be built: {e.Message}");
            return new GpuModel();
        }
    }

    private static GpuModel Upload(IReadOnlyDictionary<string, MeshData> meshes)
    {
        var model = new GpuModel();
        bool any = false;
        foreach (var (mat, data) in meshes)
        {
            // Fewer than three indices make no triangle; such a material gets no part and does not
            // widen the bounds.
            if (data.Indices.Count < 3) continue;
            var (min, max) = MeshBuilder.Bounds(data);
            // The first part sets the box outright. Merging it with the zero default would stretch
            // the box to the origin: a part spanning 2 to 3 would give 0 to 3.
            model.Min = any ? Vector3.Min(model.Min, min) : min;
            model.Max = any ? Vector3.Max(model.Max, max) : max;
            any = true;
            model.Parts.Add(new GpuPart { Material = mat, Meshes = Upload(data) });
        }
        return model;
    }

    private static Mesh[] Upload(MeshData data)
    {
        if (data.Positions.Count <= ushort.MaxValue) return [UploadRange(data, null)];
        // More vertices than 16-bit indices reach: split by triangles into pieces that fit.
        var pieces = new List<Mesh>();
        var remap = new Dictionary<int, int>();
        var tris = new List<int>();
        for (int i = 0; i + 2 < data.Indices.Count; i += 3)
        {
            // Tested before each triangle, which can add three new vertices. At 65532 the triangle
            // still fits, giving 65535 vertices and a highest index of 65534; at 65533 a new piece
            // starts.
            if (remap.Count > ushort.MaxValue - 3)
            {
                pieces.Add(UploadRange(data, (remap, tris)));
                remap = new Dictionary<int, int>();
                tris = new List<int>();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = data.Indices[i + k];
                if (!remap.TryGetValue(v, out int nv)) { nv = remap.Count; remap[v] = nv; }
                // Keeps the source index; UploadRange translates it through remap. A vertex used
                // in several pieces is copied into each.
                tris.Add(v);
            }
        }
        if (tris.Count > 0) pieces.Add(UploadRange(data, (remap, tris)));
        return pieces.ToArray();
    }

    /// <summary>
    /// Fills and uploads one mesh: all of the data when piece is null, else only the vertices in
    /// remap and the triangles in tris.
    /// </summary>
    private static unsafe Mesh UploadRange(MeshData data, (Dictionary<int, int> remap, List<int> tris)? piece)
    {
        int vcount = piece?.remap.Count ?? data.Positions.Count;
        int icount = piece?.tris.Count ?? data.Indices.Count;
        var mesh = MeshBuffers.Allocate(vcount, icount / 3);
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        // UVs and normals are used only when there is one per vertex; otherwise zero UVs and
        // straight-up normals stand in.
        bool hasUv = data.UVs.Count == data.Positions.Count;
        bool hasNormals = data.Normals.Count == data.Positions.Count;
        if (piece is null)
        {
            for (int i = 0; i < vcount; i++)
            {
                pos[i] = data.Positions[i];
                nor[i] = hasNormals ? data.Normals[i] : Vector3.UnitY;
                uv[i] = hasUv ? data.UVs[i] : Vector2.Zero;
            }
            for (int i = 0; i < icount; i++) idx[i] = (ushort)data.Indices[i];
        }
        else
        {
            var (remap, tris) = piece.Value;
            // New indices were handed out as 0, 1, 2 and so on, so this fills each vertex slot
            // exactly once, in whatever order the dictionary yields.
            foreach (var (src, dst) in remap)
            {
                pos[dst] = data.Positions[src];
                nor[dst] = hasNormals ? data.Normals[src] : Vector3.UnitY;
                uv[dst] = hasUv ? data.UVs[src] : Vector2.Zero;
            }
            for (int i = 0; i < icount; i++) idx[i] = (ushort)remap[tris[i]];
        }
        // Writes the GPU buffer ids into the struct, so the mesh must be returned after this call;
        // false asks for static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Writes the parts out as text, so equal lists in the same order share a key. Round-trip
    /// formatting keeps nearly equal floats apart, and the invariant culture keeps decimal commas
    /// from mixing with the separators: (1, 0.5, 0) becomes "1,0.5,0|".
    /// </summary>
    private static string ContentKey(List<ModelPart> parts)
    {
        var sb = new StringBuilder(parts.Count * 64);
        var inv = CultureInfo.InvariantCulture;
        foreach (var p in parts)
        {
            if (p is null) { sb.Append("null;"); continue; }
            sb.Append(p.prim).Append('|').Append(p.mat).Append('|').Append(p.segments.ToString(inv)).Append('|')
              .Append(p.radius.ToString("R", inv)).Append('|');
            V(sb, p.size); V(sb, p.pos); V(sb, p.rot);
            if (p.profile is { } prof)
                foreach (var q in prof) sb.Append(q.X.ToString("R", inv)).Append(',').Append(q.Y.ToString("R", inv)).Append(' ');
            sb.Append(';');
        }
        return sb.ToString();

        static void V(StringBuilder sb, Vector3 v) =>
            sb.Append(v.X.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(v.Y.ToString("R", CultureInfo.InvariantCulture))
              .Append(',').Append(v.Z.ToString("R", CultureInfo.InvariantCulture)).Append('|');
    }

    /// <summary>Frees every uploaded mesh.</summary>
    public void Unload()
    {
        // Compares by reference, so a model is freed once even if it were reachable from both
        // dictionaries.
        var seen = new HashSet<GpuModel>();
        foreach (var m in _byName.Values.Concat(_byContent.Values))
            if (seen.Add(m))
                foreach (var p in m.Parts)
                    foreach (var mesh in p.Meshes) Raylib.UnloadMesh(mesh);
        _byName.Clear();
        _byContent.Clear();
        // Must go with the other two, or Get would hand out models whose meshes are freed.
        _inline.Clear();
    }
}
