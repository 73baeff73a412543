/*
 * Draws small UI scenes in a real window through WindowShot and judges the last frame by the
 * colour of chosen pixels. Element places rectangles in canvas units, and each test's local At
 * turns a canvas point into an image pixel, so the same numbers serve for layout and for sampling.
 * One test stacks overlapping elements and, through a probe component, changes a text at fixed
 * frames to count its layouts. The other compares a plain panel with a textured twin, which should
 * look the same although they are drawn differently.
 */
using System.Numerics;
using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Engine.UI;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>The UI goes out in shared batches: later elements must still cover earlier ones whatever their
/// textures, fill masks must clip only their own element, and texts are laid out again only on change.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiBatchTests
{
    private const int Width = 1280, Height = 720;
    private const float K = Height / Canvas.ReferenceHeight; // screen pixels per canvas pixel

    /// <summary>
    /// Notes the renderer's layout count for the label just before each change to it. Ten frames
    /// pass between a change and the next reading, so the change has been drawn by then; the run
    /// must last beyond frame 40 for the fourth reading.
    /// </summary>
    private sealed class LayoutProbe : Component
    {
        public Text? Label;
        public readonly List<int> Layouts = new();
        private int _frame;

        protected override void Update()
        {
            _frame++;
            var canvas = ((RaylibRenderer)Engine.Renderer).Canvas;
            if (_frame == 10) { Layouts.Add(canvas.LayoutsOf(Label!)); Label!.Content = "SECOND"; }
            // An equal string in a new instance: a comparison by reference would take it for a
            // change and lay the text out again.
            if (_frame == 20) { Layouts.Add(canvas.LayoutsOf(Label!)); Label!.Content = new string("SECOND".ToCharArray()); }
            if (_frame == 30) { Layouts.Add(canvas.LayoutsOf(Label!)); Label!.RectTransform!.SizeDelta = new Vector2(500, 120); }
            if (_frame == 40) Layouts.Add(canvas.LayoutsOf(Label!));
        }
    }

    /// <summary>
    /// With both outer vectors zero, the position is the rectangle's lower-left corner, measured
    /// from that of the parent.
    /// </summary>
    private static SceneObject Element(EngineContext engine, Transform parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(engine, name, parent);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, position, size, Vector2.Zero);
        return o;
    }

    [Fact]
    public void Later_elements_cover_earlier_ones_and_fill_masks_clip_only_their_own_element()
    {
        using var engine = WindowShot.NewEngine();
        var probe = new LayoutProbe();
        var image = WindowShot.Take(engine, () =>
        {
            var root = WindowShot.UiOver(engine, Color.Black);
            var t = root.Transform;
            var white = new Texture(4, 4) { Name = "white" };
            for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) white.SetPixel(x, y, Color.White);

            Element(engine, t, "Red", new Vector2(100, 100), new Vector2(400, 300)).AddComponent(new Image { Color = new Color(1, 0, 0) });
            Element(engine, t, "Blue", new Vector2(300, 200), new Vector2(400, 300)).AddComponent(new Image { Color = new Color(0, 0, 1), Texture = white });
            Element(engine, t, "Green", new Vector2(500, 300), new Vector2(300, 300)).AddComponent(new Image { Color = new Color(0, 1, 0), CornerRadius = 20 });
            var label = Element(engine, t, "Label", new Vector2(520, 320), new Vector2(260, 100));
            probe.Label = (Text)label.AddComponent(new Text { Content = "FIRST", FontSize = 60, Color = Color.White, Shadow = false });
            // Spans 1000 to 1400 and is filled up to 1200, so 1050 is painted and 1250 is not.
            // Cover begins at 1300, clear of both samples, and its own sample at 1450 lies outside
            // the bar, where a clip left over from the bar would cut it away.
            Element(engine, t, "Bar", new Vector2(1000, 100), new Vector2(400, 100))
                .AddComponent(new Image { Color = new Color(1, 1, 0), FillMethod = FillMethod.Horizontal, FillAmount = 0.5f });
            Element(engine, t, "Cover", new Vector2(1300, 100), new Vector2(300, 100)).AddComponent(new Image { Color = new Color(1, 0, 1) });
            engine.CreateObject("probe").AddComponent(probe);
        }, seconds: 1.0, width: Width, height: Height);
        (byte r, byte g, byte b) At(float cx, float cy) => image.At((int)(cx * K), Height - 1 - (int)(cy * K));

        var red = At(150, 150);
        Assert.True(red.r > 200 && red.g < 40 && red.b < 40, $"red alone: {red}");
        // (350, 250) lies in both the red and the blue rectangle, so blue here proves the drawing
        // order; (650, 350) does the same for blue and green.
        var blue = At(350, 250);
        Assert.True(blue.b > 200 && blue.r < 40, $"the textured blue image drawn after the red one covers it: {blue}");
        var green = At(650, 350);
        Assert.True(green.g > 200 && green.b < 40 && green.r < 40, $"green drawn after the textured image covers it: {green}");
        var filled = At(1050, 150);
        Assert.True(filled.r > 200 && filled.g > 200 && filled.b < 40, $"the filled half of the bar: {filled}");
        var empty = At(1250, 150);
        Assert.True(empty.r < 30 && empty.g < 30 && empty.b < 30, $"the empty half of the bar shows the background: {empty}");
        var cover = At(1450, 150);
        Assert.True(cover.r > 200 && cover.b > 200 && cover.g < 40, $"the element after a masked one is not masked: {cover}");
        // Reads every second canvas unit of an area 220 by 60, which makes 3300 samples. More than
        // 20 white ones are enough, so the exact shapes of the letters do not matter.
        int bright = 0;
        for (int y = 340; y < 400; y += 2)
            for (int x = 540; x < 760; x += 2)
            {
                var c = At(x, y);
                if (c.r > 200 && c.g > 200 && c.b > 200) bright++;
            }
        Assert.True(bright > 20, "the white text drawn over the green panel shows");

        // Laid out once, again when the string changes (not when an equal string is set), again when the rectangle changes.
        Assert.Equal(new[] { 1, 2, 2, 3 }, probe.Layouts);
    }

    [Fact]
    public void A_plain_shape_over_its_own_shadow_looks_like_the_shadow_and_the_shape_drawn_in_two_layers()
    {
        using var engine = WindowShot.NewEngine();
        var grey = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        const float TwinOffset = 810; // 540 screen pixels: both panels fall on the pixel grid alike
        var image = WindowShot.Take(engine, () =>
        {
            var root = WindowShot.UiOver(engine, Color.White);
            // A white texture leaves the tint unchanged, so the twin has the plain panel's colours
            // but is drawn with a texture.
            var white = new Texture(4, 4) { Name = "white" };
            for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) white.SetPixel(x, y, Color.White);
            // A dimming backdrop carrying the plain panel first: the plain panel paints the backdrop and its
            // shadow under itself; the textured twin lies on the backdrop and a full shadow quad as layers.
            var backdrop = new SceneObject(engine, "Backdrop", root.Transform);
            backdrop.AddComponent<RectTransform>().Stretch();
            backdrop.AddComponent(new Image { Color = new Color(0f, 0f, 0.4f, 0.5f) });
            Element(engine, backdrop.Transform, "Plain", new Vector2(200, 300), new Vector2(600, 400))
                .AddComponent(new Image { Color = grey, CornerRadius = 36, Shadow = true });
            Element(engine, backdrop.Transform, "Textured", new Vector2(200 + TwinOffset, 300), new Vector2(600, 400))
                .AddComponent(new Image { Color = grey, Texture = white, CornerRadius = 36, Shadow = true });
        }, seconds: 0.5, width: Width, height: Height);
        (byte r, byte g, byte b) At(float cx, float cy) => image.At((int)(cx * K), Height - 1 - (int)(cy * K));

        // Half-grey at half opacity over white dimmed by the backdrop and the shadow: 0.25 + 0.5 * 0.5 * (1 - 0.38 * 0.5) = 0.45.
        var middle = At(500, 500);
        // 0.45 of 255 is about 115, and the range allows seven levels either way.
        Assert.InRange(middle.r, 108, 122);
        // Inside and around the edges (where the shadow is partial or the ring takes over) both ways agree.
        (float x, float y)[] probes = [(500, 500), (500, 304), (500, 310), (500, 694), (204, 500), (796, 500), (500, 296), (500, 292),
            (500, 704), (196, 500), (804, 500), (210, 310), (790, 690), (194, 294)];
        // The plain panel spans 200 to 800 by 300 to 700. (210, 310) is about 36.8 from the
        // corner's centre at (236, 336), just past the radius of 36, so it tests the rounding.
        foreach (var (x, y) in probes)
        {
            var plain = At(x, y);
            var textured = At(x + TwinOffset, y);
            Assert.True(Math.Abs(plain.r - textured.r) <= 3 && Math.Abs(plain.b - textured.b) <= 3,
                $"at canvas ({x}, {y}) the plain panel shows {plain}, the two-layer one {textured}");
        }
        // Red is half of 255, about 128, while the backdrop's blue of 0.4 gives 0.5 + 0.2 = 0.7,
        // about 178.
        var away = At(500, 200);
        Assert.True(Math.Abs(away.r - 128) <= 3 && away.b > 150, $"away from the panels only the backdrop dims the background: {away}");
        // The comparison of the twins would also pass if both had lost their shadow; this check
        // rules that out.
        var below = At(500, 296);
        Assert.True(below.r < away.r - 2, $"the shadow shows below the panel: {below}");
    }
}
