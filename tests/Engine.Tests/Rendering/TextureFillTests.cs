using Skyramp.Engine;

namespace Skyramp.Engine.Tests.Rendering;

public class TextureFillTests
{
    [Fact]
    public void A_fill_is_painted_once_when_the_pixels_are_first_looked_at()
    {
        var t = new Texture(4, 2);
        int calls = 0;
        int versionBefore = t.Version;
        t.Fill((x, y) => { calls++; return y == 0 ? Color.White : Color.Black; });
        Assert.True(t.Version > versionBefore, "the renderer sees a change at once");
        Assert.True(t.IsPaintPending);
        Assert.Equal(0, calls);

        Assert.Equal(Color.White, t.GetPixel(3, 0));
        Assert.Equal(Color.Black, t.GetPixel(0, 1));
        _ = t.Pixels;
        Assert.Equal(8, calls);
        Assert.False(t.IsPaintPending);
    }

    [Fact]
    public void A_second_fill_builds_on_the_first_and_a_pixel_set_in_between_survives_until_painted_over()
    {
        var t = new Texture(2, 1);
        t.Fill((x, y) => Color.Black);
        t.SetPixel(1, 0, Color.White);   // paints the first fill, then changes one pixel
        // the second painter reads the texture as the first fill and the set pixel left it
        t.Fill((x, y) => t.GetPixel(x, y) == Color.White ? Color.Black : Color.White);
        Assert.Equal(Color.White, t.GetPixel(0, 0));
        Assert.Equal(Color.Black, t.GetPixel(1, 0));
    }
}
