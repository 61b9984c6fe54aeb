using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>
/// One piece of parsed rich text: a span of the source text (no copy is made) or an inline sprite, with the
/// colour and weight in force where it starts.
/// </summary>
public readonly record struct RichRun(RichRunKind Kind, int Start, int Length, int Sprite, Vector4 Color, bool HasColor, bool Bold)
{
    /// <summary>The characters of a text run, as a view into the source.</summary>
    public ReadOnlySpan<char> Slice(string source) => source.AsSpan(Start, Length);
}
