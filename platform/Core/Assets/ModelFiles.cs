/*
 * Turns a model name into a built ModelData: its JSON file is read, each field checked and the
 * parts handed to MeshBuilder. Load resolves the path and answers from a cache while the file's
 * timestamp is unchanged; otherwise ReadParts walks the JSON, with Text, Number and Vec3
 * converting single values. Bad content, a failed read and parts that MeshBuilder refuses with an
 * ArgumentException all surface as FormatException. The cache is the only changing shared state
 * and is filled after the last check, so a failed load is tried again on the next call.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using GunSim.Platform.Assets.Meshes;

namespace GunSim.Platform.Assets;

/// <summary>
/// Model files of a content folder: "models/NAME.json" is {"parts": [...]}, each part an object with the fields of
/// <see cref="ModelPart"/>. A file is read, checked and built once; a scene that names it checks it when it loads.
/// </summary>
public static class ModelFiles
{
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Keyed by full path, so two content folders with the same model name keep separate entries.
    /// Threads that miss together may each build the model, and the last one stored stays. Callers
    /// share the cached instance, whose parts have writable fields, so treat it as read-only.
    /// </summary>
    private static readonly ConcurrentDictionary<string, (DateTime stamp, ModelData model)> Cache = new(StringComparer.Ordinal);

    /// <summary>The model of a name, read and built. Throws <see cref="FormatException"/> naming the file, the part and
    /// the field when it is missing or malformed.</summary>
    public static ModelData Load(string contentFolder, string name)
    {
        string shown = $"models/{name}.json";
        string file = Path.GetFullPath(Path.Combine(contentFolder, "models", name + ".json"));
        // Refusing separators and ".." keeps the lookup to files directly inside "models": "tank"
        // resolves to models/tank.json, while "sub/tank" throws.
        if (name.Length == 0 || name.Contains("..") || name.Contains('/') || name.Contains('\\') || Path.IsPathRooted(name) || !File.Exists(file))
            throw new FormatException($"no model file named '{name}' (expected {shown})");
        // Taken before the read: if the file is saved again meanwhile, the stored stamp no longer
        // matches and the next Load rebuilds. The test is for equality, so putting back an older
        // copy also rebuilds.
        var stamp = File.GetLastWriteTimeUtc(file);
        if (Cache.TryGetValue(file, out var hit) && hit.stamp == stamp) return hit.model;
        List<ModelPart> parts;
        try
        {
            // ReadParts copies what it needs into ModelPart objects before the document is
            // disposed. Its own FormatException is not in the filter below, so its detailed
            // message reaches the caller unchanged.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), ReadOptions);
            parts = ReadParts(doc.RootElement, shown);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new FormatException($"model file '{shown}' cannot be read: {e.Message}");
        }
        IReadOnlyDictionary<string, MeshData> meshes;
        try { meshes = MeshBuilder.BuildByMaterial(parts); }
        catch (ArgumentException e) { throw new FormatException($"model file '{shown}': {StripParam(e)}"); }
        foreach (var (mat, mesh) in meshes)
            if (mesh.Indices.Count < 3) throw new FormatException($"model file '{shown}': material '{mat}' has no triangles");
        var model = new ModelData(name, parts, meshes);
        Cache[file] = (stamp, model);
        return model;
    }

    private static List<ModelPart> ReadParts(JsonElement root, string shown)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("parts", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FormatException($"model file '{shown}': the file must be an object with a \"parts\" array");
        var parts = new List<ModelPart>();
        int index = 0;
        foreach (var p in list.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Object) throw new FormatException($"model file '{shown}', part {index}: must be a JSON object");
            var part = new ModelPart();
            // ModelPart presets prim to "box", so without this flag a part with no "prim" would
            // quietly become a box. Other absent fields do keep their defaults, such as 16
            // segments.
            bool hasPrim = false;
            foreach (var f in p.EnumerateObject())
            {
                string where = $"model file '{shown}', part {index}, field '{f.Name}'";
                var v = f.Value;
                switch (f.Name)
                {
                    case "prim": part.prim = Text(v, where); hasPrim = true; break;
                    case "mat": part.mat = Text(v, where); break;
                    case "size": part.size = Vec3(v, where); break;
                    case "pos": part.pos = Vec3(v, where); break;
                    case "rot": part.rot = Vec3(v, where); break;
                    case "segments":
                        part.segments = v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var s) ? s : throw new FormatException($"{where}: expected an integer");
                        break;
                    case "radius": part.radius = Number(v, where); break;
                    case "profile":
                        if (v.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: expected an array of [x, y] points");
                        var points = new List<Vector2>();
                        foreach (var q in v.EnumerateArray())
                        {
                            // points.Count is the zero-based index of the point being read, since
                            // earlier ones are already in the list.
                            if (q.ValueKind != JsonValueKind.Array || q.GetArrayLength() != 2) throw new FormatException($"{where}: point {points.Count}: expected [x, y]");
                            points.Add(new Vector2(Number(q[0], where), Number(q[1], where)));
                        }
                        part.profile = points.ToArray();
                        break;
                    // An unknown name fails so that a misspelt field is reported instead of
                    // leaving its default in place.
                    default: throw new FormatException($"{where}: a model part has no such field");
                }
            }
            if (!hasPrim) throw new FormatException($"model file '{shown}', part {index}, field 'prim': every part names its primitive");
            parts.Add(part);
            index++;
        }
        return parts;
    }

    private static string Text(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"{where}: expected a text");

    private static float Number(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"{where}: expected a number");
        // A literal such as 1e39 is beyond float range and comes back as infinity, which the next
        // line turns into an error.
        float f = v.GetSingle();
        return float.IsFinite(f) ? f : throw new FormatException($"{where}: expected a finite number");
    }

    private static Vector3 Vec3(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new FormatException($"{where}: expected an array of 3 numbers");
        return new Vector3(Number(v[0], where), Number(v[1], where), Number(v[2], where));
    }

    // ArgumentException appends " (Parameter 'parts')" to its message; the reader wants the reason only.
    private static string StripParam(ArgumentException e) =>
        e.ParamName is null ? e.Message : e.Message.Replace($" (Parameter '{e.ParamName}')", "");
}
