using Skyramp.Engine.Desktop.UI;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>The map of where a kept UI picture is one colour or shades from row to row: every pixel is in exactly
/// one rectangle, a rectangle said to be one colour is that colour in every pixel, one said to shade is within a
/// level of its colours spread from its bottom edge to its top, and a flat picture needs few rectangles.</summary>
public sealed class KeptUiTilesTests
{
    private const uint Backdrop = 0xB30F0805u, Face = 0xD924150Eu, Glyph = 0xFFFFFFFFu;
    private const int T = KeptUiTiles.Tile;

    // Pictures of sizes that are and are not whole tiles: a backdrop, a window face on it, and a few odd
    // pixels (a glyph's edge) in places that test the tiles' borders.
    public static TheoryData<string, int, int, (int x, int y, uint c)[]> Pictures => new()
    {
        { "one colour", 3 * T, 2 * T, [] },
        { "one pixel off in a corner", 5 * T + 3, 2 * T + 7, [(5 * T + 2, 2 * T + 6, Glyph)] },
        { "a window with text", 10 * T + 5, 7 * T + 1, [(4 * T, 3 * T, Glyph), (4 * T + 1, 3 * T, 0u), (7 * T - 1, 3 * T - 1, Glyph)] },
        { "narrower than a tile", 5, 40, [(2, 17, Glyph)] },
        // A row one level off between rows of one colour: neither one colour nor an even shade.
        { "a row a level off", 2 * T, T, Enumerable.Range(0, T).Select(x => (x, 5, Backdrop + 1)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_pixel_is_in_one_rectangle_and_a_flat_one_is_its_colour(string name, int width, int height, (int x, int y, uint c)[] odd)
    {
        var pixels = Picture(width, height, odd);
        var tiles = new KeptUiTiles();
        tiles.Map(pixels, width, height);

        var hits = new int[width * height];
        long mixed = 0;
        foreach (var r in tiles.Rects)
        {
            Assert.True(r.X0 < r.X1 && r.Y0 < r.Y1 && r.X0 >= 0 && r.Y0 >= 0 && r.X1 <= width && r.Y1 <= height, $"{name}: {r} lies outside the picture");
            if (r.Mixed) mixed += (long)(r.X1 - r.X0) * (r.Y1 - r.Y0);
            for (int y = r.Y0; y < r.Y1; y++)
                for (int x = r.X0; x < r.X1; x++)
                {
                    hits[y * width + x]++;
                    if (r.Flat) Assert.True(pixels[y * width + x] == r.Colour, $"{name}: ({x}, {y}) is {pixels[y * width + x]:X8} in {r}");
                    else if (!r.Mixed) AssertShades(pixels[y * width + x], r, y, $"{name}: ({x}, {y})");
                }
        }
        Assert.All(hits, h => Assert.Equal(1, h));
        Assert.Equal(mixed, tiles.MixedPixels);

        // Only the tiles holding an odd pixel are read: each is at most one tile.
        var oddTiles = odd.Select(p => (p.x / T, p.y / T)).Distinct().Count();
        Assert.True(mixed <= oddTiles * T * T, $"{name}: {mixed} pixels read for {oddTiles} tiles with odd pixels");
        foreach (var (x, y, _) in odd)
            Assert.Contains(tiles.Rects, r => r.Mixed && x >= r.X0 && x < r.X1 && y >= r.Y0 && y < r.Y1);
    }

    [Fact]
    public void A_dialog_is_a_handful_of_rectangles_and_a_new_picture_replaces_the_old_map()
    {
        const int width = 640, height = 360;
        var tiles = new KeptUiTiles();
        // The window face lines up with tiles but for its right edge: rows above, inside and below it join.
        var pixels = Picture(width, height, []);
        for (int y = 4 * T; y < 18 * T; y++)
            for (int x = 8 * T; x < 30 * T + 5; x++)
                pixels[y * width + x] = Face;
        tiles.Map(pixels, width, height);
        Assert.True(tiles.Rects.Count <= 6, $"{tiles.Rects.Count} rectangles: {string.Join(", ", tiles.Rects)}");
        Assert.Equal(14L * T * T, tiles.MixedPixels); // the one column of tiles the face's edge cuts

        tiles.Map(Picture(width, height, []), width, height);
        var only = Assert.Single(tiles.Rects);
        Assert.Equal(new KeptUiTiles.Rect(0, 0, width, height, Backdrop, Backdrop, false), only);
    }

    [Fact]
    public void A_gradient_panel_is_one_shaded_rectangle_and_a_jumping_colour_or_a_slanted_edge_is_read()
    {
        const int width = 8 * T, height = 12 * T;
        var pixels = Picture(width, height, []);
        // Rows 0..6 tiles: a panel face shading from dark to light, stored in whole levels (a staircase).
        for (int y = 0; y < 7 * T; y++)
        {
            uint level = (uint)Math.Round(0x0E + (0x1E - 0x0E) * (y + 0.5) / (7 * T));
            for (int x = 0; x < width; x++) pixels[y * width + x] = 0xD9000000u | level << 16 | level << 8 | level;
        }
        // Rows 7..8 tiles: a colour that jumps by many levels from row to row cannot be spread.
        for (int y = 7 * T; y < 9 * T; y++)
            for (int x = 0; x < width; x++) pixels[y * width + x] = (uint)(y % 2 == 0 ? 0xFF101010 : 0xFF808080);
        // Rows 9..11 tiles: one colour with an edge that slants across the rows.
        for (int y = 9 * T; y < height; y++)
            for (int x = 0; x < y - 9 * T; x++) pixels[y * width + x] = Face;

        var tiles = new KeptUiTiles();
        tiles.Map(pixels, width, height);
        // The face's bands join into one rectangle spread from its bottom row to its top.
        var shaded = Assert.Single(tiles.Rects, r => !r.Mixed && !r.Flat);
        Assert.Equal(new KeptUiTiles.Rect(0, 0, width, 7 * T, pixels[0], pixels[(7 * T - 1) * width], false), shaded);
        for (int y = 0; y < 7 * T; y++) AssertShades(pixels[y * width], shaded, y, $"row {y}");
        Assert.All(tiles.Rects.Where(r => r.Y0 >= 7 * T && r.Y1 <= 9 * T), r => Assert.True(r.Mixed, $"{r}"));
        Assert.True(tiles.Rects.Where(r => r.Y0 >= 9 * T).All(r => r.Mixed || r.Flat), "a slanted edge was taken for shading");
    }

    [Theory]
    [InlineData(2, 1)] // the space between two words is read with them
    [InlineData(5, 2)] // a wider space stays one colour
    public void A_short_gap_between_read_tiles_is_read_with_them(int gapTiles, int readRects)
    {
        int width = (4 + gapTiles) * T, height = T;
        var pixels = Picture(width, height, [(T + 3, 5, Glyph), ((2 + gapTiles) * T + 3, 5, Glyph)]);
        var tiles = new KeptUiTiles();
        tiles.Map(pixels, width, height);
        Assert.Equal(readRects, tiles.Rects.Count(r => r.Mixed));
        Assert.Equal(readRects == 1 ? (gapTiles + 2) * T * T : 2 * T * T, tiles.MixedPixels);
    }

    [Fact]
    public void A_shade_that_bends_is_not_joined_past_the_bend()
    {
        const int width = 4 * T, height = 8 * T;
        var pixels = Picture(width, height, []);
        // Up one level every two rows for four bands, then down one level every two rows: each band shades
        // evenly, but a rectangle spread across the bend would be off by many levels at the bend.
        for (int y = 0; y < height; y++)
        {
            int level = y < 4 * T ? 40 + y / 2 : 40 + 2 * T - (y - 4 * T) / 2;
            for (int x = 0; x < width; x++) pixels[y * width + x] = 0xFF000000u | (uint)level;
        }
        var tiles = new KeptUiTiles();
        tiles.Map(pixels, width, height);
        Assert.DoesNotContain(tiles.Rects, r => r.Mixed);
        Assert.True(tiles.Rects.Count >= 2, $"one rectangle across the bend: {string.Join(", ", tiles.Rects)}");
        foreach (var r in tiles.Rects)
            for (int y = r.Y0; y < r.Y1; y++) AssertShades(pixels[y * width], r, y, $"row {y}");
    }

    [Fact]
    public void Bands_given_out_of_turn_or_too_few_are_refused()
    {
        var tiles = new KeptUiTiles();
        var band = new uint[64 * T];
        tiles.Begin(64, 3 * T);
        tiles.Band(band, 0);
        Assert.Throws<InvalidOperationException>(() => tiles.Band(band, 2 * T));
        tiles.Band(band, T);
        Assert.Throws<InvalidOperationException>(() => tiles.End());
        Assert.Throws<ArgumentException>(() => tiles.Band(band.AsSpan(0, 10), 2 * T));
    }

    private static void AssertShades(uint pixel, KeptUiTiles.Rect r, int y, string where)
    {
        float t = (y - r.Y0 + 0.5f) / (r.Y1 - r.Y0);
        for (int shift = 0; shift < 32; shift += 8)
        {
            float b = (r.Colour >> shift) & 0xFF, e = (r.Top >> shift) & 0xFF, c = (pixel >> shift) & 0xFF;
            Assert.True(MathF.Abs(b + (e - b) * t - c) <= 1f, $"{where} is {pixel:X8}, more than a level off {r}");
        }
    }

    private static uint[] Picture(int width, int height, (int x, int y, uint c)[] odd)
    {
        var pixels = new uint[width * height];
        Array.Fill(pixels, Backdrop);
        foreach (var (x, y, c) in odd) pixels[y * width + x] = c;
        return pixels;
    }
}
