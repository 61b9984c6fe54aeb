/*
 * Turns scene JSON into a tree of ObjectDef by recursion. ExpandFile parses one file, AddObjects
 * walks its entries, and an include entry calls ExpandFile again, so an included file has its own
 * removals and overrides applied before the including file changes the result. Find resolves the
 * paths of both lists, and PatchComponent writes component values for definitions and overrides
 * alike. Each stored value carries the file that set it last. The tree's values point into the
 * parsed documents gathered in _documents, so those must outlive the tree. A failed check throws,
 * and no partial tree is returned.
 */
using System.Text.Json;

namespace GunSim.Platform.Scenes;

/// <summary>
/// Reads a scene file into objects, resolving includes ({"include": "SET"} for "sets/SET.json",
/// {"includeScene": "NAME"} for another scene) and applying each file's "remove" list and then its "override"
/// map. Paths in a file's lists are relative to that file's own objects. Structure and names are checked here;
/// field values are checked by the plan once every object of the scene is known.
/// </summary>
internal sealed class SceneExpander
{
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Keys that a definition and an override both accept. CheckProp treats a key without a case of
    /// its own as a boolean, so a new key that holds anything else needs a case there too.
    /// </summary>
    private static readonly string[] ObjectProps = ["position", "euler", "scale", "tag", "layer", "active", "template"];
    /// <summary>
    /// The chain may hold at most this many files when another one is opened: 12 nested includes
    /// below the scene file pass, the 13th throws.
    /// </summary>
    private const int MaxIncludeDepth = 12;

    private readonly string _scene;
    private readonly string _content;
    private readonly ComponentTypes _types;
    private readonly List<JsonDocument> _documents = new();

    internal SceneExpander(string scene, string content, ComponentTypes types)
    {
        _scene = scene;
        _content = content;
        _types = types;
    }

    /// <summary>The parsed files; their elements live as long as these do.</summary>
    internal IReadOnlyList<JsonDocument> Documents => _documents;

    /// <summary>The root objects of a scene file ("NAME.json" relative to the content folder).</summary>
    internal List<ObjectDef> ExpandScene(string file) => ExpandFile(file, [], includedFrom: null, parentPath: "");

    /// <summary>
    /// The chain lists the files still being expanded, from the scene file down to the includer.
    /// includedFrom and parentPath serve error messages only; the returned roots are placed by the
    /// caller.
    /// </summary>
    private List<ObjectDef> ExpandFile(string file, string[] chain, string? includedFrom, string parentPath)
    {
        if (chain.Contains(file) || chain.Length > MaxIncludeDepth)
            throw Fail(includedFrom ?? file, parentPath, null, "include", $"'{file}' includes itself ({string.Join(" > ", chain)} > {file})");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_content, file)), ReadOptions); }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // A scene file that fails to load is blamed on itself. An included one is blamed on
            // the file and object that asked for it, since that is where the name was written.
            throw includedFrom is null
                ? Fail(file, "", null, null, $"{file} cannot be read: {e.Message}")
                : Fail(includedFrom, parentPath, null, "include", $"'{file}' cannot be read: {e.Message}");
        }
        // A file included twice is parsed twice and gives separate ObjectDefs, so an override on
        // one copy leaves the other unchanged.
        _documents.Add(doc);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array)
            throw Fail(file, "", null, null, "the definition must be an object with an \"objects\" array");
        // A new array for each file keeps the chain to one branch: with "a.json" including set
        // "b", b's objects see [a.json, sets/b.json]. Two includes of b side by side therefore
        // pass, while b including itself at any depth is caught.
        string[] inner = [.. chain, file];
        var roots = new List<ObjectDef>();
        AddObjects(roots, objs, file, "", inner);
        // Removal comes first, so an override in the same file that names a removed object fails
        // instead of changing something that will not be built.
        if (root.TryGetProperty("remove", out var remove)) Remove(roots, remove, file);
        if (root.TryGetProperty("override", out var over)) Override(roots, over, file, inner);
        return roots;
    }

    // ---- objects ----

    private void AddObjects(List<ObjectDef> into, JsonElement array, string file, string parentPath, string[] chain)
    {
        foreach (var o in array.EnumerateArray())
        {
            // The single | runs both lookups, so both variables are assigned whichever key is
            // present. A missing key leaves an element of kind Undefined, which the next line
            // tests; if both keys are present, "include" wins.
            if (o.ValueKind == JsonValueKind.Object && (o.TryGetProperty("include", out var inc) | o.TryGetProperty("includeScene", out var incScene)))
            {
                bool scene = inc.ValueKind == JsonValueKind.Undefined;
                var named = scene ? incScene : inc;
                string key = scene ? "includeScene" : "include";
                string name = named.ValueKind == JsonValueKind.String ? named.GetString()! : "";
                string target = scene ? name + ".json" : "sets/" + name + ".json";
                // The name must be one plain file name without separators or "..". The disk is
                // asked only after those tests pass.
                if (name.Length == 0 || name.Contains("..") || name.Contains('/') || name.Contains('\\') || Path.IsPathRooted(name)
                    || !File.Exists(Path.Combine(_content, target)))
                    throw Fail(file, parentPath, null, key, scene ? $"no scene file named '{name}'" : $"no object set named '{name}'");
                // The included roots become siblings at this place in the list, as if written
                // here. Those marked as removed come along, so a later path to one can report who
                // removed it.
                foreach (var def in ExpandFile(target, chain, file, parentPath)) Insert(into, def, before: null, file, parentPath);
                continue;
            }
            var (obj, before) = ParseObject(o, file, parentPath, chain);
            Insert(into, obj, before, file, parentPath);
        }
    }

    /// <summary>
    /// The "before" name is handed back rather than stored, because it concerns the sibling list,
    /// which only the caller has.
    /// </summary>
    private (ObjectDef obj, string? before) ParseObject(JsonElement o, string file, string parentPath, string[] chain)
    {
        if (o.ValueKind != JsonValueKind.Object) throw Fail(file, parentPath, null, null, "an object definition must be a JSON object");
        string name = o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        // '/' separates the names in object paths, so a name that held one could not be reached by
        // "remove" or "override". The "?" stands for the unnamed object in the message.
        if (name.Length == 0 || name.Contains('/')) throw Fail(file, Join(parentPath, "?"), null, "name", "every object needs a name without '/'");
        string path = Join(parentPath, name);
        var def = new ObjectDef { Name = name, File = file };
        foreach (var key in ObjectProps)
            if (o.TryGetProperty(key, out var v)) def.Props[key] = new Located(CheckProp(key, v, file, path), file);
        string? before = null;
        if (o.TryGetProperty("before", out var b))
            before = b.ValueKind == JsonValueKind.String ? b.GetString() : throw Fail(file, path, null, "before", "must be the name of a sibling");
        if (o.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Fail(file, path, null, "components", "must be an array");
            foreach (var c in comps.EnumerateArray()) def.Components.Add(ParseComponent(c, file, path));
        }
        if (o.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array) throw Fail(file, path, null, "children", "must be an array");
            AddObjects(def.Children, kids, file, path, chain);
        }
        return (def, before);
    }

    /// <summary>
    /// Returns the element unchanged once its form is right; the vector made for the first case is
    /// thrown away, as only its FormatException matters here.
    /// </summary>
    private JsonElement CheckProp(string key, JsonElement v, string file, string path)
    {
        switch (key)
        {
            case "position" or "euler" or "scale":
                try { ScenePlan.ToVector(v, 3); } catch (FormatException e) { throw Fail(file, path, null, key, e.Message); }
                break;
            case "tag":
                if (v.ValueKind != JsonValueKind.String) throw Fail(file, path, null, key, "must be a text");
                break;
            case "layer":
                // TryGetInt32 throws on an element that is not a number, so the kind is tested
                // first. It gives false for a fraction such as 1.5, which then fails like 32 or
                // -1.
                if (!(v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var l) && l is >= 0 and <= 31))
                    throw Fail(file, path, null, key, "must be an integer from 0 to 31");
                break;
            default:
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(file, path, null, key, "must be true or false");
                break;
        }
        return v;
    }

    private ComponentDef ParseComponent(JsonElement c, string file, string path)
    {
        if (c.ValueKind != JsonValueKind.Object) throw Fail(file, path, null, "components", "every component must be a JSON object");
        string typeName = c.TryGetProperty("type", out var tn) && tn.ValueKind == JsonValueKind.String ? tn.GetString()! : "";
        var type = _types.Find(typeName) ?? throw Fail(file, path, typeName, "type", $"unknown component type '{typeName}'");
        var def = new ComponentDef { TypeName = typeName, Type = type, File = file };
        PatchComponent(def, c, file, path, allowType: true);
        return def;
    }

    /// <summary>Sets "enabled" and "fields" of a component from a definition or an override; a field named again
    /// replaces its value where it stood, a new one is added after the others.</summary>
    private void PatchComponent(ComponentDef def, JsonElement c, string file, string path, bool allowType)
    {
        // Only overrides are held to these two keys. A definition also carries "type", and its
        // other keys are not checked.
        if (!allowType)
            foreach (var p in c.EnumerateObject())
                if (!p.NameEquals("enabled") && !p.NameEquals("fields"))
                    throw Fail(file, path, def.TypeName, p.Name, "a component override holds only \"enabled\" and \"fields\"");
        if (c.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(file, path, def.TypeName, "enabled", "must be true or false");
            def.Enabled = new Located(en, file);
        }
        if (!c.TryGetProperty("fields", out var fields)) return;
        if (fields.ValueKind != JsonValueKind.Object) throw Fail(file, path, def.TypeName, "fields", "must be an object");
        foreach (var f in fields.EnumerateObject())
        {
            if (SceneValues.FieldOf(def.Type, f.Name) is null) throw Fail(file, path, def.TypeName, f.Name, $"{def.TypeName} has no field '{f.Name}'");
            var existing = def.Fields.Find(x => x.Name == f.Name);
            if (existing is null) def.Fields.Add(new FieldDef { Name = f.Name, Value = f.Value, File = file });
            else
            {
                // Keeping the entry in place preserves the order in which fields are set. With
                // a=1, b=2 defined, an override of c=3, a=5 gives a=5, b=2, c=3. The file changes
                // with the value, so an error names the file that wrote it.
                existing.Value = f.Value;
                existing.File = file;
            }
        }
    }

    /// <summary>
    /// "before" sees only siblings already in the list, so it must name an earlier one: with [A,
    /// B], C before "B" gives [A, C, B]. Removed siblings don't count, and the first match is used.
    /// </summary>
    private void Insert(List<ObjectDef> into, ObjectDef def, string? before, string file, string parentPath)
    {
        if (before is null) { into.Add(def); return; }
        int at = into.FindIndex(x => x.RemovedBy is null && x.Name == before);
        if (at < 0) throw Fail(file, Join(parentPath, def.Name), null, "before", $"no sibling named '{before}'");
        into.Insert(at, def);
    }

    // ---- remove and override ----

    private void Remove(List<ObjectDef> roots, JsonElement list, string file)
    {
        if (list.ValueKind != JsonValueKind.Array) throw Fail(file, "", null, "remove", "must be an array of object paths");
        foreach (var p in list.EnumerateArray())
        {
            string path = p.ValueKind == JsonValueKind.String ? p.GetString()! : throw Fail(file, "", null, "remove", "must be an array of object paths");
            // The object is marked and stays in its parent's list. Its children are not marked,
            // but paths to them fail at the marked parent. Listing the same path twice fails,
            // unless a live object of the same name remains.
            Find(roots, path, file, "remove").RemovedBy = file;
        }
    }

    private void Override(List<ObjectDef> roots, JsonElement map, string file, string[] chain)
    {
        if (map.ValueKind != JsonValueKind.Object) throw Fail(file, "", null, "override", "must be an object of object paths");
        foreach (var entry in map.EnumerateObject())
        {
            string path = entry.Name;
            var def = Find(roots, path, file, "override");
            var o = entry.Value;
            if (o.ValueKind != JsonValueKind.Object) throw Fail(file, path, null, "override", "an override must be a JSON object");
            // Keys apply in the order written. "components" placed after "addComponents" can patch
            // the added ones, but a plain type name may then match several and fail.
            foreach (var p in o.EnumerateObject())
            {
                if (ObjectProps.Contains(p.Name)) def.Props[p.Name] = new Located(CheckProp(p.Name, p.Value, file, path), file);
                else if (p.NameEquals("components")) OverrideComponents(def, p.Value, file, path);
                else if (p.NameEquals("addComponents"))
                {
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(file, path, null, "addComponents", "must be an array");
                    foreach (var c in p.Value.EnumerateArray()) def.Components.Add(ParseComponent(c, file, path));
                }
                else if (p.NameEquals("children"))
                {
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(file, path, null, "children", "must be an array");
                    // The chain already includes this file, so an include among the added children
                    // is checked for cycles like any other.
                    AddObjects(def.Children, p.Value, file, path, chain);
                }
                else throw Fail(file, path, null, p.Name, "an override may hold position, euler, scale, tag, layer, active, template, components, addComponents and children");
            }
        }
    }

    private void OverrideComponents(ObjectDef def, JsonElement map, string file, string path)
    {
        if (map.ValueKind != JsonValueKind.Object) throw Fail(file, path, null, "components", "must be an object of component types");
        foreach (var entry in map.EnumerateObject())
        {
            // "Type" names the object's only component of that type; "Type[1]" the second of several.
            string key = entry.Name;
            string typeName = key;
            // -1 means that no index was written, which is allowed only when one component
            // matches.
            int index = -1;
            int open = key.IndexOf('[');
            // For "Type[1]" the bracket is at 4 and the length is 7, so one character from
            // position 5 is parsed, giving 1. "Type[]" and "Type[-1]" fail below. A key without
            // the closing bracket is looked up whole as a type name.
            if (open > 0 && key.EndsWith(']'))
            {
                typeName = key[..open];
                if (!int.TryParse(key.AsSpan(open + 1, key.Length - open - 2), out index) || index < 0)
                    throw Fail(file, path, key, null, "expected \"Type\" or \"Type[n]\"");
            }
            var matches = def.Components.FindAll(c => c.TypeName == typeName);
            if (matches.Count == 0) throw Fail(file, path, typeName, null, $"the object has no component '{typeName}'");
            if (index < 0 && matches.Count > 1) throw Fail(file, path, typeName, null, $"the object has {matches.Count} components '{typeName}': name one as \"{typeName}[n]\"");
            if (index >= matches.Count) throw Fail(file, path, key, null, $"the object has only {matches.Count} components '{typeName}'");
            if (entry.Value.ValueKind != JsonValueKind.Object) throw Fail(file, path, typeName, null, "a component override must be a JSON object");
            // Without an index, -1 becomes 0, the single match.
            PatchComponent(matches[Math.Max(index, 0)], entry.Value, file, path, allowType: false);
        }
    }

    private ObjectDef Find(List<ObjectDef> roots, string path, string file, string key)
    {
        var list = roots;
        ObjectDef? found = null;
        string walked = "";
        foreach (var name in path.Split('/'))
        {
            walked = Join(walked, name);
            // A live object wins over a removed one of the same name, so a replacement can be
            // reached under the old name. The second search finds removed ones only to give a
            // clearer error.
            found = list.Find(x => x.RemovedBy is null && x.Name == name) ?? list.Find(x => x.Name == name);
            if (found is null) throw Fail(file, path, null, key, $"no object at '{walked}'");
            if (found.RemovedBy is not null) throw Fail(file, path, null, key, $"the object at '{walked}' was removed by {found.RemovedBy}");
            list = found.Children;
        }
        // Split yields at least one name even for an empty path, so the loop has run and found is
        // set.
        return found!;
    }

    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    private SceneDefinitionException Fail(string file, string obj, string? component, string? field, string why) =>
        SceneValues.Fail(_scene, file, obj, component, field, why);
}
