using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>
/// Rich-text markup of labels: plain text, <c>&lt;sprite=N&gt;</c> (also <c>&lt;sprite index=N&gt;</c>),
/// <c>&lt;color=#rrggbb[aa]&gt;</c>…<c>&lt;/color&gt;</c> and <c>&lt;b&gt;</c>…<c>&lt;/b&gt;</c>. Anything that is not a
/// well-formed known tag is shown as text; a sprite index outside the sheet is left out.
/// </summary>
public static class RichText
{
    private const int MaxColorDepth = 8;

    /// <summary>
    /// Parses text into runs, replacing the list's contents. Sprite indexes at or above spriteCount (or with no sheet,
    /// spriteCount 0) are left out. Allocates nothing once the list has grown to the text's run count.
    /// </summary>
    public static void Parse(string? text, List<RichRun> runs, int spriteCount = int.MaxValue)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        Span<Vector4> colors = stackalloc Vector4[MaxColorDepth];
        int colorDepth = 0, boldDepth = 0, textStart = 0, i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            int close = text.IndexOf('>', i + 1);
            if (close < 0) break;
            var tag = text.AsSpan(i + 1, close - i - 1);
            // The text before a tag keeps the colour and weight that were in force before it.
            var color = colorDepth > 0 ? colors[colorDepth - 1] : default;
            bool hasColor = colorDepth > 0, bold = boldDepth > 0;
            int sprite = -1;
            if (TrySprite(tag, out int index)) sprite = index;
            else if (tag.SequenceEqual("b")) boldDepth++;
            else if (tag.SequenceEqual("/b")) boldDepth = Math.Max(0, boldDepth - 1);
            else if (tag.StartsWith("color=") && TryColor(tag[6..], out var c)) colors[Math.Min(colorDepth++, MaxColorDepth - 1)] = c;
            else if (tag.SequenceEqual("/color")) colorDepth = Math.Max(0, colorDepth - 1);
            else
            {
                // Not markup we know: the '<' is an ordinary character.
                i++;
                continue;
            }
            colorDepth = Math.Min(colorDepth, MaxColorDepth);
            if (i > textStart) runs.Add(new RichRun(RichRunKind.Text, textStart, i - textStart, -1, color, hasColor, bold));
            if (sprite >= 0 && sprite < spriteCount)
                runs.Add(new RichRun(RichRunKind.Sprite, i, close + 1 - i, sprite, color, hasColor, bold));
            i = close + 1;
            textStart = i;
        }
        if (text.Length > textStart)
        {
            var color = colorDepth > 0 ? colors[colorDepth - 1] : default;
            runs.Add(new RichRun(RichRunKind.Text, textStart, text.Length - textStart, -1, color, colorDepth > 0, boldDepth > 0));
        }
    }

    private static bool TrySprite(ReadOnlySpan<char> tag, out int index)
    {
        index = -1;
        ReadOnlySpan<char> digits;
        if (tag.StartsWith("sprite=")) digits = tag[7..];
        else if (tag.StartsWith("sprite index=")) digits = tag[13..];
        else return false;
        if (digits.Length >= 2 && digits[0] == '"' && digits[^1] == '"') digits = digits[1..^1];
        if (digits.Length == 0 || digits.Length > 9) return digits.Length > 9 && AllDigits(digits);
        if (!AllDigits(digits)) return false;
        int v = 0;
        foreach (char ch in digits) v = v * 10 + (ch - '0');
        index = v;
        return true;
    }

    private static bool AllDigits(ReadOnlySpan<char> s)
    {
        foreach (char ch in s)
            if (ch < '0' || ch > '9') return false;
        return s.Length > 0;
    }

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" into RGBA 0..1.</summary>
    public static bool TryColor(ReadOnlySpan<char> s, out Vector4 color)
    {
        color = default;
        if (s.Length >= 2 && s[0] == '"' && s[^1] == '"') s = s[1..^1];
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        Span<float> c = stackalloc float[4];
        c[3] = 1f;
        for (int k = 0; k < (s.Length - 1) / 2; k++)
        {
            int hi = Hex(s[1 + 2 * k]), lo = Hex(s[2 + 2 * k]);
            if (hi < 0 || lo < 0) return false;
            c[k] = (hi * 16 + lo) / 255f;
        }
        color = new Vector4(c[0], c[1], c[2], c[3]);
        return true;
    }

    private static int Hex(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => -1,
    };
}
