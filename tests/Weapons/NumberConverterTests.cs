/*
 * Checks that counts turn into sprite markup digit by digit without their sign, and that repeated
 * counts give back the same string object.
 */
using GunSim.Menus;
using GunSim.Weapons;

namespace GunSim.Tests.Weapons;

public sealed class NumberConverterTests
{
    /// <summary>
    /// The last case is the one int whose positive value, 2147483648, does not fit in an int, so a
    /// plain negation would fail there.
    /// </summary>
    [Theory]
    [InlineData(407, "<sprite=4><sprite=0><sprite=7>")]
    [InlineData(-25, "<sprite=2><sprite=5>")]
    [InlineData(0, "<sprite=0>")]
    [InlineData(123456, "<sprite=1><sprite=2><sprite=3><sprite=4><sprite=5><sprite=6>")]
    [InlineData(int.MinValue, "<sprite=2><sprite=1><sprite=4><sprite=7><sprite=4><sprite=8><sprite=3><sprite=6><sprite=4><sprite=8>")]
    public void EachDigitBecomesAnInlineSprite(int number, string markup) =>
        Assert.Equal(markup, NumberConverter.ConvertNumberToString(number));

    [Fact]
    public void CountersReuseTheirTexts()
    {
        // Counters are rewritten every frame; the same count must not build a new text each time.
        Assert.Same(NumberConverter.ConvertNumberToString(17), NumberConverter.ConvertNumberToString(17));
        Assert.Same(AmmoCounter.Digits(-3), AmmoCounter.Digits(-3));
        // Unlike the sprite markup, this text keeps its minus sign.
        Assert.Equal("-3", AmmoCounter.Digits(-3));
    }
}
