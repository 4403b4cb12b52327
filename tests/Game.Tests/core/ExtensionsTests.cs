namespace Fipple.Tests.Game.Core;

public class ExtensionsTests
{
    [Theory]
    [InlineData("0", 0)]
    [InlineData("7", 7)]
    [InlineData("+2", 2)]
    [InlineData("-3", -3)]
    [InlineData(" 12\t", 12)]
    [InlineData("007", 7)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    public void Valid_integer_texts_are_read(string text, int expected) =>
        Assert.Equal(new[] { expected }, new[] { text }.ToIntArray());

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("h")]
    [InlineData("1H")]
    [InlineData("1h")]
    [InlineData("1.0")]
    [InlineData("0x1")]
    [InlineData("1,000")]
    [InlineData("+")]
    [InlineData("+-1")]
    [InlineData("1-")]
    [InlineData("1 2")]
    [InlineData("1\0")]
    [InlineData("\u00A01")]
    [InlineData("١")]
    public void Texts_that_break_the_integer_rule_raise_a_format_error(string text) =>
        Assert.Throws<FormatException>(() => new[] { text }.ToIntArray());

    [Theory]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("99999999999999999999")]
    public void Integers_outside_32_bits_raise_an_overflow_error(string text) =>
        Assert.Throws<OverflowException>(() => new[] { text }.ToIntArray());

    [Fact]
    public void A_list_keeps_its_length_and_order_and_an_absent_text_gives_zero()
    {
        Assert.Equal(new[] { 4, 0, 3 }, new List<string?> { "4", null, "3" }.ToIntArray());
        Assert.Empty(new List<string>().ToIntArray());
    }

    [Theory]
    [InlineData("MainScene", Scenes.MainScene)]
    [InlineData("mainscene", Scenes.MainScene)]
    [InlineData("INITSCENE", Scenes.InitScene)]
    public void Enum_names_are_read_without_regard_to_letter_case(string text, Scenes expected) =>
        Assert.Equal(expected, Extensions.ToEnum<Scenes>(text));

    [Theory]
    [InlineData("Lobby")]
    [InlineData("1")]
    [InlineData("MainScene, InitScene")]
    [InlineData(" MainScene")]
    [InlineData("")]
    public void A_text_that_names_no_value_raises_an_error(string text) =>
        Assert.Throws<ArgumentException>(() => Extensions.ToEnum<Scenes>(text));
}
