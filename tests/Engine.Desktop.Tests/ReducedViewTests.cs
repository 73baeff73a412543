using System.Numerics;
using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Engine.Desktop.Rendering.Quality;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>At low quality the views are drawn smaller and stretched over the window. The stretch must show the
/// same colours as a full-size view: a see-through surface leaves the view's alpha under one, and a stretch that
/// blends over the cleared window darkens exactly those pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReducedViewTests
{
    private const int Width = 320, Height = 180;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_see_through_surface_has_the_same_colour_in_the_reduced_view_as_at_full_size(bool antialiasing)
    {
        var full = Render(QualityProfile.For(QualityLevel.Medium) with { Antialiasing = antialiasing });
        var reduced = Render(QualityProfile.For(QualityLevel.Low) with { Antialiasing = antialiasing });
        Assert.True(QualityProfile.For(QualityLevel.Low).ResolutionScale < 0.999f, "low quality no longer reduces the views");

        var (fr, fg, fb) = full.At(Width / 2, Height / 2);
        var (rr, rg, rb) = reduced.At(Width / 2, Height / 2);
        // the glass over the grey wall, and the wall beside it
        Assert.True(fr > 150 && fb < 150, $"the orange glass is not in the middle of the full-size view ({fr},{fg},{fb})");
        Assert.True(Math.Abs(fr - rr) <= 4 && Math.Abs(fg - rg) <= 4 && Math.Abs(fb - rb) <= 4,
            $"the glass is ({rr},{rg},{rb}) in the reduced view against ({fr},{fg},{fb}) at full size");
        var (wr, _, _) = full.At(8, 8);
        var (xr, _, _) = reduced.At(8, 8);
        Assert.True(Math.Abs(wr - xr) <= 4, $"the wall is {xr} in the reduced view against {wr} at full size");
    }

    private static PngImage Render(QualityProfile quality)
    {
        using var engine = WindowShot.NewEngine();
        return WindowShot.Take(engine, () =>
        {
            ((RaylibRenderer)engine.Renderer).Quality = quality;
            var eye = engine.CreateObject("Eye");
            eye.Tag = Camera.MainCameraTag;
            eye.AddComponent(new Camera { Clear = CameraClear.SolidColor, BackgroundColor = new Color(0.55f, 0.55f, 0.55f) });
            var glass = engine.CreateObject("Glass");
            glass.AddComponent(new MeshRenderer
            {
                Mesh = Primitives.Box,
                Material = new Material(new Color(1f, 0.55f, 0.1f).WithAlpha(0.45f)) { Unlit = true, Transparent = true },
            });
            glass.Transform.Position = new Vector3(0, 0, 4f);
            glass.Transform.LocalScale = new Vector3(1.5f, 1.5f, 0.1f);
        }, seconds: 0.3, width: Width, height: Height, quality: QualityChoice.Low); // a fixed level: auto would step it
    }
}
