using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>A text label with rich text; <c>&lt;sprite=N&gt;</c> draws sprite N of its sprite asset inline.</summary>
public sealed class TextLabel : UiElement
{
    /// <summary>The text, with markup.</summary>
    public string text = "";

    /// <summary>Font size, canvas units.</summary>
    [ValueRange(0, 2000, AboveMin = true)]
    public float fontSize = 32f;

    /// <summary>Placement.</summary>
    public TextAlign align = TextAlign.Center;

    /// <summary>Image library name of the sprite sheet for inline sprites.</summary>
    [ImageName]
    public string spriteAsset = "";

    /// <summary>Draws a soft shadow under the text, for legibility over a 3D scene.</summary>
    public bool shadow = true;

    /// <summary>Breaks lines at spaces so that none is wider than the label.</summary>
    public bool wordWrap;

    /// <summary>Shortens a line wider than the label, ending it with an ellipsis (where <see cref="wordWrap"/> is
    /// not set): for short texts that must not run into what stands beside them.</summary>
    public bool ellipsis;

    /// <summary>The shown text.</summary>
    public string Text { get => text; set => text = value ?? ""; }

    private string? _wrapSource, _wrapped;
    private float _wrapWidth, _wrapSize;
    private bool _wrapShortened;

    /// <summary>The text as drawn in a width at a font size: wrapped when <see cref="wordWrap"/> is set, shortened
    /// when <see cref="ellipsis"/> is (made again only when the text, the width or the size changes).</summary>
    public string ShownText(float width, float size, TextMeasure measure)
    {
        if (!wordWrap && !ellipsis) return text;
        // Wrapping wins where both are asked for.
        bool shorten = !wordWrap;
        if (!ReferenceEquals(_wrapSource, text) || MathF.Abs(_wrapWidth - width) > 0.5f || _wrapSize != size || _wrapShortened != shorten)
        {
            _wrapSource = text;
            _wrapWidth = width;
            _wrapSize = size;
            _wrapShortened = shorten;
            _wrapped = shorten ? TextWrap.Shorten(text, width, size, measure) : TextWrap.Wrap(text, width, size, measure);
        }
        return _wrapped!;
    }

    /// <summary>The text's parsed runs; re-parsed only when the text or the sheet's sprite count changes.</summary>
    public IReadOnlyList<RichRun> Runs(int spriteCount) => Runs(text, spriteCount);

    /// <summary>The parsed runs of a text shown by this label (its own, or its wrapped form).</summary>
    public IReadOnlyList<RichRun> Runs(string shown, int spriteCount)
    {
        if (!ReferenceEquals(_parsedText, shown) || _parsedSprites != spriteCount)
        {
            if (_parsedText is null || _parsedSprites != spriteCount || !string.Equals(_parsedText, shown, StringComparison.Ordinal))
                RichText.Parse(shown, _runs, spriteCount);
            _parsedText = shown;
            _parsedSprites = spriteCount;
        }
        return _runs;
    }

    private List<RichRun> _runs = new(8);
    private string? _parsedText;
    private int _parsedSprites = -1;

    /// <inheritdoc/>
    protected internal override void OnCopied()
    {
        // A copy must not share the parse cache with its template.
        _runs = new List<RichRun>(8);
        _parsedText = null;
        _wrapSource = _wrapped = null;
    }

    /// <summary>Labels do not take pointer input unless asked.</summary>
    public TextLabel() => raycastTarget = false;
}
