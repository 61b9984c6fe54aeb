using System.Collections.Concurrent;
using System.Reflection;

namespace GunSim.Platform;

/// <summary>Which engine calls a component type overrides, found once per type.</summary>
internal sealed class ComponentTraits
{
    private static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();

    internal bool Update, LateUpdate, FixedUpdate, Gui;

    internal static ComponentTraits Of(Type t) => Cache.GetOrAdd(t, static type => new ComponentTraits
    {
        Update = Overrides(type, nameof(Component.OnUpdate)),
        LateUpdate = Overrides(type, nameof(Component.OnLateUpdate)),
        FixedUpdate = Overrides(type, nameof(Component.OnFixedUpdate)),
        Gui = Overrides(type, nameof(Component.OnGui)),
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Methods reached by name (sequences, delayed calls, messages), looked up once per type and name.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), Func<Component, Seq>> SeqNoArg = new();
    private static readonly ConcurrentDictionary<(Type, string), Func<Component, float, Seq>> SeqFloat = new();
    private static readonly ConcurrentDictionary<(Type, string), Func<Component, object?, Seq>> SeqObject = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> Calls = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, object?>?> Messages = new();

    internal static Func<Component, Seq> SequenceNoArg(Type t, string name) =>
        SeqNoArg.GetOrAdd((t, name), static k =>
        {
            var m = Find(k.Item1, k.Item2, typeof(Seq), Type.EmptyTypes);
            return (Func<Component, Seq>)typeof(MethodCache).GetMethod(nameof(BindNoArg), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(k.Item1).Invoke(null, [m])!;
        });

    internal static Func<Component, float, Seq> SequenceFloat(Type t, string name) =>
        SeqFloat.GetOrAdd((t, name), static k =>
        {
            var m = Find(k.Item1, k.Item2, typeof(Seq), [typeof(float)]);
            return (Func<Component, float, Seq>)typeof(MethodCache).GetMethod(nameof(BindFloat), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(k.Item1).Invoke(null, [m])!;
        });

    internal static Func<Component, object?, Seq> SequenceObject(Type t, string name) =>
        SeqObject.GetOrAdd((t, name), static k =>
        {
            var m = k.Item1.GetMethods(Flags).FirstOrDefault(x => x.Name == k.Item2 && x.ReturnType == typeof(Seq) && x.GetParameters().Length == 1)
                ?? throw new MissingMethodException(k.Item1.Name, k.Item2);
            return (c, a) => (Seq)m.Invoke(c, [a])!;
        });

    internal static Action<Component> Call(Type t, string name) =>
        Calls.GetOrAdd((t, name), static k =>
        {
            var m = Find(k.Item1, k.Item2, null, Type.EmptyTypes);
            return (Action<Component>)typeof(MethodCache).GetMethod(nameof(BindAction), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(k.Item1).Invoke(null, [m])!;
        });

    internal static void SendMessage(Component c, string name, object? arg)
    {
        var call = Messages.GetOrAdd((c.GetType(), name), static k =>
        {
            var m = k.Item1.GetMethods(Flags).FirstOrDefault(x => x.Name == k.Item2 && x.GetParameters().Length <= 1);
            if (m is null) return null;
            return m.GetParameters().Length == 0 ? (comp, _) => m.Invoke(comp, null) : (comp, a) => m.Invoke(comp, [a]);
        });
        call?.Invoke(c, arg);
    }

    private static MethodInfo Find(Type t, string name, Type? returnType, Type[] parameters)
    {
        for (var type = t; type is not null; type = type.BaseType)
        {
            var m = type.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, parameters, null);
            if (m is not null && (returnType is null || m.ReturnType == returnType)) return m;
        }
        throw new MissingMethodException($"{t.Name} has no method {name}({string.Join(", ", parameters.Select(p => p.Name))})");
    }

    private static Func<Component, Seq> BindNoArg<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Func<T, Seq>>();
        return c => d((T)c);
    }

    private static Func<Component, float, Seq> BindFloat<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Func<T, float, Seq>>();
        return (c, a) => d((T)c, a);
    }

    private static Action<Component> BindAction<T>(MethodInfo m) where T : Component
    {
        if (m.ReturnType == typeof(void))
        {
            var d = m.CreateDelegate<Action<T>>();
            return c => d((T)c);
        }
        return c => m.Invoke(c, null);
    }
}
