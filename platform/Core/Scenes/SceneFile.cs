using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace GunSim.Platform.Scenes;

/// <summary>
/// A scene definition file: objects, their components and field values. Values are JSON numbers, flags, texts,
/// arrays (vectors, lists), objects (plain data classes), and the forms {"ref": "Path/To/Object"},
/// {"sound": "name"}, {"image": "name"} and {"clip": "name"} (an animation clip of a file in "clips/").
/// An object entry {"include": "NAME"} stands for the objects of "sets/NAME.json", shared between scenes.
/// </summary>
public sealed class SceneFile : ISceneSource
{
    private readonly string _sceneName;
    private readonly string _path;
    private readonly ComponentTypes _types;
    private readonly string _contentFolder;

    internal SceneFile(string sceneName, string path, string contentFolder, ComponentTypes types)
    {
        _sceneName = sceneName;
        _path = path;
        _contentFolder = contentFolder;
        _types = types;
    }

    /// <inheritdoc/>
    public ISceneBuild Plan()
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(_path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new SceneDefinitionException($"scene '{_sceneName}': {_path} cannot be read: {e.Message}");
        }
        var plan = new ScenePlan(_sceneName, _contentFolder, _types, doc.RootElement);
        plan.Check();
        return plan;
    }
}

/// <summary>Component types by class name, from the assemblies the content names.</summary>
internal sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    internal ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies.Prepend(typeof(Component).Assembly).Distinct())
            foreach (var t in a.GetTypes())
                if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t)) _byName.TryAdd(t.Name, t);
    }

    internal Type? Find(string name) => _byName.GetValueOrDefault(name);
}

/// <summary>A checked scene definition, built in steps: one per root object, one per asset, then the field values.</summary>
internal sealed class ScenePlan : ISceneBuild
{
    private readonly string _scene;
    private readonly string _content;
    private readonly ComponentTypes _types;
    private readonly JsonElement _root;
    private readonly List<JsonElement> _roots = new();
    private readonly Dictionary<string, JsonElement> _objectsByPath = new(StringComparer.Ordinal);
    private readonly List<(string kind, string name)> _assets = new();
    private readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);
    private readonly List<(Component c, string path, JsonElement fields)> _pendingFields = new();
    private int _step;

    internal ScenePlan(string scene, string content, ComponentTypes types, JsonElement root)
    {
        _scene = scene;
        _content = content;
        _types = types;
        _root = root;
    }

    public int TotalSteps => _roots.Count + _assets.Count + 1;

    // ---- checking ----

    internal void Check()
    {
        if (_root.ValueKind != JsonValueKind.Object || !_root.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array)
            throw Fail("", null, null, "the definition must be an object with an \"objects\" array");
        foreach (var (o, chain) in Expand(objs, "", [])) { Index(o, "", chain); _roots.Add(o); }
        foreach (var (path, o) in _objectsByPath)
        {
            if (!o.TryGetProperty("components", out var comps)) continue;
            if (comps.ValueKind != JsonValueKind.Array) throw Fail(path, null, "components", "must be an array");
            foreach (var c in comps.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object) throw Fail(path, null, "components", "every component must be a JSON object");
                string typeName = c.TryGetProperty("type", out var tn) && tn.ValueKind == JsonValueKind.String ? tn.GetString()! : "";
                var type = _types.Find(typeName) ?? throw Fail(path, typeName, "type", $"unknown component type '{typeName}'");
                if (c.TryGetProperty("enabled", out var en) && en.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw Fail(path, typeName, "enabled", "must be true or false");
                if (!c.TryGetProperty("fields", out var fields)) continue;
                if (fields.ValueKind != JsonValueKind.Object) throw Fail(path, typeName, "fields", "must be an object");
                foreach (var f in fields.EnumerateObject())
                {
                    var member = FieldOf(type, f.Name) ?? throw Fail(path, typeName, f.Name, $"{typeName} has no field '{f.Name}'");
                    try { Convert(f.Value, MemberType(member), resolve: false); }
                    catch (FormatException e) { throw Fail(path, typeName, f.Name, e.Message); }
                }
                // Assets are known before the build starts, so a background load's progress only grows.
                // Per value: a component field that is itself named "image" or "sound" is not an asset reference.
                foreach (var f in fields.EnumerateObject()) CollectAssets(f.Value);
            }
        }
    }

    private void Index(JsonElement o, string parentPath, string[] includeChain)
    {
        if (o.ValueKind != JsonValueKind.Object) throw Fail(parentPath, null, null, "an object definition must be a JSON object");
        string name = o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        if (name.Length == 0 || name.Contains('/')) throw Fail(parentPath + "/?", null, "name", "every object needs a name without '/'");
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        if (!_objectsByPath.TryAdd(path, o)) throw Fail(path, null, "name", "two objects have this path");
        foreach (var key in new[] { "position", "euler", "scale" })
            if (o.TryGetProperty(key, out var v))
                try { ToVector(v, 3); } catch (FormatException e) { throw Fail(path, null, key, e.Message); }
        if (o.TryGetProperty("tag", out var tag) && tag.ValueKind != JsonValueKind.String) throw Fail(path, null, "tag", "must be a text");
        if (o.TryGetProperty("layer", out var layer) && !(layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l) && l is >= 0 and <= 31))
            throw Fail(path, null, "layer", "must be an integer from 0 to 31");
        foreach (var key in new[] { "active", "template" })
            if (o.TryGetProperty(key, out var flag) && flag.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Fail(path, null, key, "must be true or false");
        if (o.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array) throw Fail(path, null, "children", "must be an array");
            var expanded = Expand(kids, path, includeChain);
            var list = new List<JsonElement>(expanded.Count);
            foreach (var (k, _) in expanded) list.Add(k);
            _children[path] = list;
            foreach (var (k, chain) in expanded) Index(k, path, chain);
        }
    }

    private readonly List<JsonDocument> _includes = new();
    private readonly Dictionary<string, List<JsonElement>> _children = new(StringComparer.Ordinal);

    /// <summary>Objects of an array, with {"include": "NAME"} replaced by the objects of sets/NAME.json (shared sets).
    /// A set may include other sets, never itself through any chain.</summary>
    private List<(JsonElement Object, string[] Chain)> Expand(JsonElement array, string path, string[] includeChain)
    {
        var list = new List<(JsonElement, string[])>();
        foreach (var o in array.EnumerateArray())
        {
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("include", out var inc)) { list.Add((o, includeChain)); continue; }
            string name = inc.ValueKind == JsonValueKind.String ? inc.GetString()! : "";
            string file = Path.Combine(_content, "sets", name + ".json");
            if (name.Length == 0 || name.Contains("..") || Path.IsPathRooted(name) || !File.Exists(file))
                throw Fail(path, null, "include", $"no object set named '{name}'");
            if (includeChain.Contains(name) || includeChain.Length > 8)
                throw Fail(path, null, "include", $"set '{name}' includes itself ({string.Join(" > ", includeChain)} > {name})");
            JsonDocument doc;
            try { doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
            catch (Exception e) when (e is JsonException or IOException) { throw Fail(path, null, "include", $"set '{name}' cannot be read: {e.Message}"); }
            _includes.Add(doc);
            if (!doc.RootElement.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array)
                throw Fail(path, null, "include", $"set '{name}' must be an object with an \"objects\" array");
            // Objects of a set carry the chain of sets that brought them, for their children's includes.
            list.AddRange(Expand(objs, path, [.. includeChain, name]));
        }
        return list;
    }

    private SceneDefinitionException Fail(string obj, string? component, string? field, string why) =>
        new($"scene '{_scene}', object '{obj}'{(component is null ? "" : $", component '{component}'")}{(field is null ? "" : $", field '{field}'")}: {why}");

    // ---- building ----

    public void Step(Scene staging)
    {
        int i = _step++;
        if (i < _roots.Count) { BuildObject(_roots[i], null, "", staging); return; }
        i -= _roots.Count;
        if (i < _assets.Count) { Prepare(_assets[i]); return; }
        foreach (var (c, path, fields) in _pendingFields)
        {
            var type = c.GetType();
            foreach (var f in fields.EnumerateObject())
            {
                var member = FieldOf(type, f.Name)!;
                object? value;
                try { value = Convert(f.Value, MemberType(member), resolve: true); }
                catch (FormatException e) { throw Fail(path, type.Name, f.Name, e.Message); }
                if (member is FieldInfo fi) fi.SetValue(c, value);
                else ((PropertyInfo)member).SetValue(c, value);
            }
        }
    }

    private void BuildObject(JsonElement o, GameObject? parent, string parentPath, Scene staging)
    {
        string name = o.GetProperty("name").GetString()!;
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var go = new GameObject(name, Engine.Current, parent is null ? staging : null);
        _built[path] = go;
        if (parent is not null) go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        if (o.TryGetProperty("tag", out var tag)) go.Tag = tag.GetString() ?? "Untagged";
        if (o.TryGetProperty("layer", out var layer)) go.Layer = layer.GetInt32();
        if (o.TryGetProperty("position", out var p)) go.Transform.LocalPosition = V3(ToVector(p, 3));
        if (o.TryGetProperty("euler", out var e)) go.Transform.LocalEulerAngles = V3(ToVector(e, 3));
        if (o.TryGetProperty("scale", out var s)) go.Transform.LocalScale = V3(ToVector(s, 3));
        if (o.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.False) go.SetActiveSilently(false);
        if (o.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.True) go.IsTemplate = true;
        if (o.TryGetProperty("components", out var comps))
            foreach (var c in comps.EnumerateArray())
            {
                var type = _types.Find(c.GetProperty("type").GetString()!)!;
                var comp = (Component)Activator.CreateInstance(type)!;
                if (c.TryGetProperty("enabled", out var en) && en.ValueKind == JsonValueKind.False) comp.SetEnabledSilently(false);
                go.AddComponent(comp);
                if (c.TryGetProperty("fields", out var fields))
                {
                    _pendingFields.Add((comp, path, fields));
                }
            }
        if (_children.TryGetValue(path, out var kids))
            foreach (var k in kids) BuildObject(k, go, path, staging);
    }

    private void CollectAssets(JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Object:
                if (v.TryGetProperty("sound", out var s) && !_assets.Contains(("sound", s.GetString()!))) _assets.Add(("sound", s.GetString()!));
                else if (v.TryGetProperty("image", out var i) && !_assets.Contains(("image", i.GetString()!))) _assets.Add(("image", i.GetString()!));
                else foreach (var p in v.EnumerateObject()) CollectAssets(p.Value);
                break;
            case JsonValueKind.Array:
                foreach (var x in v.EnumerateArray()) CollectAssets(x);
                break;
        }
    }

    private static void Prepare((string kind, string name) asset)
    {
        if (asset.kind == "sound") SoundLibrary.Get(asset.name);
        else ImageLibrary.Get(asset.name);
    }

    // ---- values ----

    private static MemberInfo? FieldOf(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetField(name, flags) is { } f && !f.IsInitOnly) return f;
            if (t.GetProperty(name, flags) is { CanWrite: true } p && p.SetMethod!.IsPublic) return p;
        }
        return null;
    }

    private static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private object? Convert(JsonElement v, Type type, bool resolve)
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
            if (type == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new FormatException("expected an integer");
            if (type == typeof(float)) return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException("expected a number");
            if (type == typeof(double)) return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw new FormatException("expected a number");
            if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException("expected a text");
            if (type.IsEnum)
                return v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: true, out var ev) ? ev
                    : throw new FormatException($"expected one of {string.Join(", ", Enum.GetNames(type))}");
            if (type == typeof(Vector2)) return V2(ToVector(v, 2));
            if (type == typeof(Vector3)) return V3(ToVector(v, 3));
            if (type == typeof(Vector4)) return ToVector(v, 4);
            if (type == typeof(Quaternion)) return MathEx.Euler(V3(ToVector(v, 3)));
            if (type == typeof(AudioClip)) return Asset(v, "sound", SoundLibrary.Names, resolve ? SoundLibrary.Get : null);
            if (type == typeof(ImageData)) return Asset(v, "image", ImageLibrary.Names, resolve ? ImageLibrary.Get : null);
            if (type == typeof(AnimationClip) && v.ValueKind == JsonValueKind.Object && v.TryGetProperty("clip", out var clipName))
                return LoadClip(clipName.GetString() ?? "", resolve);
            if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
                return Reference(v, type, resolve);
            if (type.IsArray)
            {
                var list = ConvertList(v, type.GetElementType()!, resolve);
                var arr = Array.CreateInstance(type.GetElementType()!, list.Count);
                for (int k = 0; k < list.Count; k++) arr.SetValue(list[k], k);
                return arr;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var x in ConvertList(v, type.GetGenericArguments()[0], resolve)) list.Add(x);
                return list;
            }
            if (type.IsClass && v.ValueKind == JsonValueKind.Object && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                var obj = Activator.CreateInstance(type)!;
                foreach (var p in v.EnumerateObject())
                {
                    var member = FieldOf(type, p.Name) ?? throw new FormatException($"{type.Name} has no field '{p.Name}'");
                    var value = Convert(p.Value, MemberType(member), resolve);
                    if (member is FieldInfo fi) fi.SetValue(obj, value); else ((PropertyInfo)member).SetValue(obj, value);
                }
                return obj;
            }
        }
        catch (InvalidOperationException) { }
        throw new FormatException($"cannot read {v.ValueKind.ToString().ToLowerInvariant()} as {type.Name}");
    }

    private List<object?> ConvertList(JsonElement v, Type element, bool resolve)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException($"expected an array of {element.Name}");
        var list = new List<object?>();
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            try { list.Add(Convert(x, element, resolve)); }
            catch (FormatException e) { throw new FormatException($"item {i}: {e.Message}"); }
            i++;
        }
        return list;
    }

    private static object? Asset(JsonElement v, string key, IReadOnlyList<string> names, Func<string, object>? get)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty(key, out var n) || n.ValueKind != JsonValueKind.String)
            throw new FormatException($"expected {{\"{key}\": name}}");
        string name = n.GetString()!;
        if (!names.Contains(name)) throw new FormatException($"no {key} named '{name}'");
        return get?.Invoke(name);
    }

    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    private AnimationClip? LoadClip(string name, bool resolve)
    {
        if (_clips.TryGetValue(name, out var done)) return done;
        string file = Path.Combine(_content, "clips", name + ".json");
        if (name.Length == 0 || name.Contains("..") || Path.IsPathRooted(name) || !File.Exists(file))
            throw new FormatException($"no animation clip file named '{name}'");
        AnimationClip clip;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            clip = (AnimationClip)Convert(doc.RootElement, typeof(AnimationClip), resolve)!;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            throw new FormatException($"clip file '{name}' cannot be read: {e.Message}");
        }
        if (clip.name.Length == 0) clip.name = name;
        _clips[name] = clip;
        return clip;
    }

    private object? Reference(JsonElement v, Type type, bool resolve)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
            throw new FormatException("expected {\"ref\": \"Path/To/Object\"}");
        string path = r.GetString()!;
        if (!_objectsByPath.TryGetValue(path, out var def)) throw new FormatException($"no object at '{path}'");
        if (!resolve)
        {
            if (typeof(Component).IsAssignableFrom(type) && !DefinesComponent(def, type))
                throw new FormatException($"the object at '{path}' has no {type.Name}");
            return null;
        }
        var go = _built[path];
        if (type == typeof(GameObject)) return go;
        if (type == typeof(Transform)) return go.Transform;
        foreach (var c in go.ComponentList)
            if (type.IsInstanceOfType(c)) return c;
        throw new FormatException($"the object at '{path}' has no {type.Name}");
    }

    private bool DefinesComponent(JsonElement def, Type type)
    {
        if (!def.TryGetProperty("components", out var comps)) return false;
        foreach (var c in comps.EnumerateArray())
            if (c.TryGetProperty("type", out var tn) && _types.Find(tn.GetString() ?? "") is { } t && type.IsAssignableFrom(t)) return true;
        return false;
    }

    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Vector2 V2(Vector4 v) => new(v.X, v.Y);

    internal static Vector4 ToVector(JsonElement v, int n)
    {
        if (n == 4 && v.ValueKind == JsonValueKind.String) return ParseColor(v.GetString()!);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) throw new FormatException($"expected an array of {n} numbers");
        Span<float> f = stackalloc float[4];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw new FormatException($"expected an array of {n} numbers");
            f[i++] = x.GetSingle();
        }
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    private static Vector4 ParseColor(string s)
    {
        if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var hex))
        {
            if (s.Length == 7) hex = (hex << 8) | 0xFF;
            return new Vector4((hex >> 24) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
        }
        throw new FormatException("expected a colour \"#rrggbb\" or \"#rrggbbaa\" or an array of 4 numbers");
    }
}
