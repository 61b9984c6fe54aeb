using System.Text.Json;

namespace GunSim.Platform.Scenes;

/// <summary>A value of a scene definition and the content file it was written in (for error messages).</summary>
internal readonly record struct Located(JsonElement Value, string File);

/// <summary>One object of an expanded scene definition: includes resolved, overrides applied.</summary>
internal sealed class ObjectDef
{
    public required string Name;

    /// <summary>The content file that defines the object.</summary>
    public required string File;

    /// <summary>Transform and flags by key ("position", "euler", "scale", "tag", "layer", "active", "template").</summary>
    public readonly Dictionary<string, Located> Props = new(StringComparer.Ordinal);

    public readonly List<ComponentDef> Components = new();

    public readonly List<ObjectDef> Children = new();

    /// <summary>The file whose "remove" list took the object out; removed objects are kept for error messages only.</summary>
    public string? RemovedBy;
}

/// <summary>One component of an expanded object, with its field values in the order they are set.</summary>
internal sealed class ComponentDef
{
    public required string TypeName;
    public required Type Type;
    public required string File;
    public Located? Enabled;
    public readonly List<FieldDef> Fields = new();
}

/// <summary>One field value of a component definition.</summary>
internal sealed class FieldDef
{
    public required string Name;
    public required JsonElement Value;
    public required string File;
}
