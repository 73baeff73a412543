using System.Numerics;
using Skyramp.Engine.UI;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>Big fonts are made with only the ASCII glyphs when a text needs no others; a big text that does
/// need others must still get them.</summary>
[Collection(WindowCollection.Name)]
public sealed class FontGlyphTests
{
    private const int Width = 1280, Height = 720;
    private const float K = Height / Canvas.ReferenceHeight;

    [Fact]
    public void A_big_accented_letter_after_big_plain_text_draws_its_own_glyph_not_the_fallback()
    {
        using var engine = WindowShot.NewEngine();
        var image = WindowShot.Take(engine, () =>
        {
            var root = WindowShot.UiOver(engine, Color.Black);
            // the plain one first, so the big font is first made for ASCII alone
            string[] texts = ["E", "\u00C9", "?"];
            for (int i = 0; i < texts.Length; i++)
            {
                var o = new SceneObject(engine, "Label" + i, root.Transform);
                o.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(200 + i * 400, 300), new Vector2(300, 400), Vector2.Zero);
                o.AddComponent(new Text { Content = texts[i], FontSize = 200, Color = Color.White, Shadow = false });
            }
        }, width: Width, height: Height);
        int[] bright = new int[3];
        for (int i = 0; i < 3; i++)
            for (int y = 300; y < 700; y += 2)
                for (int x = 200 + i * 400; x < 500 + i * 400; x += 2)
                {
                    var c = image.At((int)(x * K), Height - 1 - (int)(y * K));
                    if (c.r > 160) bright[i]++;
                }
        Assert.True(bright[0] > 100, $"the plain letter shows ({bright[0]} bright samples)");
        // The accent adds to the letter it sits on; the fallback glyph would look like the question mark.
        Assert.True(bright[1] > bright[0] + 20, $"the accented letter has its accent: {bright[1]} against {bright[0]} for the plain one");
        Assert.NotEqual(bright[2], bright[1]);
    }
}
