using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>A seven-segment number display.</summary>
public sealed class SegmentDisplay : UiElement
{
    /// <summary>Digits shown.</summary>
    [ValueRange(1, 32)]
    public int digitCount = 3;

    /// <summary>Lit segment colour.</summary>
    public Vector4 litColor = new(1f, 0.25f, 0.1f, 1f);

    /// <summary>Unlit segment colour (the faint ghost of every segment).</summary>
    public Vector4 unlitColor = new(1f, 0.25f, 0.1f, 0.09f);

    /// <summary>Whether a dark bezel is drawn behind the digits (in the element colour).</summary>
    public bool background = true;

    /// <summary>Forward lean of the digits, as a fraction of their height.</summary>
    public float slant = 0.08f;

    /// <summary>The shown text (digits, '-', ' ').</summary>
    public string DisplayText { get; private set; } = "";

    /// <summary>Sets the shown text.</summary>
    public void SetText(string value) => DisplayText = value ?? "";

    /// <summary>Displays take no pointer input.</summary>
    public SegmentDisplay()
    {
        raycastTarget = false;
        color = new Vector4(0.04f, 0.04f, 0.05f, 0.92f);
    }

    /// <summary>The segments lit for a character, as bits a..g (bit 0 = top, clockwise, bit 6 = middle); 0 for blank.</summary>
    public static int SegmentsOf(char ch) => ch switch
    {
        '0' => 0b0111111,
        '1' => 0b0000110,
        '2' => 0b1011011,
        '3' => 0b1001111,
        '4' => 0b1100110,
        '5' => 0b1101101,
        '6' => 0b1111101,
        '7' => 0b0000111,
        '8' => 0b1111111,
        '9' => 0b1101111,
        '-' => 0b1000000,
        '_' => 0b0001000,
        'E' or 'e' => 0b1111001,
        'r' => 0b1010000,
        _ => 0,
    };
}
