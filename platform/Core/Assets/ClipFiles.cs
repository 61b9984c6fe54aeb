using GunSim.Platform.Scenes;

namespace GunSim.Platform.Assets;

/// <summary>
/// Animation clip files: "clips/NAME.json" is {"length": seconds, "curves": [{"path", "channel", "keys": [{"t", "v"}]}]}.
/// The reader scenes use, for content that carries clip files of its own (embedded clips, tools).
/// </summary>
public static class ClipFiles
{
    /// <summary>Reads and checks a clip file's text (an empty clip name becomes <paramref name="name"/>). Throws
    /// <see cref="FormatException"/> naming the file and the field when it is malformed.</summary>
    public static AnimationClip Parse(string name, string text) => ScenePlan.ReadClipText(name, text);
}
