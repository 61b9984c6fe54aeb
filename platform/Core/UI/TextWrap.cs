namespace GunSim.Platform.UI;

/// <summary>Measures the width of plain text at a font size (the front end's font).</summary>
public delegate float TextMeasure(ReadOnlySpan<char> text, float size);

/// <summary>Word wrap for labels: breaks lines at spaces so none is wider than a width. Markup tags take no room;
/// an inline sprite counts as one font size wide; existing line breaks stay.</summary>
public static class TextWrap
{
    /// <summary>The text with a line break put in place of each space where the line would grow too wide (a word
    /// longer than the width gets a line of its own).</summary>
    public static string Wrap(string text, float maxWidth, float size, TextMeasure measure)
    {
        if (string.IsNullOrEmpty(text) || maxWidth <= 0f) return text ?? "";
        var chars = text.ToCharArray();
        int lineStart = 0, lastSpace = -1;
        bool changed = false;
        for (int i = 0; i <= chars.Length; i++)
        {
            bool end = i == chars.Length;
            if (!end && chars[i] == '\n') { lineStart = i + 1; lastSpace = -1; continue; }
            if (!end && chars[i] != ' ') continue;
            // The line so far, up to this space (or the end), measured without its tags.
            if (Width(chars, lineStart, i, size, measure) > maxWidth && lastSpace >= lineStart)
            {
                chars[lastSpace] = '\n';
                changed = true;
                lineStart = lastSpace + 1;
            }
            if (!end) lastSpace = i;
        }
        return changed ? new string(chars) : text;
    }

    /// <summary>The text as it fits on one line of a width: whole when it does, else cut at the last character
    /// that leaves room for an ellipsis (trailing spaces dropped). Text with markup or line breaks is left whole:
    /// a cut could split a tag.</summary>
    public static string Shorten(string text, float maxWidth, float size, TextMeasure measure)
    {
        if (string.IsNullOrEmpty(text) || text.AsSpan().IndexOfAny('<', '\n') >= 0) return text ?? "";
        if (measure(text, size) <= maxWidth) return text;
        // Widths grow with length: the longest prefix that fits with the ellipsis is found by halving.
        int lo = 0, hi = text.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measure(text.AsSpan(0, mid), size) + measure(Ellipsis, size) <= maxWidth) lo = mid;
            else hi = mid - 1;
        }
        return string.Concat(text.AsSpan(0, lo).TrimEnd(' '), Ellipsis);
    }

    private const string Ellipsis = "\u2026";

    private static float Width(char[] chars, int from, int to, float size, TextMeasure measure)
    {
        float width = 0f;
        int runStart = from;
        for (int i = from; i < to; i++)
        {
            if (chars[i] != '<') continue;
            int close = Array.IndexOf(chars, '>', i, to - i);
            if (close < 0) break;
            width += measure(chars.AsSpan(runStart, i - runStart), size);
            if (chars.AsSpan(i + 1, close - i - 1).StartsWith("sprite")) width += size;
            i = close;
            runStart = close + 1;
        }
        if (runStart < to) width += measure(chars.AsSpan(runStart, to - runStart), size);
        return width;
    }
}
