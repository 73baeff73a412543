/*
 * Checks where TextLayout breaks a text into lines and how wide it says they are, with a made-up
 * width of ten for each character so that the expected results can be counted by hand.
 */
using Skyramp.Engine.Desktop.UI;

namespace Skyramp.Engine.Desktop.Tests;

public sealed class TextLayoutTests
{
    private static readonly Func<char, float> TenEach = _ => 10f;

    private static List<string> Lines(string text, float wrap)
    {
        var layout = new TextLayout();
        layout.Build(text, TenEach, wrap);
        return layout.Lines.Select(l => text[l.Start..l.End]).ToList();
    }

    /// <summary>
    /// A word wider than the wrap width stays whole. In "one two three four" at 95, "one two" takes
    /// 70 and adding " three" would make it 130.
    /// </summary>
    [Theory]
    [InlineData("LEVEL COMPLETED", 1000f, new[] { "LEVEL COMPLETED" })]
    [InlineData("LEVEL COMPLETED", 100f, new[] { "LEVEL", "COMPLETED" })]
    [InlineData("one two three four", 95f, new[] { "one two", "three", "four" })]
    [InlineData("first\nsecond line", 1000f, new[] { "first", "second line" })]
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("unbreakableword here", 50f, new[] { "unbreakableword", "here" })]
    public void Breaks_at_line_feeds_and_at_spaces_past_the_wrap_width(string text, float wrap, string[] expected) =>
        Assert.Equal(expected, Lines(text, wrap));

    [Fact]
    public void Measures_each_line_and_the_widest()
    {
        var layout = new TextLayout();
        layout.Build("ab cd\nefghij", TenEach, 1000f);
        Assert.Equal(new[] { 50f, 60f }, layout.Lines.Select(l => l.Width));
        Assert.Equal(60f, layout.Widest);
        // Building again on the same instance must replace the earlier lines; the space at the
        // break counts in neither width.
        layout.Build("abc def", TenEach, 45f);
        Assert.Equal(new[] { 30f, 30f }, layout.Lines.Select(l => l.Width));
    }
}
