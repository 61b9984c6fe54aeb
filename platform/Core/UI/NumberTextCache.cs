namespace GunSim.Platform.UI;

/// <summary>
/// Texts of whole numbers made once per value and kept, for counters that rewrite their text every frame without
/// allocating. Values outside the kept range are made afresh on every call.
/// </summary>
public sealed class NumberTextCache
{
    /// <summary>Smallest value kept.</summary>
    public const int Min = -1000;

    /// <summary>Largest value kept.</summary>
    public const int Max = 9999;

    private readonly string?[] _texts = new string?[Max - Min + 1];
    private readonly Func<int, string> _make;

    /// <summary>A cache over a deterministic text of a number (the same number must always give the same text).</summary>
    public NumberTextCache(Func<int, string> make) => _make = make;

    /// <summary>Plain decimal digits, invariant culture.</summary>
    public static NumberTextCache Decimal { get; } = new(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The text of a number.</summary>
    public string Get(int number) =>
        number < Min || number > Max ? _make(number) : _texts[number - Min] ??= _make(number);
}
