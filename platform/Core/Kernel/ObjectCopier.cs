using System.Collections;
using System.Numerics;
using System.Reflection;

namespace GunSim.Platform;

/// <summary>Copies a template's hierarchy; references that point inside the template are redirected into the copy.</summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> s_refFields = new();

    internal static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var engine = template.EngineRef ?? Engine.Current ?? throw new InvalidOperationException("no engine is running");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var scene = parent?.GameObject.Scene ?? engine.Scenes.TargetSceneForNewObjects;
        var copy = CopyTree(template, engine, parent is null ? scene : null, map);
        if (parent is not null) copy.Transform.SetParent(parent, keepWorldPose: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        foreach (var (from, to) in map)
            if (from is Component && to is Component c) Remap(c, map);
        foreach (var to in map.Values)
            if (to is Component c) c.OnCopied();
        // Staged scenes introduce their objects themselves when they go live.
        if (parent is null ? engine.Scenes.BuildTarget is null : parent.GameObject.Created)
            engine.Lifecycle.Introduce(copy);
        return copy;
    }

    private static GameObject CopyTree(GameObject source, Engine engine, Scene? scene, Dictionary<object, object> map)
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
            if (c.IsDestroyed) continue;
            var clone = c.CloneForCopy();
            clone.Attach(copy);
            copy.ComponentList.Add(clone);
            map[c] = clone;
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyTree(child.GameObject, engine, null, map);
            childCopy.Transform.SetParent(copy.Transform, keepWorldPose: false);
        }
        return copy;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in RefFields(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value is null) continue;
            if (map.TryGetValue(value, out var mapped)) { f.SetValue(c, mapped); continue; }
            if (value is List<UiCall> calls)
            {
                // UI bindings are owned per copy; targets inside the template point into the copy.
                var copies = new List<UiCall>(calls.Count);
                foreach (var call in calls)
                    copies.Add(call.CopyWith(call.target is { } t && map.TryGetValue(t, out var m) ? (GameObject)m : call.target));
                f.SetValue(c, copies);
                continue;
            }
            if (value is IList list && f.FieldType != typeof(string))
            {
                IList fresh;
                if (value is Array arr) fresh = (IList)arr.Clone();
                else
                {
                    fresh = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) fresh.Add(item);
                }
                for (int i = 0; i < fresh.Count; i++)
                    if (fresh[i] is { } item && map.TryGetValue(item, out var m)) fresh[i] = m;
                f.SetValue(c, fresh);
            }
        }
    }

    private static FieldInfo[] RefFields(Type type)
    {
        lock (s_refFields)
        {
            if (s_refFields.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (IsSceneRef(f.FieldType) || IsSceneRefList(f.FieldType) || f.FieldType == typeof(List<UiCall>)) fields.Add(f);
            return s_refFields[type] = fields.ToArray();
        }
    }

    private static bool IsSceneRef(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private static bool IsSceneRefList(Type t) =>
        (t.IsArray && IsSceneRef(t.GetElementType()!)) ||
        (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsSceneRef(t.GetGenericArguments()[0]));
}
