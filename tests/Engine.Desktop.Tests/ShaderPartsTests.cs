using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Engine.Desktop.Rendering.Quality;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>The surface shader with one of its parts left out (how the bench measures what each part costs)
/// compiles, and leaves out that part and nothing else it should keep.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShaderPartsTests
{
    private const int Width = 320, Height = 180;

    [Fact]
    public void Each_part_can_be_left_out()
    {
        var full = Render(LitShaderParts.None, out _);
        Assert.True(ShadedFloor(full) > 150, $"the box casts no shadow with the whole shader ({ShadedFloor(full)} pixels)");

        foreach (var part in new[] { LitShaderParts.Shadows, LitShaderParts.SoftShadows, LitShaderParts.PointLights, LitShaderParts.Texture, LitShaderParts.Lighting })
        {
            var picture = Render(part, out bool valid);
            Assert.True(valid, $"the shader without {part} does not compile");
            int shaded = ShadedFloor(picture);
            if (part is LitShaderParts.Shadows or LitShaderParts.Lighting)
                Assert.True(shaded == 0, $"without {part} the floor still shows the box's shadow ({shaded} pixels)");
            else
                Assert.True(shaded > 150, $"without {part} the box's shadow went too ({shaded} pixels)");
        }

        // Without light the floor shows its own colour, the same near the camera as far off.
        var flat = Render(LitShaderParts.Lighting, out _);
        var (r, g, b) = flat.At(Width / 2, Height - 5);
        Assert.True(Math.Abs(r - 77) <= 2 && Math.Abs(g - 153) <= 2 && Math.Abs(b - 77) <= 2, $"the unlit floor is {r},{g},{b}");
    }

    // Floor pixels (green, not the orange box) in the lower half darker than the lit floor around them.
    private static int ShadedFloor(PngImage picture)
    {
        int shaded = 0;
        for (int y = Height / 2; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (r, g, _) = picture.At(x, y);
                if (r < g && g < 150) shaded++;
            }
        return shaded;
    }

    private static PngImage Render(LitShaderParts without, out bool valid)
    {
        using var engine = WindowShot.NewEngine();
        bool compiled = true;
        var picture = WindowShot.Take(engine, () =>
        {
            var renderer = (RaylibRenderer)engine.Renderer;
            renderer.Quality = QualityProfile.For(QualityLevel.High) with { Antialiasing = false };
            if (without != LitShaderParts.None)
            {
                using (var probe = new LitShader(new LitShaderForm(LitShader.MaxPointLights, SunShadows.Soft), without))
                    compiled = probe.IsValid;
                renderer.Scene.MeasuredWithout = without;
            }
            WindowShot.SlabOverFloor(engine);
        }, seconds: 0.3, width: Width, height: Height, quality: QualityChoice.High);
        valid = compiled;
        return picture;
    }
}
