using System.Numerics;
using System.Text.Json;

namespace GunSim.Platform.Rendering;

/// <summary>
/// Pictures of a scene's model for menus: the mesh renderers under one object of a scene file (with its includes
/// and overrides) drawn in one studio look (the same view, lights and framing for every model), on a transparent
/// background. A thumbnail is made the first time it is asked for, off the main thread, and then kept.
/// UI images show one through <see cref="UI.Image.thumbnailOf"/>; code can ask with <see cref="Get"/>.
/// </summary>
public static class Thumbnails
{
    /// <summary>Size of a thumbnail, pixels.</summary>
    public const int Width = 400, Height = 180;

    /// <summary>Most thumbnails started per frame, so a menu that opens on many does not stall one frame.</summary>
    public const int MaxStartsPerFrame = 2;

    private sealed class Entry
    {
        public required string ContentFolder;
        public Task<ImageData?>? Work;
        public ImageData? Image;
        public bool Done;
    }

    // Read and written on the main thread only; the work itself runs on the thread pool.
    private static readonly Dictionary<string, Dictionary<string, Entry>> s_cache = new(StringComparer.Ordinal);
    private static long s_frame = -1;
    private static int s_startsThisFrame;
    private static readonly object s_gate = new();

    /// <summary>The thumbnail of the model under <paramref name="root"/> (an object path; empty: the whole scene) of
    /// a scene, or null while it is being made or when the scene has no file or no model there.</summary>
    public static ImageData? Get(string scene, string root = "")
    {
        if (string.IsNullOrEmpty(scene) || Engine.Current is not { } engine) return null;
        lock (s_gate)
        {
            var entry = Find(scene, root ?? "", engine);
            if (entry.Done) return entry.Image;
            if (entry.Work is null)
            {
                if (s_frame != engine.FrameCount) { s_frame = engine.FrameCount; s_startsThisFrame = 0; }
                if (s_startsThisFrame >= MaxStartsPerFrame) return null;
                s_startsThisFrame++;
                entry.Work = Start(scene, root ?? "", engine);
            }
            if (!entry.Work.IsCompleted) return null;
            entry.Image = entry.Work.IsCompletedSuccessfully ? entry.Work.Result : null;
            entry.Done = true;
            return entry.Image;
        }
    }

    /// <summary>Starts a thumbnail (if it is not made yet) and gives the task that ends with it (null: none).</summary>
    public static Task<ImageData?> WhenReady(string scene, string root = "")
    {
        if (string.IsNullOrEmpty(scene) || Engine.Current is not { } engine) return Task.FromResult<ImageData?>(null);
        lock (s_gate)
        {
            var entry = Find(scene, root ?? "", engine);
            if (entry.Done) return Task.FromResult(entry.Image);
            return entry.Work ??= Start(scene, root ?? "", engine);
        }
    }

    /// <summary>Makes a thumbnail now, on this thread, bypassing the cache (null: no scene file or no model).</summary>
    public static ImageData? Render(string scene, string root = "")
    {
        if (Engine.Current is not { } engine) return null;
        var draws = Collect(scene, root ?? "", engine);
        return draws is null ? null : ThumbnailRasterizer.Draw(scene, draws, Width, Height);
    }

    private static Entry Find(string scene, string root, Engine engine)
    {
        string folder = engine.Options.ContentFolder ?? "";
        if (!s_cache.TryGetValue(scene, out var byRoot)) s_cache[scene] = byRoot = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!byRoot.TryGetValue(root, out var entry) || entry.ContentFolder != folder)
            byRoot[root] = entry = new Entry { ContentFolder = folder };
        return entry;
    }

    private static Task<ImageData?> Start(string scene, string root, Engine engine)
    {
        List<ThumbnailRasterizer.Piece>? draws;
        try { draws = Collect(scene, root, engine); }
        catch (Exception e) when (e is SceneDefinitionException or IOException or JsonException)
        {
            engine.Log.Error($"Thumbnail of '{scene}' couldn't be made: {e.Message}");
            draws = null;
        }
        if (draws is null) return Task.FromResult<ImageData?>(null);
        return Task.Run(() => (ImageData?)ThumbnailRasterizer.Draw(scene, draws, Width, Height));
    }

    /// <summary>The model pieces under the root object of a scene file, with their world matrices; null when there are none.</summary>
    private static List<ThumbnailRasterizer.Piece>? Collect(string scene, string root, Engine engine)
    {
        if (engine.Scenes.SourceOf(scene) is not SceneFile file) return null;
        var roots = file.Expand();
        var pieces = new List<ThumbnailRasterizer.Piece>();
        string folder = engine.Options.ContentFolder ?? "";
        if (root.Length == 0)
            foreach (var o in roots) Walk(o, Matrix4x4.Identity, pieces, folder);
        else if (FindPath(roots, root) is { } start)
            Walk(start, Matrix4x4.Identity, pieces, folder, skipOwnPose: true);
        return pieces.Count == 0 ? null : pieces;
    }

    private static ObjectDef? FindPath(List<ObjectDef> roots, string path)
    {
        var level = roots;
        ObjectDef? found = null;
        foreach (var name in path.Split('/'))
        {
            found = level.FirstOrDefault(o => o.Name == name && o.RemovedBy is null);
            if (found is null) return null;
            level = found.Children;
        }
        return found;
    }

    private static void Walk(ObjectDef o, Matrix4x4 parent, List<ThumbnailRasterizer.Piece> into, string folder, bool skipOwnPose = false)
    {
        if (o.RemovedBy is not null) return;
        if (Bool(o, "active") == false || Bool(o, "template") == true) return;
        var world = skipOwnPose ? parent : LocalMatrix(o) * parent;
        foreach (var c in o.Components)
        {
            if (c.Type != typeof(MeshRenderer)) continue;
            string model = "";
            List<ModelPart>? parts = null;
            bool visible = true;
            foreach (var f in c.Fields)
            {
                if (f.Name == "model" && f.Value.ValueKind == JsonValueKind.String) model = f.Value.GetString() ?? "";
                else if (f.Name == "parts" && f.Value.ValueKind == JsonValueKind.Array) parts = ReadParts(f.Value);
                else if (f.Name == "visible" && f.Value.ValueKind == JsonValueKind.False) visible = false;
            }
            if (!visible) continue;
            if (model.Length > 0) parts = ReadModelFile(folder, model);
            if (parts is { Count: > 0 }) into.Add(new ThumbnailRasterizer.Piece(parts, world));
        }
        foreach (var child in o.Children) Walk(child, world, into, folder);
    }

    private static bool? Bool(ObjectDef o, string key) =>
        o.Props.TryGetValue(key, out var v) ? v.Value.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null } : null;

    private static Matrix4x4 LocalMatrix(ObjectDef o)
    {
        var pos = o.Props.TryGetValue("position", out var p) ? Vec3(p.Value, Vector3.Zero) : Vector3.Zero;
        var euler = o.Props.TryGetValue("euler", out var e) ? Vec3(e.Value, Vector3.Zero) : Vector3.Zero;
        var scale = o.Props.TryGetValue("scale", out var s) ? Vec3(s.Value, Vector3.One) : Vector3.One;
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(euler)) * Matrix4x4.CreateTranslation(pos);
    }

    // The core's model files: read, checked and cached once for the scene loader, the renderer and thumbnails alike.
    private static List<ModelPart>? ReadModelFile(string folder, string name)
    {
        try { return ModelFiles.Load(folder, name).Parts.ToList(); }
        catch (FormatException) { return null; }
    }

    private static List<ModelPart> ReadParts(JsonElement array)
    {
        var list = new List<ModelPart>();
        foreach (var e in array.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) continue;
            var part = new ModelPart();
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "prim" when p.Value.ValueKind == JsonValueKind.String: part.prim = p.Value.GetString()!; break;
                    case "size": part.size = Vec3(p.Value, part.size); break;
                    case "pos": part.pos = Vec3(p.Value, part.pos); break;
                    case "rot": part.rot = Vec3(p.Value, part.rot); break;
                    case "mat" when p.Value.ValueKind == JsonValueKind.String: part.mat = p.Value.GetString()!; break;
                    case "segments" when p.Value.ValueKind == JsonValueKind.Number: part.segments = p.Value.GetInt32(); break;
                    case "radius" when p.Value.ValueKind == JsonValueKind.Number: part.radius = p.Value.GetSingle(); break;
                    case "profile" when p.Value.ValueKind == JsonValueKind.Array:
                        part.profile = p.Value.EnumerateArray().Select(v => Vec2(v)).ToArray();
                        break;
                }
            }
            list.Add(part);
        }
        return list;
    }

    private static Vector3 Vec3(JsonElement v, Vector3 fallback)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) return fallback;
        Span<float> f = stackalloc float[3];
        int i = 0;
        foreach (var x in v.EnumerateArray()) f[i++] = x.ValueKind == JsonValueKind.Number ? x.GetSingle() : 0f;
        return new Vector3(f[0], f[1], f[2]);
    }

    private static Vector2 Vec2(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) return Vector2.Zero;
        return new Vector2(v[0].GetSingle(), v[1].GetSingle());
    }
}
