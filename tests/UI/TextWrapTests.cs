/*
 * Checks TextWrap's wrapping and shortening, and the text a TextLabel shows with either switched
 * on. All widths come from Mono, passed in as the measuring function, so expected results can be
 * counted in characters: a width of 100 holds ten. The label tests also compare string instances,
 * to see when a label returns its own text or a result it has kept.
 */
namespace GunSim.Tests.UI;

/// <summary>Word wrap: lines break at spaces, never wider than the label unless one word is.</summary>
public sealed class TextWrapTests
{
    // Every character is 10 wide at any size.
    private static float Mono(ReadOnlySpan<char> s, float size) => s.Length * 10f;

    /// <summary>
    /// A line that fits exactly is kept: 'three four' is ten characters in 100. Tags take no width,
    /// so 'bold words' counts as ten as well. Line breaks already in the text stay.
    /// </summary>
    [Theory]
    [InlineData("short", 100f, "short")]
    [InlineData("one two three four", 100f, "one two\nthree four")]
    [InlineData("one two three four", 70f, "one two\nthree\nfour")]
    [InlineData("unbreakableword and more", 50f, "unbreakableword\nand\nmore")]
    [InlineData("kept\nbreak here too", 80f, "kept\nbreak\nhere too")]
    [InlineData("<b>bold</b> words <color=#ff0000>in red</color>", 100f, "<b>bold</b> words\n<color=#ff0000>in red</color>")]
    [InlineData("<sprite=1><sprite=2> ammo left", 60f, "<sprite=1><sprite=2>\nammo\nleft")]
    public void BreaksAtTheLastSpaceThatFits(string text, float width, string expected) =>
        Assert.Equal(expected, TextWrap.Wrap(text, width, 20f, Mono));

    [Fact]
    public void NoLineIsWiderThanTheWidthUnlessItIsOneWord()
    {
        const string text = "Ads help keep this game free. You can choose whether the adverts you see are personalised.";
        // The text has no markup, so a line's length is its shown length. A line may be too wide
        // only if it holds no space to break at.
        foreach (float width in new[] { 60f, 120f, 200f, 333f })
            foreach (var line in TextWrap.Wrap(text, width, 20f, Mono).Split('\n'))
                Assert.True(line.Length * 10f <= width || !line.Contains(' '), $"'{line}' at {width}");
    }

    [Fact]
    public void ALabelWrapsOnlyWhenAskedAndKeepsItsOwnText()
    {
        var label = new TextLabel { text = "one two three four" };
        // With both options off the label returns its own string, not a copy.
        Assert.Same(label.text, label.ShownText(70f, 20f, Mono));
        label.wordWrap = true;
        var shown = label.ShownText(70f, 20f, Mono);
        Assert.Equal("one two\nthree\nfour", shown);
        Assert.Same(shown, label.ShownText(70f, 20f, Mono)); // kept until something changes
        Assert.Equal("one two three four", label.text);
    }

    /// <summary>
    /// The ellipsis counts as one character, so 100 leaves room for nine letters before it. It is
    /// returned even where it does not fit itself, as with 'abc' at 5.
    /// </summary>
    [Theory]
    [InlineData("fits", 40f, "fits")]
    [InlineData("The classic, with every shell", 100f, "The class\u2026")]
    [InlineData("two words", 50f, "two\u2026")]             // the space before the cut goes
    [InlineData("abc", 5f, "\u2026")]                       // not even one letter fits
    [InlineData("<b>bold</b> and long", 30f, "<b>bold</b> and long")]   // markup is never cut
    public void ShortensToTheWidthWithAnEllipsis(string text, float width, string expected) =>
        Assert.Equal(expected, TextWrap.Shorten(text, width, 20f, Mono));

    [Fact]
    public void ALabelShortensOnlyWhenAskedAndFollowsItsWidth()
    {
        var label = new TextLabel { text = "The classic, with every shell" };
        Assert.Same(label.text, label.ShownText(100f, 20f, Mono));
        label.ellipsis = true;
        Assert.Equal("The class\u2026", label.ShownText(100f, 20f, Mono));
        // The text is 29 characters, 290 wide, so 400 needs no cut.
        Assert.Same(label.text, label.ShownText(400f, 20f, Mono));   // a wider window shows it whole again
        label.wordWrap = true;                                       // wrapping wins over shortening
        Assert.Equal("The classic, with\nevery shell", label.ShownText(200f, 20f, Mono));
    }
}
