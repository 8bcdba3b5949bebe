/*
 * Tests TextWrap.Lines with a simple width function, so that limits can be counted in characters.
 */
using System.Text;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Tests.Ui;

public sealed class TextWrapTests
{
    // Every character is one unit wide, wide (CJK) ones two.
    private static float Advance(Rune rune) => rune.Value >= 0x2E80 ? 2 : 1;

    /// <summary>
    /// In the fifth case four wide characters would fill 8 units, but the full stop may not start a
    /// line, so the character before it moves down too.
    /// </summary>
    [Theory]
    [InlineData("one\ntwo\r\nthree", null, new[] { "one", "two", "three" })]
    [InlineData("the game needs", 9f, new[] { "the game", "needs" })]
    [InlineData("abcdefghij", 4f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("通信エラー", 6f, new[] { "通信エ", "ラー" })]
    [InlineData("ゲームを。終了", 8f, new[] { "ゲーム", "を。終了" })]
    [InlineData("", 5f, new[] { "" })]
    [InlineData("a\n\nb", 5f, new[] { "a", "", "b" })]
    public void Lines_break_at_line_feeds_and_at_the_width(string text, float? width, string[] expected)
    {
        Assert.Equal(expected, TextWrap.Lines(text, width, Advance));
    }
}
