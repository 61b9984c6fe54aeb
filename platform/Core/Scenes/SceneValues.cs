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

    internal static SceneDefinitionException Fail(string scene, string file, string obj, string? component, string? field, string why) =>
        new($"scene '{scene}', file '{file}', object '{obj}'{(component is null ? "" : $", component '{component}'")}{(field is null ? "" : $", field '{field}'")}: {why}");
}
