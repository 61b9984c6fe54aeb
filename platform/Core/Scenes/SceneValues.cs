using System.Reflection;

namespace GunSim.Platform.Scenes;

/// <summary>Field lookup and error wording shared by the scene expander and the scene plan.</summary>
internal static class SceneValues
{
    internal static MemberInfo? FieldOf(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetField(name, flags) is { } f && !f.IsInitOnly) return f;
            if (t.GetProperty(name, flags) is { CanWrite: true } p && p.SetMethod!.IsPublic) return p;
        }
        return null;
    }

    internal static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<MemberInfo, (bool nullable, bool itemsNullable)> s_nullability = new();

    /// <summary>Whether content may write null for the member (its declared type is nullable or a nullable value
    /// type), and whether the items of a list or array member may be null.</summary>
    internal static (bool nullable, bool itemsNullable) Nullability(MemberInfo member) =>
        s_nullability.GetOrAdd(member, static m =>
        {
            var info = m is FieldInfo f ? new NullabilityInfoContext().Create(f) : new NullabilityInfoContext().Create((PropertyInfo)m);
            bool nullable = info.WriteState != NullabilityState.NotNull || Nullable.GetUnderlyingType(info.Type) is not null;
            var item = info.ElementType ?? (info.GenericTypeArguments.Length == 1 ? info.GenericTypeArguments[0] : null);
            bool items = item is null || item.ReadState != NullabilityState.NotNull || Nullable.GetUnderlyingType(item.Type) is not null;
            return (nullable, items);
        });

    /// <summary>Throws when a converted value lies outside the member's declared range.</summary>
    internal static void CheckRange(MemberInfo member, object? value)
    {
        if (member.GetCustomAttribute<ValueRangeAttribute>() is not { } range) return;
        // A vector's range holds for each of its parts.
        if (value is System.Numerics.Vector2 v2)
        {
            Check(range, v2.X);
            Check(range, v2.Y);
            return;
        }
        double? d = value switch { int i => i, float f => f, double x => x, _ => null };
        if (d is { } n) Check(range, n);
    }

    private static void Check(ValueRangeAttribute range, double value)
    {
        if (range.Refuse(value) is { } why) throw new FormatException(why);
    }

    internal static SceneDefinitionException Fail(string scene, string file, string obj, string? component, string? field, string why) =>
        new($"scene '{scene}', file '{file}', object '{obj}'{(component is null ? "" : $", component '{component}'")}{(field is null ? "" : $", field '{field}'")}: {why}");
}
