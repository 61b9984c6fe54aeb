namespace GunSim.Platform.Scenes;

/// <summary>The values a numeric component field may take in content. The scene loader refuses a value outside it,
/// naming the file, object, component and field; code may still set any value.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The smallest value allowed (itself refused when <see cref="AboveMin"/> is set).</summary>
    public double Min { get; } = min;

    /// <summary>The largest value allowed.</summary>
    public double Max { get; } = max;

    /// <summary>Whether the minimum itself is refused: a speed or a length that must be above zero.</summary>
    public bool AboveMin { get; init; }

    /// <summary>Why a value is refused, or null when it lies in the range.</summary>
    public string? Refuse(double value)
    {
        bool low = AboveMin ? !(value > Min) : !(value >= Min);
        if (!low && value <= Max) return null;
        return AboveMin ? $"must be above {Min} and at most {Max}, not {value}" : $"must be from {Min} to {Max}, not {value}";
    }
}
