/*
 * Turns a tree of object definitions into live game objects in two passes that share one set of
 * converters. Check must run first: it indexes the objects by path, converts each component field
 * without touching built objects, and lists the sounds and images, so that mistakes surface before
 * anything is built. Step is then called TotalSteps times and fills the staging scene. Field
 * values come last because a reference may point to any object in the scene. Converters report a
 * bad value as a FormatException, and Check and the last step wrap it with the scene, file, object
 * and field.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace GunSim.Platform.Scenes;

/// <summary>A checked scene definition, built in steps: one per root object, one per asset, then the field values.</summary>
internal sealed class ScenePlan : ISceneBuild
{
    private readonly string _scene;
    private readonly string _content;
    private readonly List<ObjectDef> _roots;
    /// <summary>
    /// Kept open until the last step, because the definitions hold JsonElement values that read
    /// from these documents' buffers.
    /// </summary>
    private readonly IReadOnlyList<JsonDocument> _documents;
    /// <summary>
    /// Filled by Check with each object that is not removed, keyed by names joined with "/".
    /// References are looked up here in both passes.
    /// </summary>
    private readonly Dictionary<string, ObjectDef> _objectsByPath = new(StringComparer.Ordinal);
    /// <summary>
    /// Each sound or image once, in the order first met. The count feeds TotalSteps, so the list
    /// must not change once building has begun.
    /// </summary>
    private readonly List<(string kind, string name)> _assets = new();
    /// <summary>
    /// The objects made so far, under the same paths as _objectsByPath; complete only when the last
    /// root step has run.
    /// </summary>
    private readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);
    /// <summary>
    /// Components created by the root steps whose fields still wait for the last step.
    /// </summary>
    private readonly List<(Component c, string path, ComponentDef def)> _pendingFields = new();
    private int _step;

    internal ScenePlan(string scene, string content, List<ObjectDef> roots, IReadOnlyList<JsonDocument> documents)
    {
        _scene = scene;
        _content = content;
        // Only removed roots are dropped here. Removed children stay in the tree, so each walk
        // over Children has to skip them itself.
        _roots = roots.FindAll(r => r.RemovedBy is null);
        _documents = documents;
    }

    /// <summary>
    /// The extra one is the field step, so even an empty scene has a step. With 3 roots and 2
    /// assets there are 6: steps 0 to 2 build roots, 3 and 4 prepare assets, 5 sets fields. The
    /// count is right only after Check.
    /// </summary>
    public int TotalSteps => _roots.Count + _assets.Count + 1;

    /// <summary>The sounds the scene names, known once it is checked.</summary>
    internal IEnumerable<string> Sounds => _assets.Where(a => a.kind == "sound").Select(a => a.name);

    // ---- checking ----

    internal void Check()
    {
        // All objects are indexed before any value is checked, so a reference may name an object
        // that comes later in the definition.
        foreach (var o in _roots) Index(o, "");
        foreach (var (path, o) in _objectsByPath)
            foreach (var c in o.Components)
            {
                foreach (var f in c.Fields)
                {
                    var member = SceneValues.FieldOf(c.Type, f.Name)!;
                    try
                    {
                        // The result is thrown away; the call is made for its exceptions. With
                        // resolve false, a reference or asset is only checked by name and yields
                        // null.
                        ConvertMember(f.Value, member, resolve: false);
                        // A field marked as a model file has its model loaded here, not in the
                        // build, so that a load that throws stops the plan first. An empty text
                        // names no model and is skipped.
                        if (member.IsDefined(typeof(ModelFileAttribute), inherit: true) && f.Value.ValueKind == JsonValueKind.String
                            && f.Value.GetString() is { Length: > 0 } model)
                            ModelFiles.Load(_content, model);
                    }
                    catch (FormatException e) { throw Fail(f.File, path, c.TypeName, f.Name, e.Message); }
                }
                // Assets are known before the build starts, so a background load's progress only grows.
                // Per value: a component field that is itself named "image" or "sound" is not an asset reference.
                foreach (var f in c.Fields) CollectAssets(f.Value);
            }
    }

    private void Index(ObjectDef o, string parentPath)
    {
        // Paths must be unique because references and _built are keyed by them. Two children
        // "Door" under "Hall" both give "Hall/Door" and fail; the same name under different
        // parents is fine.
        string path = parentPath.Length == 0 ? o.Name : parentPath + "/" + o.Name;
        if (!_objectsByPath.TryAdd(path, o)) throw Fail(o.File, path, null, "name", "two objects have this path");
        foreach (var k in o.Children)
            if (k.RemovedBy is null) Index(k, path);
    }

    private SceneDefinitionException Fail(string file, string obj, string? component, string? field, string why) =>
        SceneValues.Fail(_scene, file, obj, component, field, why);

    // ---- building ----

    public void Step(Scene staging)
    {
        // The counter moves on before the work, so a step that throws is not repeated by the next
        // call. Callers must stop after TotalSteps calls, since the last one disposes the
        // documents the values are read from.
        int i = _step++;
        if (i < _roots.Count) { BuildObject(_roots[i], null, "", staging); return; }
        // From here the index counts from the first asset: with 3 roots, step 3 becomes asset 0.
        i -= _roots.Count;
        if (i < _assets.Count) { Prepare(_assets[i]); return; }
        // All roots and their children exist by now, so each reference can be resolved, including
        // those that point forward or form a cycle.
        foreach (var (c, path, def) in _pendingFields)
        {
            foreach (var f in def.Fields)
            {
                var member = SceneValues.FieldOf(def.Type, f.Name)!;
                object? value;
                try { value = ConvertMember(f.Value, member, resolve: true); }
                catch (FormatException e) { throw Fail(f.File, path, def.TypeName, f.Name, e.Message); }
                if (member is FieldInfo fi) fi.SetValue(c, value);
                else ((PropertyInfo)member).SetValue(c, value);
            }
        }
        // Every value is set: the parsed files can hand their buffers back.
        foreach (var d in _documents) d.Dispose();
    }

    /// <summary>
    /// Builds one object and, by recursion, its whole subtree within a single step, so a root with
    /// many descendants is one large step.
    /// </summary>
    private void BuildObject(ObjectDef o, GameObject? parent, string parentPath, Scene staging)
    {
        // Must be formed just as in Index, or references that passed the check would not be found
        // in _built.
        string path = parentPath.Length == 0 ? o.Name : parentPath + "/" + o.Name;
        // Only a root is given the staging scene; a child gets null and is attached through its
        // parent instead.
        var go = new GameObject(o.Name, Engine.Current, parent is null ? staging : null);
        _built[path] = go;
        // The parent is set before the position, angles and scale, which are local values and so
        // are read relative to it.
        if (parent is not null) go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        if (o.Props.TryGetValue("tag", out var tag)) go.Tag = tag.Value.GetString() ?? "Untagged";
        if (o.Props.TryGetValue("layer", out var layer)) go.Layer = layer.Value.GetInt32();
        if (o.Props.TryGetValue("position", out var p)) go.Transform.LocalPosition = V3(ToVector(p.Value, 3));
        if (o.Props.TryGetValue("euler", out var e)) go.Transform.LocalEulerAngles = V3(ToVector(e.Value, 3));
        if (o.Props.TryGetValue("scale", out var s)) go.Transform.LocalScale = V3(ToVector(s.Value, 3));
        // Only an explicit false acts; a missing property or true leaves the object as
        // constructed.
        if (o.Props.TryGetValue("active", out var a) && a.Value.ValueKind == JsonValueKind.False) go.SetActiveSilently(false);
        if (o.Props.TryGetValue("template", out var t) && t.Value.ValueKind == JsonValueKind.True) go.IsTemplate = true;
        foreach (var c in o.Components)
        {
            var comp = (Component)Activator.CreateInstance(c.Type)!;
            // The enabled state is set before the component is added, so AddComponent already sees
            // a disabled one as disabled.
            if (c.Enabled is { } en && en.Value.ValueKind == JsonValueKind.False) comp.SetEnabledSilently(false);
            go.AddComponent(comp);
            if (c.Fields.Count > 0) _pendingFields.Add((comp, path, c));
        }
        foreach (var k in o.Children)
            if (k.RemovedBy is null) BuildObject(k, go, path, staging);
    }

    /// <summary>
    /// Walks a value to any depth for asset forms. Texts and numbers match no case and end the
    /// walk.
    /// </summary>
    private void CollectAssets(JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Object:
                // A name already listed fails this test and falls to the last branch, which walks
                // its text value and adds nothing.
                if (v.TryGetProperty("sound", out var s) && !_assets.Contains(("sound", s.GetString()!))) _assets.Add(("sound", s.GetString()!));
                else if (v.TryGetProperty("image", out var i) && !_assets.Contains(("image", i.GetString()!))) _assets.Add(("image", i.GetString()!));
                else foreach (var p in v.EnumerateObject()) CollectAssets(p.Value);
                break;
            case JsonValueKind.Array:
                foreach (var x in v.EnumerateArray()) CollectAssets(x);
                break;
        }
    }

    /// <summary>
    /// The result is dropped; the field step asks the library again by name. CollectAssets lists
    /// only the kinds "sound" and "image", so the else branch means an image.
    /// </summary>
    private static void Prepare((string kind, string name) asset)
    {
        if (asset.kind == "sound") SoundLibrary.Get(asset.name);
        else ImageLibrary.Get(asset.name);
    }

    // ---- values ----

    /// <summary>A field's value: null only where the field is declared nullable, items of a list likewise, numbers
    /// within the field's declared range.</summary>
    private object? ConvertMember(JsonElement v, MemberInfo member, bool resolve)
    {
        var type = SceneValues.MemberType(member);
        var (nullable, itemsNullable) = SceneValues.Nullability(member);
        // Refused here because Convert sees only the Type, which does not tell a nullable
        // reference field from one that is not.
        if (v.ValueKind == JsonValueKind.Null && !nullable) throw new FormatException($"null is not a {type.Name}");
        var value = Convert(v, type, resolve, itemsNullable);
        SceneValues.CheckRange(member, value);
        return value;
    }

    /// <summary>
    /// Chooses the reading by the declared type, not by the JSON. The order matters: asset, object
    /// and component types are classes too, so they must be tested before the plain class branch,
    /// which would create new instances of them.
    /// </summary>
    private object? Convert(JsonElement v, Type type, bool resolve, bool itemsNullable = true)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null) type = nullable;
        if (v.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? throw new FormatException($"null is not a {type.Name}") : null;
        try
        {
            if (type == typeof(bool)) return v.ValueKind switch
            {
                JsonValueKind.True => true, JsonValueKind.False => false,
                _ => throw new FormatException("expected true or false"),
            };
            // A fraction such as 1.5 or a value beyond 32 bits such as 3000000000 is refused, not
            // rounded or cut.
            if (type == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new FormatException("expected an integer");
            if (type == typeof(float)) return v.ValueKind == JsonValueKind.Number ? Finite(v.GetSingle()) : throw new FormatException("expected a number");
            if (type == typeof(double)) return v.ValueKind == JsonValueKind.Number ? Finite(v.GetDouble()) : throw new FormatException("expected a number");
            if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException("expected a text");
            if (type.IsEnum)
                return v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: true, out var ev) ? ev
                    : throw new FormatException($"expected one of {string.Join(", ", Enum.GetNames(type))}");
            if (type == typeof(Vector2)) return V2(ToVector(v, 2));
            if (type == typeof(Vector3)) return V3(ToVector(v, 3));
            if (type == typeof(Vector4)) return ToVector(v, 4);
            // A rotation is written as three Euler angles, not as four quaternion components.
            if (type == typeof(Quaternion)) return MathEx.Euler(V3(ToVector(v, 3)));
            if (type == typeof(AudioClip)) return Asset(v, "sound", SoundLibrary.Names, resolve ? SoundLibrary.Get : null);
            if (type == typeof(ImageData)) return Asset(v, "image", ImageLibrary.Names, resolve ? ImageLibrary.Get : null);
            // An object without "clip" goes on to the plain class branch, which is also how
            // ReadClip fills a clip from the root of its file.
            if (type == typeof(AnimationClip) && v.ValueKind == JsonValueKind.Object && v.TryGetProperty("clip", out var clipName))
                return LoadClip(clipName.GetString() ?? "", resolve);
            if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
                return Reference(v, type, resolve);
            if (type.IsArray)
            {
                var list = ConvertList(v, type.GetElementType()!, resolve, itemsNullable);
                var arr = Array.CreateInstance(type.GetElementType()!, list.Count);
                for (int k = 0; k < list.Count; k++) arr.SetValue(list[k], k);
                return arr;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var x in ConvertList(v, type.GetGenericArguments()[0], resolve, itemsNullable)) list.Add(x);
                return list;
            }
            // Starts from the class's own defaults and sets only the fields present. Nested fields
            // pass through ConvertMember, so null and range rules hold at each depth, and errors
            // gain a prefix per level, such as "field 'stages': item 2: field 'delay': expected a
            // number".
            if (type.IsClass && v.ValueKind == JsonValueKind.Object && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                var obj = Activator.CreateInstance(type)!;
                foreach (var p in v.EnumerateObject())
                {
                    var member = SceneValues.FieldOf(type, p.Name) ?? throw new FormatException($"{type.Name} has no field '{p.Name}'");
                    object? value;
                    try { value = ConvertMember(p.Value, member, resolve); }
                    catch (FormatException e) { throw new FormatException($"field '{p.Name}': {e.Message}"); }
                    if (member is FieldInfo fi) fi.SetValue(obj, value); else ((PropertyInfo)member).SetValue(obj, value);
                }
                return obj;
            }
        }
        catch (InvalidOperationException) { }
        // Reached by types with no branch above, by JSON of the wrong shape for a class, and by
        // reads that threw InvalidOperationException, so callers have one exception type to
        // handle.
        throw new FormatException($"cannot read {v.ValueKind.ToString().ToLowerInvariant()} as {type.Name}");
    }

    private List<object?> ConvertList(JsonElement v, Type element, bool resolve, bool itemsNullable)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException($"expected an array of {element.Name}");
        var list = new List<object?>();
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            try
            {
                if (x.ValueKind == JsonValueKind.Null && !itemsNullable) throw new FormatException($"null is not a {element.Name}");
                list.Add(Convert(x, element, resolve));
            }
            catch (FormatException e) { throw new FormatException($"item {i}: {e.Message}"); }
            i++;
        }
        return list;
    }

    /// <summary>
    /// Checks the form and the name in both passes. A null get means checking only, and the result
    /// is then null.
    /// </summary>
    private static object? Asset(JsonElement v, string key, IReadOnlyList<string> names, Func<string, object>? get)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty(key, out var n) || n.ValueKind != JsonValueKind.String)
            throw new FormatException($"expected {{\"{key}\": name}}");
        string name = n.GetString()!;
        if (!names.Contains(name)) throw new FormatException($"no {key} named '{name}'");
        return get?.Invoke(name);
    }

    /// <summary>
    /// Clips by name for this plan. A clip read during the check is the one assigned in the build,
    /// so fields that name the same clip share one instance.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    private AnimationClip? LoadClip(string name, bool resolve)
    {
        if (_clips.TryGetValue(name, out var done)) return done;
        string file = Path.Combine(_content, "clips", name + ".json");
        // A rooted name would make Path.Combine drop the content folder, and ".." could climb out
        // of it, so both are refused like a missing file. A subfolder name such as "doors/open" is
        // accepted if the file exists.
        if (name.Length == 0 || name.Contains("..") || Path.IsPathRooted(name) || !File.Exists(file))
            throw new FormatException($"no animation clip file named '{name}' (expected clips/{name}.json)");
        string text;
        // Turned into a FormatException so that Check can add the object and field that named the
        // clip.
        try { text = File.ReadAllText(file); }
        catch (IOException e) { throw new FormatException($"clip file 'clips/{name}.json' cannot be read: {e.Message}"); }
        var clip = ReadClip(name, text, resolve);
        _clips[name] = clip;
        return clip;
    }

    /// <summary>A clip file's text read and checked as a scene reads "clips/NAME.json".</summary>
    internal static AnimationClip ReadClipText(string name, string text) =>
        new ScenePlan("", "", new List<ObjectDef>(), []).ReadClip(name, text, resolve: true);

    private AnimationClip ReadClip(string name, string text, bool resolve)
    {
        AnimationClip clip;
        try
        {
            // Disposing the document on leaving the block is fine because Convert has copied the
            // values into the clip by then.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            clip = (AnimationClip)Convert(doc.RootElement, typeof(AnimationClip), resolve)!;
        }
        catch (JsonException e)
        {
            throw new FormatException($"clip file 'clips/{name}.json' cannot be read: {e.Message}");
        }
        catch (FormatException e)
        {
            throw new FormatException($"clip file 'clips/{name}.json': {e.Message}");
        }
        if (CheckClip(clip) is { } why) throw new FormatException($"clip file 'clips/{name}.json': {why}");
        // The file name serves as the clip's name when the file gives none.
        if (clip.name.Length == 0) clip.name = name;
        return clip;
    }

    /// <summary>Why a clip cannot play as written, or null: every curve has keys, in time order within the clip's length.</summary>
    private static string? CheckClip(AnimationClip clip)
    {
        for (int i = 0; i < clip.curves.Count; i++)
        {
            var c = clip.curves[i];
            if (c is null) return $"curve {i}: must be an object";
            if (c.keys.Count == 0) return $"curve {i} ('{c.path}' {c.channel}), field 'keys': needs at least one key";
            for (int k = 0; k < c.keys.Count; k++)
            {
                var key = c.keys[k];
                // The finite test is needed because NaN would pass both comparisons. The small
                // margin absorbs rounding: with length 1, a key at 1.00005 passes and one at 1.001
                // fails.
                if (key is null || !float.IsFinite(key.t) || key.t < 0f || key.t > clip.length + 1e-4f)
                    return $"curve {i} ('{c.path}' {c.channel}), key {k}, field 't': must lie from 0 to the clip's length {clip.length}";
                // Equal times are allowed: 0, 0.5, 0.5, 1 passes, while 0.5 followed by 0.4 fails.
                if (k > 0 && key.t < c.keys[k - 1].t)
                    return $"curve {i} ('{c.path}' {c.channel}), key {k}, field 't': keys must be in time order";
                if (!float.IsFinite(key.v.X) || !float.IsFinite(key.v.Y) || !float.IsFinite(key.v.Z))
                    return $"curve {i} ('{c.path}' {c.channel}), key {k}, field 'v': must be finite";
            }
        }
        return null;
    }

    private object? Reference(JsonElement v, Type type, bool resolve)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
            throw new FormatException("expected {\"ref\": \"Path/To/Object\"}");
        string path = r.GetString()!;
        // Removed objects were never indexed, so a reference to one fails here as well.
        if (!_objectsByPath.TryGetValue(path, out var def)) throw new FormatException($"no object at '{path}'");
        if (!resolve)
        {
            // While checking, no object exists yet, so the definition is asked instead. GameObject
            // and Transform need no test, as each built object has both.
            if (typeof(Component).IsAssignableFrom(type) && !DefinesComponent(def, type))
                throw new FormatException($"the object at '{path}' has no {type.Name}");
            return null;
        }
        var go = _built[path];
        if (type == typeof(GameObject)) return go;
        if (type == typeof(Transform)) return go.Transform;
        // Takes the first match in component order, so with two of the same type the earlier one
        // is meant.
        foreach (var c in go.ComponentList)
            if (type.IsInstanceOfType(c)) return c;
        throw new FormatException($"the object at '{path}' has no {type.Name}");
    }

    /// <summary>
    /// A derived component satisfies a field of its base type, the same rule as IsInstanceOfType
    /// applies to the built object.
    /// </summary>
    private static bool DefinesComponent(ObjectDef def, Type type) => def.Components.Exists(c => type.IsAssignableFrom(c.Type));

    // A number beyond single precision reads as infinity; nothing in a scene means that.
    private static float Finite(float f) => float.IsFinite(f) ? f : throw new FormatException("expected a finite number within single precision");

    private static double Finite(double d) => double.IsFinite(d) ? d : throw new FormatException("expected a finite number");

    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Vector2 V2(Vector4 v) => new(v.X, v.Y);

    /// <summary>
    /// Reads exactly n numbers, n being at most 4, the size of the buffer. The result is a Vector4
    /// whatever n is; V2 and V3 drop the unused places.
    /// </summary>
    internal static Vector4 ToVector(JsonElement v, int n)
    {
        // Only four-part values may be written as a colour text; a text for a position or scale
        // fails the array test below.
        if (n == 4 && v.ValueKind == JsonValueKind.String) return ParseColor(v.GetString()!);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) throw new FormatException($"expected an array of {n} numbers");
        Span<float> f = stackalloc float[4];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw new FormatException($"expected an array of {n} numbers");
            f[i++] = Finite(x.GetSingle());
        }
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    private static Vector4 ParseColor(string s)
    {
        if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var hex))
        {
            // Six digits lack alpha, so they are shifted up and given full opacity: "#ff8000"
            // becomes ff8000ff, which reads as (1, 0.502, 0, 1).
            if (s.Length == 7) hex = (hex << 8) | 0xFF;
            return new Vector4((hex >> 24) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
        }
        throw new FormatException("expected a colour \"#rrggbb\" or \"#rrggbbaa\" or an array of 4 numbers");
    }
}
