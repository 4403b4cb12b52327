namespace Fipple.Tests.Game.Core;

/// <summary>The hole list grammar end to end: split at every space, strip one trailing "h" into the half
/// list, read both lists with <see cref="Extensions.ToIntArray"/>.</summary>
public class HoleListTests
{
    private static (int[] Half, int[] Full) Parse(string holes)
    {
        var half = new List<string>();
        var full = new List<string>();
        if (holes.Length > 0)
            foreach (var token in holes.Split(' '))
                if (token.EndsWith('h')) half.Add(token[..^1]); else full.Add(token);
        return (half.ToIntArray(), full.ToIntArray());
    }

    [Theory]
    [InlineData("", new int[0], new int[0])]
    [InlineData("0 1 2", new int[0], new[] { 0, 1, 2 })]
    [InlineData("0 1h 2", new[] { 1 }, new[] { 0, 2 })]
    [InlineData("4h 3h", new[] { 4, 3 }, new int[0])]
    [InlineData("+2", new int[0], new[] { 2 })]
    public void Well_formed_lists_split_into_half_and_full_holes_in_order(string holes, int[] half, int[] full)
    {
        var parsed = Parse(holes);
        Assert.Equal(half, parsed.Half);
        Assert.Equal(full, parsed.Full);
    }

    [Theory]
    [InlineData("0  1")]
    [InlineData(" 0")]
    [InlineData("0 ")]
    [InlineData("h")]
    [InlineData("1H")]
    [InlineData("1hh")]
    public void Malformed_lists_raise_an_error(string holes) =>
        Assert.Throws<FormatException>(() => Parse(holes));
}
