using System.Globalization;

namespace GunSim.Menus;

/// <summary>Turns numbers into inline digit-sprite markup for labels whose sprite asset holds the digits 0 to 9.</summary>
public static class NumberConverter
{
    // Counters rewrite their text every frame, so the markup of every value they normally show is made once.
    private static readonly NumberTextCache s_markup = new(Build);

    /// <summary>One "&lt;sprite=D&gt;" per decimal digit of the number; a sign is left out (−25 gives 2 and 5).</summary>
    public static string ConvertNumberToString(int number) => s_markup.Get(number);

    private static string Build(int number)
    {
        string digits = number.ToString(CultureInfo.InvariantCulture);
        var text = new System.Text.StringBuilder(digits.Length * 10);
        foreach (char c in digits)
        {
            if (c == '-' || c == '+') continue;
            text.Append("<sprite=").Append(c).Append('>');
        }
        return text.ToString();
    }
}
