using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Engine.Desktop.Rendering.Quality;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>Soft shadows blur only the shadow's edge: inside the shadow and in the open light the picture is
/// the same as with hard shadows, along the edge it is a ramp between the two.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoftShadowTests
{
    private const int Width = 480, Height = 270;

    [Fact]
    public void A_soft_shadow_differs_from_a_hard_one_only_along_its_edge()
    {
        var soft = Render(soft: true);
        var hard = Render(soft: false);

        // The hard shadow's edge: where a pixel and one two pixels on differ clearly.
        var edge = new bool[Width, Height];
        int shadowed = 0;
        for (int y = 2; y < Height - 2; y++)
            for (int x = 2; x < Width - 2; x++)
            {
                var (r, g, _) = hard.At(x, y);
                if (y > Height / 2 && r < g && g < 170) shadowed++; // the floor (green, not the orange box) in shade
                edge[x, y] = Math.Abs(g - hard.At(x + 2, y).g) > 20 || Math.Abs(g - hard.At(x, y + 2).g) > 20;
            }
        Assert.True(shadowed > 300, $"the box casts no shadow on the floor ({shadowed} shaded floor pixels)");

        int ramp = 0, away = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (Math.Abs(soft.At(x, y).g - hard.At(x, y).g) <= 3) continue;
                if (NearEdge(edge, x, y, 8)) ramp++;
                else away++;
            }
        Assert.True(ramp > 100, $"the soft shadow's edge is as hard as the hard one's ({ramp} pixels differ)");
        Assert.True(away == 0, $"{away} pixels away from the shadow's edge differ between soft and hard shadows");
    }

    private static bool NearEdge(bool[,] edge, int x, int y, int r)
    {
        for (int j = Math.Max(0, y - r); j <= Math.Min(Height - 1, y + r); j++)
            for (int i = Math.Max(0, x - r); i <= Math.Min(Width - 1, x + r); i++)
                if (edge[i, j]) return true;
        return false;
    }

    private static PngImage Render(bool soft)
    {
        using var engine = WindowShot.NewEngine();
        return WindowShot.Take(engine, () =>
        {
            ((RaylibRenderer)engine.Renderer).Quality = QualityProfile.For(QualityLevel.High) with { Antialiasing = false, SoftShadows = soft };
            WindowShot.SlabOverFloor(engine);
        }, seconds: 0.3, width: Width, height: Height, quality: QualityChoice.High); // a fixed level: auto would step it
    }
}
