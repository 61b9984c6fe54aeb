/*
 * Copies in two passes that share one map from template objects to their copies. CopyTree first
 * builds the whole hierarchy with shallow component clones and maps objects, transforms and
 * components. Only then does CopyFields go through each clone's reference fields, with CopyValue
 * and CopyCollection recursing into the data they hold, so a reference to a later sibling or child
 * already has its counterpart. Afterwards the components get their copied call, and the new root
 * is introduced to the engine unless its surroundings are not live yet. The map lasts for one
 * call, while field lists are cached per type.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace GunSim.Platform.Kernel;

/// <summary>
/// Copies a template's hierarchy. Every component gets its own field values: lists, arrays, dictionaries and
/// plain data objects are copied (never shared with the template), references that point inside the template are
/// redirected into the copy, and assets (clips, sounds, images, meshes) stay shared.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// A component's field values are at depth 1, and each step into an item or a nested object's
    /// field adds one. Unmapped values at depth 32 are still copied; from 33 on they stay shared,
    /// which bounds the recursion on long chains.
    /// </summary>
    private const int MaxDepth = 32;
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();
    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection and bound once. It copies an
    /// object without running a constructor.
    /// </summary>
    private static readonly Func<object, object> s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Func<object, object>>();

    // Immutable-by-use assets: copies share them.
    private static readonly HashSet<Type> s_shared =
    [
        typeof(AudioClip), typeof(ImageData), typeof(MeshData), typeof(AnimationClip), typeof(AnimationCurve), typeof(Keyframe),
        typeof(Engine),
    ];

    internal static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var engine = template.EngineRef ?? Engine.Current ?? throw new InvalidOperationException("no engine is running");
        // Keys compare by identity: two distinct objects whose own Equals calls them equal must
        // still get a copy each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var scene = parent?.GameObject.Scene ?? engine.Scenes.TargetSceneForNewObjects;
        var components = new List<Component>();
        var copy = CopyTree(template, engine, parent is null ? scene : null, map, components);
        if (parent is not null) copy.Transform.SetParent(parent, keepWorldPose: false);
        // Set after parenting, which keeps the local pose: a world pose given earlier would be
        // shifted by the parent.
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        foreach (var c in components) CopyFields(c, c.GetType(), map, 0);
        // A separate loop, so each call finds the fields of all the copied components ready. A
        // call that throws is reported and the rest still run.
        foreach (var c in components)
        {
            try { c.OnCopied(); }
            catch (Exception e) { Engine.ReportException(engine, $"{c} copied call", e); }
        }
        // Staged scenes introduce their objects themselves when they go live.
        if (parent is null ? engine.Scenes.BuildTarget is null : parent.GameObject.Created)
            engine.Lifecycle.Introduce(copy);
        return copy;
    }

    private static GameObject CopyTree(GameObject source, Engine engine, Scene? scene, Dictionary<object, object> map, List<Component> components)
    {
        var copy = new GameObject(source.Name, engine, scene) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActiveSilently(source.ActiveSelf);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.ComponentList)
        {
            // A skipped component gets no map entry either, so a field that refers to it keeps its
            // old reference.
            if (c.IsDestroyed) continue;
            var clone = c.CloneForCopy();
            clone.Attach(copy);
            copy.ComponentList.Add(clone);
            map[c] = clone;
            components.Add(clone);
        }
        var children = source.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var childCopy = CopyTree(children[i].GameObject, engine, null, map, components);
            childCopy.Transform.SetParent(copy.Transform, keepWorldPose: false);
        }
        return copy;
    }

    /// <summary>Replaces every reference-typed field of a fresh shallow copy with its own copy or redirection.</summary>
    private static void CopyFields(object target, Type type, Dictionary<object, object> map, int depth)
    {
        foreach (var f in FieldsOf(type))
        {
            var value = f.GetValue(target);
            if (value is null) continue;
            var copied = CopyValue(value, map, depth + 1);
            if (!ReferenceEquals(copied, value)) f.SetValue(target, copied);
        }
    }

    private static object CopyValue(object value, Dictionary<object, object> map, int depth)
    {
        // Must come first: it redirects references into the copy, lets two fields that held one
        // list share one copied list, and ends cycles.
        if (map.TryGetValue(value, out var mapped)) return mapped;
        // Engine objects that get this far have no copy, such as those outside the template, so
        // the reference is kept.
        if (value is GameObject or Transform or Component or string or Type or Delegate || depth > MaxDepth) return value;
        var type = value.GetType();
        if (s_shared.Contains(type)) return value;
        if (value is Array array)
        {
            if (array.Rank != 1) return value;
            var copy = (Array)array.Clone();
            // Mapped before the items are visited, so an item that refers back to the array finds
            // the copy. Clone has already settled nulls and value-type items.
            map[value] = copy;
            if (!type.GetElementType()!.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } item) copy.SetValue(CopyValue(item, map, depth + 1), i);
            return copy;
        }
        // Must precede the next check, which would leave these core library types shared.
        if (type.IsGenericType && type.Assembly == typeof(List<>).Assembly)
            return CopyCollection(value, type, map, depth);
        if (type.Assembly == typeof(object).Assembly || type.IsValueType) return value;
        // The constructor is only looked for, public or not, and never called; a class without an
        // empty one stays shared.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) return value;
        // A plain data object of the game or the platform: its own copy, fields copied the same way.
        var data = s_memberwiseClone(value);
        // For a node whose field refers to itself, this entry makes the copied field point to the
        // copy instead of recursing.
        map[value] = data;
        CopyFields(data, type, map, depth);
        return data;
    }

    private static object CopyCollection(object value, Type type, Dictionary<object, object> map, int depth)
    {
        var def = type.GetGenericTypeDefinition();
        var args = type.GetGenericArguments();
        object copy;
        if (def == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type, ((ICollection)value).Count)!;
            map[value] = list;
            foreach (var item in (IList)value) list.Add(item is null || args[0].IsValueType ? item : CopyValue(item, map, depth + 1));
            return list;
        }
        if (def == typeof(Dictionary<,>))
        {
            // Keeps lookups alike: a dictionary that ignores case still does so in the copy.
            var comparer = type.GetProperty("Comparer")!.GetValue(value);
            var dict = (IDictionary)Activator.CreateInstance(type, comparer)!;
            map[value] = dict;
            // Keys are copied too, so an entry keyed by a component of the template ends up keyed
            // by that component's copy.
            foreach (DictionaryEntry e in (IDictionary)value)
                dict[args[0].IsValueType ? e.Key : CopyValue(e.Key, map, depth + 1)] =
                    e.Value is null || args[1].IsValueType ? e.Value : CopyValue(e.Value, map, depth + 1);
            return dict;
        }
        if (def == typeof(HashSet<>))
            copy = Activator.CreateInstance(type, value, type.GetProperty("Comparer")!.GetValue(value))!;
        else if (def == typeof(Queue<>))
            copy = Activator.CreateInstance(type, value)!;
        else if (def == typeof(Stack<>))
        {
            // Enumerating a stack goes top first; pushing that back in reverse keeps the order.
            var items = (Array)type.GetMethod("ToArray")!.Invoke(value, null)!;
            Array.Reverse(items);
            copy = Activator.CreateInstance(type, items)!;
        }
        else return value;
        map[value] = copy;
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        // The cache is shared by all calls and a plain dictionary is not thread-safe, so lookup
        // and fill both hold the lock.
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // Reflection on a derived type leaves out private base fields, so each level is read
            // by itself, stopping before Component. Value-type fields are left out because the
            // shallow copy already carried them.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && !f.FieldType.IsPointer)
                        fields.Add(f);
            return s_fields[type] = fields.ToArray();
        }
    }
}
