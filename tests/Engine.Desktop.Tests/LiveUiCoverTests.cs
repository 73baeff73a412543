using Skyramp.Engine.Desktop.UI;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>The tiles a HUD under a kept dialog draws in: every pixel of its shapes' boxes (and the pixel of
/// fade past their edges) lies in a rectangle, the rectangles hold only tiles some box touches, no pixel is in
/// two of them, and tiles in line are joined.</summary>
public sealed class LiveUiCoverTests
{
    private const int T = LiveUiCover.Tile;

    // Boxes as the UI lays them out: screen pixels, y down.
    public static TheoryData<string, int, int, (float X0, float Y0, float X1, float Y1)[], int> Layouts => new()
    {
        { "nothing", 640, 360, [], 0 },
        { "a label at the top left", 640, 360, [(13.4f, 5.2f, 240.7f, 38.9f)], 1 },
        // Two buttons in the same rows, apart: two rectangles; a column of badges: one.
        { "pedals in both bottom corners", 640, 360, [(10, 290, 90, 350), (550, 290, 630, 350)], 2 },
        { "a column of badges", 640, 360, [(600, 20, 630, 40), (600, 44, 630, 70), (600, 74, 630, 100)], 1 },
        // Partly and wholly off the screen, on a screen that is not whole tiles; empty and broken boxes.
        { "off the edges", 650, 365, [(-40, -40, 8, 8), (640, 350, 700, 400), (900, 10, 950, 20)], 2 },
        { "empty and not a number", 640, 360, [(50, 50, 50, 80), (float.NaN, 0, 10, 10), (30, 40, 20, 60)], 0 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_pixel_of_every_box_is_covered_once_by_touched_tiles_alone(string name, int width, int height,
        (float X0, float Y0, float X1, float Y1)[] boxes, int rectangles)
    {
        var cover = new LiveUiCover();
        cover.Map(new[] { (0f, 0f, (float)width, (float)height) }, width, height); // a look before: forgotten
        cover.Map(boxes, width, height);

        var hits = new int[width * height];
        foreach (var r in cover.Rects)
        {
            Assert.True(r.X0 >= 0 && r.Y0 >= 0 && r.X1 <= width && r.Y1 <= height && r.X0 < r.X1 && r.Y0 < r.Y1, $"{name}: {r} lies outside the screen");
            for (int y = r.Y0; y < r.Y1; y++)
                for (int x = r.X0; x < r.X1; x++)
                    hits[y * width + x]++;
        }
        Assert.All(hits, h => Assert.True(h <= 1, $"{name}: a pixel is in {h} rectangles"));
        Assert.Equal(hits.LongCount(h => h > 0), cover.Pixels);
        Assert.Equal(rectangles, cover.Rects.Count);

        // Rows counted from the bottom, as the window is stored; a pixel past each edge fades a shape out.
        bool Touched(int x, int y) => boxes.Any(b => b.X1 > b.X0 && b.Y1 > b.Y0
            && x >= MathF.Floor(b.X0) - 1 && x < MathF.Ceiling(b.X1) + 1 && height - 1 - y >= MathF.Floor(b.Y0) - 1 && height - 1 - y < MathF.Ceiling(b.Y1) + 1);
        for (int ty = 0; ty * T < height; ty++)
            for (int tx = 0; tx * T < width; tx++)
            {
                bool touched = false;
                for (int y = ty * T; y < Math.Min(height, ty * T + T) && !touched; y++)
                    for (int x = tx * T; x < Math.Min(width, tx * T + T) && !touched; x++)
                        touched = Touched(x, y);
                for (int y = ty * T; y < Math.Min(height, ty * T + T); y++)
                    for (int x = tx * T; x < Math.Min(width, tx * T + T); x++)
                        Assert.True(touched == (hits[y * width + x] == 1), $"{name}: tile ({tx}, {ty}) is {(touched ? "touched but left out" : "taken but untouched")}");
            }
    }
}
