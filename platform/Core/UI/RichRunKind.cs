using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>What a piece of parsed rich text draws.</summary>
public enum RichRunKind
{
    /// <summary>Characters of the source text.</summary>
    Text,
    /// <summary>One inline sprite of the label's sprite sheet.</summary>
    Sprite,
}
