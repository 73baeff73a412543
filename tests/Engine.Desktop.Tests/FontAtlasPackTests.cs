/*
 * Tests the packing of glyph rectangles into a font sheet, using sizes alone, with no font or
 * window. One test checks on varied sets of sizes that the sheet's sides are powers of two and
 * that glyphs keep their padding; the other limits how much of the sheet may be wasted.
 */
using Skyramp.Engine.Desktop.UI;

namespace Skyramp.Engine.Desktop.Tests;

public sealed class FontAtlasPackTests
{
    /// <summary>
    /// The sizes come from index arithmetic, so they vary but are the same in every run. Zero-sized
    /// glyphs still need a valid place.
    /// </summary>
    public static TheoryData<string, (int w, int h)[]> Sheets => new()
    {
        { "title letters at 133 px", Enumerable.Range(0, 95).Select(i => (40 + i * 7 % 60, 20 + i * 13 % 110)).ToArray() },
        { "one glyph", [(90, 120)] },
        { "empty glyphs among others", [(0, 0), (12, 30), (0, 0), (7, 7), (30, 2)] },
        { "one glyph wider than the rest together", [(900, 40), (10, 10), (10, 10), (10, 10)] },
        { "many small ones", Enumerable.Range(0, 207).Select(i => (5 + i % 17, 9 + i % 23)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Every_glyph_lies_on_the_sheet_with_its_padding_clear_of_every_other(string _, (int w, int h)[] sizes)
    {
        const int pad = FontAtlas.Padding;
        var (width, height, places) = FontAtlas.Pack(sizes, pad);
        Assert.True(IsPowerOfTwo(width) && IsPowerOfTwo(height), $"sheet {width}x{height}");
        for (int i = 0; i < sizes.Length; i++)
        {
            var (x, y) = places[i];
            Assert.True(x >= pad && y >= pad && x + sizes[i].w + pad <= width && y + sizes[i].h + pad <= height,
                $"glyph {i} at ({x},{y}) size {sizes[i]} leaves the {width}x{height} sheet or its padding");
            // Comparing only with earlier glyphs covers each pair once.
            for (int j = 0; j < i; j++)
            {
                var (ox, oy) = places[j];
                // Both glyphs carry padding, so a gap of twice the padding on any one side is
                // enough. With a padding of 2, a glyph at x = 10 and 12 wide lets its right
                // neighbour start at 26.
                bool apart = x + sizes[i].w + pad <= ox - pad || ox + sizes[j].w + pad <= x - pad
                          || y + sizes[i].h + pad <= oy - pad || oy + sizes[j].h + pad <= y - pad;
                Assert.True(apart, $"glyphs {j} and {i} overlap with their padding: ({ox},{oy}) {sizes[j]} and ({x},{y}) {sizes[i]}");
            }
        }
    }

    [Fact]
    public void A_sheet_takes_little_more_than_twice_its_glyphs_area()
    {
        // 95 glyphs about as large as a 133 px title's: the library's own loader put them on 2048x1024.
        var sizes = Enumerable.Range(0, 95).Select(i => (60 + i % 40, 70 + i % 30)).ToArray();
        var (width, height, _) = FontAtlas.Pack(sizes, FontAtlas.Padding);
        // Padding counts as glyph area here, and the long cast keeps the products out of int
        // arithmetic.
        long glyphs = sizes.Sum(s => (long)(s.Item1 + 2 * FontAtlas.Padding) * (s.Item2 + 2 * FontAtlas.Padding));
        Assert.True((long)width * height <= 2.2 * glyphs, $"{width}x{height} for {glyphs} texels of glyphs");
    }

    /// <summary>
    /// A power of two has a single bit set, so clearing the lowest leaves zero: 1024 &amp; 1023 is
    /// 0, but 768 &amp; 767 is 512. Zero would pass that test, hence n &gt; 0.
    /// </summary>
    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
