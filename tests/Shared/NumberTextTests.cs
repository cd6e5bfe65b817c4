using Game;

namespace Tests.Shared;

/// <summary>The HUD's number texts: the words a player reads, and no new text while a value goes up and down again.</summary>
public class NumberTextTests
{
    [Theory]
    [InlineData("", 0, 150, "0/150")]
    [InlineData("", 150, 150, "150/150")]
    [InlineData("HP ", 37, 150, "HP 37/150")]
    [InlineData("", 151, 150, "151/150")]      // over the whole (a bonus not yet counted)
    [InlineData("", -3, 150, "-3/150")]
    [InlineData("", 12, 0, "12/0")]
    [InlineData("", 999_999, 1_000_000, "999999/1000000")] // a whole too large for a table
    [InlineData("", 5, -1, "5/-1")]
    public void A_ratio_reads_as_the_value_over_its_whole(string prefix, int a, int b, string expected)
        => Assert.Equal(expected, new NumberText(prefix).Ratio(a, b));

    [Fact]
    public void Health_going_down_and_back_up_shows_the_same_texts_again()
    {
        var text = new NumberText();
        var first = new Dictionary<int, string>();
        for (int hp = 150; hp >= 0; hp -= 7) first[hp] = text.Ratio(hp, 150);
        for (int hp = 0; hp <= 150; hp++)
        {
            var shown = text.Ratio(hp, 150);
            Assert.Equal($"{hp}/150", shown);
            if (first.TryGetValue(hp, out var earlier)) Assert.Same(earlier, shown);
        }
        Assert.Equal("10/200", text.Ratio(10, 200)); // a new whole (a level gained) reads right at once
    }
}
