/*
 * Checks how RichText.Parse cuts marked-up text into runs, and how a TextLabel hands those runs
 * out. The table test goes through Describe, which flattens a run list into one comparable string
 * but drops colour and weight, so a separate test reads those from the runs themselves. The tests
 * share no state and need no host.
 */
using System.Numerics;
using System.Text;

namespace GunSim.Tests.UI;

public sealed class RichTextTests
{
    // Runs written as text: plain runs as they read, sprites as [N].
    private static string Describe(string text, int spriteCount = 10)
    {
        var runs = new List<RichRun>();
        RichText.Parse(text, runs, spriteCount);
        var sb = new StringBuilder();
        // Two quoted pieces side by side are two text runs. A style change splits text, and so
        // does a sprite that is left out: with sprite 12 dropped between a and b the result is
        // 'a''b', not 'ab'.
        foreach (var r in runs)
            sb.Append(r.Kind == RichRunKind.Sprite ? $"[{r.Sprite}]" : $"'{r.Slice(text)}'");
        return sb.ToString();
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("Ammo", "'Ammo'")]
    [InlineData("<sprite=4><sprite=0><sprite=7>", "[4][0][7]")]
    [InlineData("<sprite=0>", "[0]")]
    [InlineData("x <sprite=3> left", "'x '[3]' left'")]
    [InlineData("<sprite index=2>", "[2]")]
    [InlineData("<sprite=\"5\">", "[5]")]
    // Sprites outside the sheet are left out; the text around them stays.
    [InlineData("<sprite=10>", "")]
    [InlineData("a<sprite=12>b", "'a''b'")]
    [InlineData("<sprite=99999999999>", "")]
    // Malformed or unknown tags are shown as text.
    [InlineData("<sprite=>", "'<sprite=>'")]
    [InlineData("<sprite=x>", "'<sprite=x>'")]
    [InlineData("<sprite=-1>", "'<sprite=-1>'")]
    [InlineData("<sprite=3", "'<sprite=3'")]
    [InlineData("a < b > c", "'a < b > c'")]
    [InlineData("<<sprite=1>>", "'<'[1]'>'")]
    [InlineData("<i>it</i>", "'<i>it</i>'")]
    [InlineData("<color=red>x", "'<color=red>x'")]
    // Colour and weight tags vanish into the runs' styles.
    [InlineData("<color=#ff0000>red</color> plain", "'red'' plain'")]
    [InlineData("<b>Bold</b>", "'Bold'")]
    public void ParsesSpritesAroundTextAndTreatsBadTagsAsText(string text, string expected)
    {
        Assert.Equal(expected, Describe(text));
    }

    [Fact]
    public void WithoutASheetEverySpriteIsLeftOut()
    {
        Assert.Equal("'x'", Describe("<sprite=1>x<sprite=2>", spriteCount: 0));
    }

    [Fact]
    public void RunsCarryColourAndWeight()
    {
        var runs = new List<RichRun>();
        // Both tags close back to back before C, and no empty run may appear there, so the count
        // is exactly three.
        RichText.Parse("<b>A<color=#00ff0080>B</color></b>C", runs);
        Assert.Equal(3, runs.Count);
        Assert.True(runs[0].Bold && !runs[0].HasColor);
        Assert.True(runs[1].Bold && runs[1].HasColor);
        // Eight hex digits put alpha last: 80 is 128 of 255.
        Assert.Equal(new Vector4(0f, 1f, 0f, 128f / 255f), runs[1].Color);
        Assert.False(runs[2].Bold || runs[2].HasColor);
    }

    [Fact]
    public void ALabelsRunsFollowItsTextAndItsSheet()
    {
        var label = new TextLabel { text = "<sprite=1><sprite=2>" };
        var first = label.Runs(10);
        Assert.Equal(2, first.Count);
        // Runs depend on the text and on the sprite count. A sheet of 1 holds only sprite 0, so
        // the same text then yields nothing.
        label.Text = "<sprite=1>";
        Assert.Single(label.Runs(10));
        // A sheet with fewer sprites drops the unknown ones.
        Assert.Empty(label.Runs(1));
    }
}
