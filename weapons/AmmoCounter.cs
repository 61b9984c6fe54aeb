using System.Globalization;
using GunSim.Menus;

namespace GunSim.Weapons;

/// <summary>Writes an ammunition count to a weapon's counter: a segment display, or a label in digit sprites.</summary>
public static class AmmoCounter
{
    // The counter is rewritten every frame; the texts of the counts a magazine can hold are made once.
    private const int CachedMin = -1000, CachedMax = 9999;
    private static readonly string?[] s_digits = new string?[CachedMax - CachedMin + 1];

    /// <summary>Shows a count: plain decimal digits on the display when it is used, else digit sprites on the label.</summary>
    public static void Show(int count, bool usingSegmentedDisplay, SegmentDisplay? segmentDisplay, TextLabel? label)
    {
        if (usingSegmentedDisplay) segmentDisplay?.SetText(Digits(count));
        else if (label is not null) label.Text = NumberConverter.ConvertNumberToString(count);
    }

    /// <summary>The count as plain decimal text.</summary>
    public static string Digits(int count)
    {
        if (count < CachedMin || count > CachedMax) return count.ToString(CultureInfo.InvariantCulture);
        return s_digits[count - CachedMin] ??= count.ToString(CultureInfo.InvariantCulture);
    }
}
