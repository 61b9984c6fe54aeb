using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace GunSim.Platform.Kernel;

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

/// <summary>A sequence method found by name, bound to typed delegates once.</summary>
internal sealed class SequenceMethod
{
    internal required Func<Component, Seq> NoArg;
    internal required Func<Component, float, Seq> FloatArg;
    internal required Func<Component, object?, Seq> ObjectArg;
}

/// <summary>
/// Methods reached by name (sequences, delayed calls, messages): looked up and bound to delegates once per type
/// and name; a missing method is remembered as missing, so callers can report it without searching again.
/// </summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string), SequenceMethod?> Sequences = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Calls = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, object?>?> Messages = new();

    /// <summary>The sequence method (returning Seq, at most one parameter) of that name, or null.</summary>
    internal static SequenceMethod? Sequence(Type t, string name) =>
        Sequences.GetOrAdd((t, name), static k =>
        {
            var none = Find(k.Item1, k.Item2, typeof(Seq), 0);
            var one = Find(k.Item1, k.Item2, typeof(Seq), 1);
            if (none is null && one is null) return null;
            Func<Component, Seq>? noArg = null;
            Func<Component, float, Seq>? floatArg = null;
            Func<Component, object?, Seq>? objectArg = null;
            if (one is not null)
            {
                var bound = ((Func<Component, float, Seq>, Func<Component, object?, Seq>, Func<Component, Seq>))Generic(nameof(BindSequence1),
                    one.DeclaringType!, one.GetParameters()[0].ParameterType).Invoke(null, [one])!;
                (floatArg, objectArg, noArg) = bound;
            }
            if (none is not null)
            {
                var d = (Func<Component, Seq>)Generic(nameof(BindSequence0), none.DeclaringType!).Invoke(null, [none])!;
                noArg = d;
                floatArg ??= (c, _) => d(c);
                objectArg ??= (c, _) => d(c);
            }
            return new SequenceMethod { NoArg = noArg!, FloatArg = floatArg!, ObjectArg = objectArg! };
        });

    /// <summary>The parameterless method of that name as a call, or null.</summary>
    internal static Action<Component>? Call(Type t, string name) =>
        Calls.GetOrAdd((t, name), static k =>
        {
            var m = Find(k.Item1, k.Item2, null, 0);
            if (m is null) return null;
            if (m.ReturnType != typeof(void)) return c => m.Invoke(c, null);
            return (Action<Component>)Generic(nameof(BindAction0), m.DeclaringType!).Invoke(null, [m])!;
        });

    /// <summary>The receiver of a named message on a component type (one parameter preferred), or null.</summary>
    internal static Action<Component, object?>? Message(Type t, string name) =>
        Messages.GetOrAdd((t, name), static k =>
        {
            var one = Find(k.Item1, k.Item2, null, 1);
            if (one is not null)
            {
                if (one.ReturnType != typeof(void)) return (c, a) => InvokeReflected(one, c, a);
                return (Action<Component, object?>)Generic(nameof(BindAction1), one.DeclaringType!, one.GetParameters()[0].ParameterType)
                    .Invoke(null, [one])!;
            }
            var none = Find(k.Item1, k.Item2, null, 0);
            if (none is null) return null;
            if (none.ReturnType != typeof(void)) return (c, _) => none.Invoke(c, null);
            var d = (Action<Component>)Generic(nameof(BindAction0), none.DeclaringType!).Invoke(null, [none])!;
            return (c, _) => d(c);
        });

    private static void InvokeReflected(MethodInfo m, Component c, object? a)
    {
        try { m.Invoke(c, [a]); }
        catch (TargetInvocationException e) when (e.InnerException is not null) { throw e.InnerException; }
    }

    private static MethodInfo Generic(string binder, params Type[] args) =>
        typeof(MethodCache).GetMethod(binder, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args);

    /// <summary>The most derived method of that name with that many plain parameters (and return type, if given).</summary>
    private static MethodInfo? Find(Type t, string name, Type? returnType, int parameterCount)
    {
        for (var type = t; type is not null && type != typeof(object); type = type.BaseType)
            foreach (var m in type.GetMethods(Flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || (returnType is not null && m.ReturnType != returnType)) continue;
                var ps = m.GetParameters();
                if (ps.Length != parameterCount || (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].ParameterType.IsPointer))) continue;
                return m;
            }
        return null;
    }

    private static Func<Component, Seq> BindSequence0<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Func<T, Seq>>();
        return c => d((T)c);
    }

    private static (Func<Component, float, Seq>, Func<Component, object?, Seq>, Func<Component, Seq>) BindSequence1<T, TArg>(MethodInfo m)
        where T : Component
    {
        var d = m.CreateDelegate<Func<T, TArg, Seq>>();
        return ((c, a) => d((T)c, FromFloat<TArg>(a)), (c, a) => d((T)c, Argument<TArg>(a)), c => d((T)c, default!));
    }

    private static Action<Component> BindAction0<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Action<T>>();
        return c => d((T)c);
    }

    private static Action<Component, object?> BindAction1<T, TArg>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Action<T, TArg>>();
        return (c, a) => d((T)c, Argument<TArg>(a));
    }

    /// <summary>A float argument for a parameter of type TArg: free for float, converted for other numbers.</summary>
    private static TArg FromFloat<TArg>(float a)
    {
        if (typeof(TArg) == typeof(float)) return Unsafe.As<float, TArg>(ref a);
        return Argument<TArg>(a);
    }

    /// <summary>An argument for a parameter of type TArg: as is, default for null, or a converted number.</summary>
    internal static TArg Argument<TArg>(object? a)
    {
        if (a is TArg t) return t;
        if (a is null) return default!;
        var target = Nullable.GetUnderlyingType(typeof(TArg)) ?? typeof(TArg);
        if ((target.IsPrimitive || target.IsEnum) && a is IConvertible)
        {
            try { return (TArg)(target.IsEnum ? Enum.ToObject(target, a) : System.Convert.ChangeType(a, target, System.Globalization.CultureInfo.InvariantCulture)); }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { }
        }
        throw new ArgumentException($"the method takes {typeof(TArg).Name}, not {a.GetType().Name}");
    }
}
