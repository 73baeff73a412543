using System.Numerics;
using Skyramp.Engine.Desktop.Rendering;

namespace Skyramp.Engine.Desktop.Tests;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(256, 256, 9, 349524)]
    [InlineData(8, 2, 4, 92)] // 8x2, 4x1, 2x1, 1x1
    [InlineData(1, 1, 1, 4)]
    public void Levels_go_down_to_one_texel_and_the_chain_holds_them_all(int w, int h, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        Assert.Equal(bytes, MipChain.Size(w, h));
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_texels_above_it_channel_by_channel()
    {
        // 4x2: the left half red and blue texels in a checker, the right half one grey with an odd sum.
        var pixels = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
            {
                int i = (y * 4 + x) * 4;
                byte[] c = x < 2 ? ((x + y) % 2 == 0 ? [255, 0, 0, 255] : [0, 0, 255, 255]) : [(byte)(x == 2 ? 10 : 11), 100, 200, (byte)(y == 0 ? 0 : 255)];
                c.CopyTo(pixels, i);
            }
        var chain = new byte[MipChain.Size(4, 2)];
        MipChain.Build(pixels, 4, 2, chain);

        Assert.Equal(pixels, chain[..32]);
        // Level 1 (2x1): the checker averages to purple; the grey's 10+11+10+11 rounds up, its alpha 0+0+255+255 too.
        Assert.Equal(new byte[] { 128, 0, 128, 255, 11, 100, 200, 128 }, chain[32..40]);
        // Level 2 (1x1): the two texels of level 1, each taken twice.
        Assert.Equal(new byte[] { 70, 50, 164, 192 }, chain[40..44]);
    }

    [Fact]
    public void A_chain_too_small_for_its_levels_is_refused()
    {
        var pixels = new byte[16 * 16 * 4];
        Assert.Throws<ArgumentException>(() => MipChain.Build(pixels, 16, 16, new byte[16 * 16 * 4]));
        Assert.Throws<ArgumentException>(() => MipChain.Build(pixels.AsSpan(4), 16, 16, new byte[MipChain.Size(16, 16)]));
    }
}

/// <summary>Textures seen far smaller than they are sample their made levels, in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class MipmapWindowTests
{
    [Fact]
    public void A_fine_checker_far_away_shows_its_mean_colour_not_its_texels_or_black()
    {
        using var engine = WindowShot.NewEngine();
        Camera? cam = null;
        var image = WindowShot.Take(engine, () =>
        {
            cam = WindowShot.BlackEye(engine);
            var checker = new Texture(64, 64) { Name = "checker" };
            checker.Fill((x, y) => (x + y) % 2 == 0 ? new Color(1, 0, 0) : new Color(0, 0, 1));
            // 16 repeats of 64 texels over a sheet a few dozen pixels wide: each pixel covers many texels.
            var sheet = new Material(Color.White, checker) { Unlit = true, DoubleSided = true, TextureScale = new Vector2(16, 16) };
            var o = engine.CreateObject("Sheet");
            o.AddComponent(new MeshRenderer { Mesh = Primitives.Quad, Material = sheet });
            o.Transform.Position = new Vector3(0, 0, 8f);
            o.Transform.LocalScale = new Vector3(1.5f);
        });
        var centre = cam!.WorldToScreenPoint(new Vector3(0, 0, 8f));
        int cx = (int)centre.X, cy = image.Height - 1 - (int)centre.Y;
        for (int dy = -6; dy <= 6; dy += 3)
            for (int dx = -6; dx <= 6; dx += 3)
            {
                var c = image.At(cx + dx, cy + dy);
                Assert.True(c.r is > 100 and < 156 && c.b is > 100 and < 156 && c.g < 30,
                    $"pixel ({dx}, {dy}) from the sheet's centre is {c}, not the checker's mean purple");
            }
    }
}
