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

    /// <summary>The shown text.</summary>
    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>The text's parsed runs; re-parsed only when the text or the sheet's sprite count changes.</summary>
    public IReadOnlyList<RichRun> Runs(int spriteCount)
    {
        if (!ReferenceEquals(_parsedText, text) || _parsedSprites != spriteCount)
        {
            if (_parsedText is null || _parsedSprites != spriteCount || !string.Equals(_parsedText, text, StringComparison.Ordinal))
                RichText.Parse(text, _runs, spriteCount);
            _parsedText = text;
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
    }

    /// <summary>Labels do not take pointer input unless asked.</summary>
    public TextLabel() => raycastTarget = false;
}
