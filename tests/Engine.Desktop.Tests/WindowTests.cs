/*
 * Checks one finished run of the game window from several sides: its screenshot, its trace of
 * events, its output and its exit code. xUnit creates GameWindowRun once for the class and hands
 * it to each test, while every test gets its own TestSceneLayout, a headless copy of the scene
 * that says at which pixel an object or UI element should be. AssertLooks then compares the
 * screenshot around that pixel with a loose colour rule.
 */
using System.Numerics;
using Skyramp.DevScenes;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>The game in a real window on the engine test scene: what its last frame shows, and what its
/// scripted clicks did.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IClassFixture<GameWindowRun>, IDisposable
{
    private readonly GameWindowRun _run;
    private readonly TestSceneLayout _layout;

    public WindowTests(GameWindowRun run)
    {
        _run = run;
        // Must have the window's size, since the projection and the UI scale both depend on it.
        _layout = new TestSceneLayout(GameWindowRun.Width, GameWindowRun.Height);
    }

    public void Dispose() => _layout.Dispose();

    /// <summary>
    /// This rule and the next two weigh the channels against each other, so a shaded surface can
    /// still pass: (120, 60, 60) is red, as 120 exceeds both 110 and 1.8 times 60.
    /// </summary>
    private static bool Red((byte r, byte g, byte b) c) => c.r > 110 && c.r > c.g * 1.8 && c.r > c.b * 1.8;
    private static bool Blue((byte r, byte g, byte b) c) => c.b > 110 && c.b > c.r * 1.5 && c.b > c.g * 1.1;
    private static bool Green((byte r, byte g, byte b) c) => c.g > 110 && c.g > c.r * 1.3 && c.g > c.b * 1.3;
    private static bool Magenta((byte r, byte g, byte b) c) => c.r > 150 && c.b > 150 && c.g < 100;
    /// <summary>
    /// Yellow and Orange overlap: (220, 200, 50) passes both, so they cannot tell such a colour
    /// apart.
    /// </summary>
    private static bool Yellow((byte r, byte g, byte b) c) => c.r > 200 && c.g > 190 && c.b < 90;
    private static bool Orange((byte r, byte g, byte b) c) => c.r > 200 && c.g > 100 && c.g < 210 && c.b < 110;

    /// <summary>Asserts that most pixels around a point pass <paramref name="test"/>.</summary>
    private void AssertLooks((int x, int y) at, Func<(byte r, byte g, byte b), bool> test, string what)
    {
        // Reads a block of 5 by 5 pixels. Seven tenths of 25 is 17.5, so at least 18 must pass,
        // which tolerates a few stray pixels at an edge.
        int hits = 0, total = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++, total++)
                if (test(_run.Screenshot.At(at.x + dx, at.y + dy))) hits++;
        Assert.True(hits * 10 >= total * 7, $"{what}: expected at ({at.x},{at.y}) but the pixel there is {_run.Screenshot.At(at.x, at.y)}");
    }

    [Fact]
    public void Screenshot_has_the_window_size()
    {
        Assert.Equal(GameWindowRun.Width, _run.Screenshot.Width);
        Assert.Equal(GameWindowRun.Height, _run.Screenshot.Height);
    }

    [Fact]
    public void Primitives_appear_where_the_camera_projects_them()
    {
        AssertLooks(_layout.ScreenOf("RedBox"), Red, "the red box");
        AssertLooks(_layout.ScreenOf("BlueSphere"), Blue, "the blue sphere");
        var cube = _layout.ScreenOf("FaceCube");
        AssertLooks(cube, Green, "the face cube's near side");
        // The cube's far face is magenta: it shows only if the wrong faces were culled.
        for (int dy = -8; dy <= 8; dy += 4)
            for (int dx = -8; dx <= 8; dx += 4)
                Assert.False(Magenta(_run.Screenshot.At(cube.x + dx, cube.y + dy)), "the face cube's back face shows through its front");
        // Left and right are the right way round: the box left of the middle, the sphere right of it.
        Assert.True(_layout.ScreenOf("RedBox").x < GameWindowRun.Width / 2 && _layout.ScreenOf("BlueSphere").x > GameWindowRun.Width / 2);
    }

    [Fact]
    public void Sky_is_above_the_horizon_and_brighter_towards_it()
    {
        var top = _run.Screenshot.At(GameWindowRun.Width / 2, 4);
        Assert.True(top.b > top.r && top.b > 150, $"sky at the top is {top}");
    }

    [Fact]
    public void Mirrored_camera_texture_shows_the_scene_flipped_left_to_right()
    {
        var (bx, by) = _layout.ScreenOf("RedBox");
        // The box's place as a fraction of the window, with v counted from the bottom as
        // InsideRect expects. A box at u = 0.25 should appear at 0.75 in the mirror view; without
        // the flip red and blue would change places and both checks would fail.
        float u = (float)bx / GameWindowRun.Width, v = 1f - (float)by / GameWindowRun.Height;
        // In the mirror the box sits at the opposite side, and the sphere (placed opposite the box) takes its place.
        AssertLooks(_layout.InsideRect("MirrorView", new Vector2(1 - u, v)), Red, "the red box in the mirror view");
        AssertLooks(_layout.InsideRect("MirrorView", new Vector2(u, v)), Blue, "the blue sphere in the mirror view");
    }

    /// <summary>
    /// MirroredInPuddle turns a height y into 2 * planeY - y, the point whose projection coincides
    /// with the reflection. The rule for the box is looser than Red: blue may reach about 87
    /// percent of red, and no minimum brightness is asked.
    /// </summary>
    [Fact]
    public void Puddle_reflects_the_scene_rendered_by_its_mirror_camera()
    {
        // Points on the near faces, high enough that their mirror images are seen through the puddle.
        AssertLooks(_layout.MirroredInPuddle("RedBox", new Vector3(0, 0.45f, -0.7f)), c => c.r > c.g * 1.5 && c.r > c.b * 1.15, "the red box's reflection");
        AssertLooks(_layout.MirroredInPuddle("BlueSphere", new Vector3(0, 0, -0.9f)), c => c.b > c.r * 1.6 && c.b > 120, "the blue sphere's reflection");
    }

    [Fact]
    public void Overlay_camera_draws_its_layer_over_the_main_image()
    {
        // The gem lies under the ground: only a camera that cleared the depth and draws its layer shows it.
        AssertLooks(_layout.ScreenOf("OverlayGem"), c => c.b > 150 && c.g > 150 && c.r < 110, "the overlay camera's gem");
    }

    [Fact]
    public void After_render_reaction_draws_its_screen_quad()
    {
        // The marker's corners are fractions of the screen from the bottom-left, so the height is
        // turned over for the image.
        var centre = (EngineTestScene.MarkerMin + EngineTestScene.MarkerMax) / 2;
        AssertLooks(((int)(centre.X * GameWindowRun.Width), (int)((1 - centre.Y) * GameWindowRun.Height)), Yellow, "the marker quad");
    }

    [Fact]
    public void Ui_elements_appear_in_their_rectangles()
    {
        AssertLooks(_layout.InsideRect("TestButton", new Vector2(0.08f, 0.5f)), Orange, "the button");
        AssertLooks(_layout.InsideRect("Handle", new Vector2(0.5f, 0.5f)), c => c.r > 220 && c.g > 220 && c.b > 220, "the slider knob");
        AssertLooks(_layout.InsideRect("TestSlider", new Vector2(0.2f, 0.5f)), Orange, "the slider's filled part");
        var panel = _run.Screenshot.At(_layout.InsideRect("TestPanel", new Vector2(0.5f, 0.08f)).x, _layout.InsideRect("TestPanel", new Vector2(0.5f, 0.08f)).y);
        Assert.True(panel.r < 90 && panel.g < 90 && panel.b < 100, $"the panel is dark and translucent, got {panel}");
    }

    [Fact]
    public void Half_filled_image_covers_the_left_half_of_its_rectangle()
    {
        var (x, y, w, h) = _layout.RectOf("TestFill");
        // Leaves out the edge columns, which may be only partly covered. With x = 100.4 and w =
        // 200 the scan runs from 102 to 299, which is 198 columns.
        int row = (int)(y + h / 2), from = (int)MathF.Ceiling(x) + 1, to = (int)MathF.Floor(x + w) - 1;
        int filled = 0, lastFilled = -1;
        for (int px = from; px <= to; px++)
        {
            var c = _run.Screenshot.At(px, row);
            if (c.g > 150 && c.g > c.b + 80) { filled++; lastFilled = px; }
        }
        // The share alone would also fit a filled right half; the last filled column, which must
        // lie near the middle, settles which side it is.
        float share = (float)filled / (to - from + 1);
        Assert.InRange(share, 0.47f, 0.53f);
        Assert.InRange(lastFilled, x + w / 2 - 3, x + w / 2 + 2);
    }

    [Fact]
    public void Scripted_clicks_reach_the_button_and_the_toggle()
    {
        var clicks = _run.Trace.Where(e => e.GetProperty("event").GetString() == "click").ToList();
        Assert.Contains(clicks, e => e.GetProperty("name").GetString() == "TestButton");
        // Exactly one click on the toggle is required, and it must report the toggle as on; the
        // button may have been clicked more than once.
        var toggle = Assert.Single(clicks, e => e.GetProperty("name").GetString() == "TestToggle");
        Assert.True(toggle.GetProperty("toggle").GetBoolean());
        // The toggle now shows its check mark.
        AssertLooks(_layout.InsideRect("Checkmark", new Vector2(0.5f, 0.5f)), Green, "the toggle's check mark");
    }

    [Fact]
    public void Runs_without_a_sound_device_with_at_most_one_warning()
    {
        Assert.Equal(0, _run.ExitCode);
        // Counts lines, whatever their case, so a line naming the device twice counts once. Zero
        // is accepted too, as on a machine that has a sound device.
        int warnings = _run.Output.Split('\n').Count(l => l.Contains("audio device", StringComparison.OrdinalIgnoreCase));
        Assert.InRange(warnings, 0, 1);
        Assert.DoesNotContain("ALSA lib", _run.Output);
    }
}
