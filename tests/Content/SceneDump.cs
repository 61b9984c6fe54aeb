/*
 * Turns a loaded scene into text that can be compared line by line. Of first gives each object a
 * path by walking the whole tree, then walks it again to write objects, components and field
 * values, so a reference can point to an object that comes later. Value renders one field and
 * calls itself for collections and plain data, while scene objects are written as paths and never
 * entered. Numbers use round-trip format and the invariant culture, so the text does not depend on
 * the machine's settings.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace GunSim.Tests.Content;

/// <summary>
/// Writes a loaded scene as text: every object (templates and inactive ones included) with its transform and flags,
/// every component with every field it holds, references as object paths. Two scenes that dump alike hold the
/// same objects with the same values.
/// </summary>
public static class SceneDump
{
    public static string Of(Scene scene)
    {
        var sb = new StringBuilder();
        // Keyed by identity, so two objects stay separate entries whatever their own equality
        // says.
        var paths = new Dictionary<GameObject, string>(ReferenceEqualityComparer.Instance);
        foreach (var root in scene.Roots) Collect(root.Transform, "", paths);
        foreach (var root in scene.Roots) Write(root.Transform, paths, sb);
        return sb.ToString();
    }

    /// <summary>
    /// Parents come before children: a root Gun with a child Model gives "Gun" and then
    /// "Gun/Model".
    /// </summary>
    private static void Collect(Transform t, string parent, Dictionary<GameObject, string> paths)
    {
        string path = parent.Length == 0 ? t.GameObject.Name : parent + "/" + t.GameObject.Name;
        paths[t.GameObject] = path;
        foreach (var c in t.Children) Collect(c, path, paths);
    }

    private static void Write(Transform t, Dictionary<GameObject, string> paths, StringBuilder sb)
    {
        var go = t.GameObject;
        sb.Append("object ").Append(paths[go]).Append(" tag=").Append(go.Tag).Append(" layer=").Append(go.Layer)
          .Append(" active=").Append(go.ActiveSelf).Append(" template=").Append(go.IsTemplate)
          .Append(" pos=").Append(V(t.LocalPosition)).Append(" rot=").Append(Q(t.LocalRotation)).Append(" scale=").Append(V(t.LocalScale)).Append('\n');
        foreach (var c in go.Components)
        {
            sb.Append("  ").Append(c.GetType().Name).Append(" enabled=").Append(c.Enabled).Append('\n');
            // Reflection on a derived type does not return private fields of its bases, so each
            // level is asked for its own fields only. The climb stops before Component, whose own
            // fields are not written.
            for (var type = c.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    sb.Append("    ").Append(f.Name).Append(" = ");
                    Value(f.GetValue(c), paths, sb, 0);
                    sb.Append('\n');
                }
        }
        foreach (var child in t.Children) Write(child, paths, sb);
    }

    /// <summary>
    /// Order matters here: strings are caught before the collection branch, which would split them
    /// into characters, and scene objects before the field branch, which would follow them through
    /// the scene. An object missing from the paths is marked as outside.
    /// </summary>
    private static void Value(object? v, Dictionary<GameObject, string> paths, StringBuilder sb, int depth)
    {
        switch (v)
        {
            case null: sb.Append("null"); return;
            case float f: sb.Append(f.ToString("R", CultureInfo.InvariantCulture)); return;
            case double d: sb.Append(d.ToString("R", CultureInfo.InvariantCulture)); return;
            case string s: sb.Append('"').Append(s).Append('"'); return;
            // Written with a zero Z, so (1, 2) reads as (1, 2, 0).
            case Vector2 v2: sb.Append(V(new Vector3(v2, 0))); return;
            case Vector3 v3: sb.Append(V(v3)); return;
            case Vector4 v4: sb.Append(V(new Vector3(v4.X, v4.Y, v4.Z))).Append(',').Append(v4.W.ToString("R", CultureInfo.InvariantCulture)); return;
            case Quaternion q: sb.Append(Q(q)); return;
            case GameObject go: sb.Append("ref ").Append(paths.GetValueOrDefault(go, "(outside) " + go.Name)); return;
            case Transform t: sb.Append("ref transform ").Append(paths.GetValueOrDefault(t.GameObject, "(outside) " + t.GameObject.Name)); return;
            case Component c: sb.Append("ref ").Append(c.GetType().Name).Append(" of ").Append(paths.GetValueOrDefault(c.GameObject, "(outside) " + c.GameObject.Name)); return;
            case AudioClip a: sb.Append("sound ").Append(a.Name); return;
            case ImageData i: sb.Append("image ").Append(i.Name); return;
            case Delegate: sb.Append("delegate"); return;
        }
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum) { sb.Append(System.Convert.ToString(v, CultureInfo.InvariantCulture)); return; }
        // Ends circular data: the field itself is depth 0, and collections or data objects at
        // depth 7 become dots. Simple values and references are handled above and still appear at
        // that depth.
        if (depth > 6) { sb.Append("..."); return; }
        if (v is IDictionary map)
        {
            var entries = new List<string>();
            foreach (DictionaryEntry e in map)
            {
                var one = new StringBuilder();
                Value(e.Key, paths, one, depth + 1);
                one.Append(" => ");
                Value(e.Value, paths, one, depth + 1);
                entries.Add(one.ToString());
            }
            // Each entry is rendered on its own and then sorted, so adding "b" before "a" gives
            // the same text as the reverse. Lists below keep their order, since there it is part
            // of the value.
            entries.Sort(StringComparer.Ordinal);
            sb.Append('{').Append(string.Join("; ", entries)).Append('}');
            return;
        }
        if (v is IEnumerable list)
        {
            sb.Append('[');
            foreach (var x in list) { Value(x, paths, sb, depth + 1); sb.Append("; "); }
            sb.Append(']');
            return;
        }
        // Data objects (clips, curves, pool entries, button calls, images): their fields, in declaration order.
        sb.Append(type.Name).Append('{');
        // The same climb as for components, but up to object, so inherited private fields of data
        // objects are included.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                sb.Append(f.Name).Append('=');
                Value(f.GetValue(v), paths, sb, depth + 1);
                sb.Append(' ');
            }
        sb.Append('}');
    }

    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R}, {v.Y:R}, {v.Z:R})");

    private static string Q(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X:R}, {q.Y:R}, {q.Z:R}, {q.W:R})");
}
