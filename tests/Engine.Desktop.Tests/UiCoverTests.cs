/*
 * Runs a world, a camera drawing into a texture and a full-screen cover in one window, and checks
 * that the cover stops the drawing of the screen camera but not of the other. A DrawCounter on
 * each camera's object tallies its draws, and Script reads both tallies every frame, saves two
 * captures, thins the cover and then quits. The test afterwards looks at the exit code, the
 * failures the script gathered and the two captured images.
 */
using System.Numerics;
using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Engine.UI;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>A UI that paints the whole screen opaque (a full-screen advertisement) hides the world: the screen
/// camera is not drawn under it, a camera drawing into a texture the UI shows still is, and the world is drawn
/// again in the very frame the cover stops hiding it.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiCoverTests
{
    private const int Width = 480, Height = 270;
    private const float K = Height / Canvas.ReferenceHeight;
    private static readonly Color CoverColour = new(0.05f, 0.06f, 0.09f);

    private sealed class DrawCounter : Component
    {
        public int Draws;
        protected override void OnAfterRender(Component camera) => Draws++;
    }

    private sealed class Script : CapturingScript
    {
        public DrawCounter? Screen, Picture;
        public Image? Cover;
        public SceneObject? Box;
        public readonly List<string> Failures = new();
        private int _screenDraws, _pictureDraws;

        protected override void OnFrame()
        {
            // Moves the box by 0.05 a frame, so it stands at x = -1 in the first capture and at
            // -0.9 in the second, which makes the two pictures differ.
            Box!.Transform.Position = new Vector3(-1.5f + Frame * 0.05f, 0.6f, 3f);
            // Draws are counted after rendering, so a tally read here reaches only to the frame
            // before, which is why the messages name Frame - 1. The checks made at frames 4 to 20
            // judge frames 3 to 19.
            int screen = Screen!.Draws - _screenDraws, picture = Picture!.Draws - _pictureDraws; // in the frame before
            (_screenDraws, _pictureDraws) = (Screen.Draws, Picture.Draws);
            if (Frame is >= 4 and <= 20 && screen != 0) Failures.Add($"frame {Frame - 1}: the screen camera drew under the cover");
            if (Frame is >= 4 and <= 20 && picture != 1) Failures.Add($"frame {Frame - 1}: the picture camera drew {picture} times");
            if (Frame is 10 or 12) Capture($"covered{Frame}.png");
            // Comes after this frame's checks, which still concern the opaque cover. Frame 21 is
            // drawn with the thinner cover throughout, and its count is read at frame 22.
            if (Frame == 20) Cover!.Color = CoverColour with { A = 0.97f }; // the world shows through a little
            if (Frame == 22 && screen != 1) Failures.Add($"frame 21: the screen camera drew {screen} times once the cover let the world through");
            if (Frame == 22) Engine.Platform.Quit();
        }
    }

    [Theory]
    [InlineData(QualityChoice.High)]
    [InlineData(QualityChoice.Low)] // the world is drawn at a reduced size and stretched under the UI
    public void An_opaque_full_screen_ui_hides_the_world_and_the_world_comes_back_when_it_shows(QualityChoice quality)
    {
        WindowShot.RequireDisplay();
        string folder = Path.Combine(Path.GetTempPath(), "skyramp-cover-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            // Declared inside the try, so the engine is disposed before the finally block deletes
            // the folder.
            using var engine = WindowShot.NewEngine();
            var script = new Script { Folder = folder };
            // RunFor is only an upper limit here: the script quits at frame 22.
            var host = new DesktopHost(engine, new DesktopHostOptions { VSync = false, Width = Width, Height = Height, RunFor = 600, Quality = quality });
            int code = host.Run(() =>
            {
                var eye = WindowShot.SunlitFloor(engine);
                script.Screen = (DrawCounter)eye.AddComponent(new DrawCounter());
                var picture = new RenderTexture(160, 90);
                var lens = engine.CreateObject("Lens");
                lens.AddComponent(new Camera { TargetTexture = picture, Clear = CameraClear.SolidColor, BackgroundColor = new Color(0.9f, 0.9f, 0.9f) });
                lens.Transform.Position = new Vector3(0, 1, -3);
                script.Picture = (DrawCounter)lens.AddComponent(new DrawCounter());
                script.Box = engine.CreateObject("Box");
                script.Box.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = new Material(new Color(0.9f, 0.2f, 0.2f)) });

                var canvas = engine.CreateObject("Ad");
                canvas.AddComponent(new Canvas { SortOrder = 100 });
                canvas.AddComponent<RectTransform>();
                var cover = new SceneObject(engine, "Cover", canvas.Transform);
                cover.AddComponent<RectTransform>().Stretch();
                script.Cover = (Image)cover.AddComponent(new Image { Color = CoverColour });
                // A child of the cover, so it is drawn over it and keeps the camera's texture in
                // use while the world is hidden.
                var shown = new SceneObject(engine, "Picture", cover.Transform);
                shown.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(660, 340), new Vector2(600, 400), Vector2.Zero);
                shown.AddComponent(new Image { Texture = picture });
                engine.CreateObject("Script").AddComponent(script);
            });
            Assert.Equal(0, code);
            Assert.Empty(script.Failures);

            var a = PngImage.Load(Path.Combine(folder, "covered10.png"));
            var b = PngImage.Load(Path.Combine(folder, "covered12.png"));
            var (cr, cg, cb, _) = CoverColour.ToBytes();
            // The four points avoid the picture, which takes columns 165 to 315 and rows 85 to 185
            // of the 480 by 270 window. One level of rounding is allowed in each channel.
            foreach (var (x, y) in new[] { (2, 2), (Width - 3, Height - 3), (Width / 2, 10), (40, Height / 2) })
            {
                var p = a.At(x, y);
                Assert.True(Math.Abs(p.r - cr) <= 1 && Math.Abs(p.g - cg) <= 1 && Math.Abs(p.b - cb) <= 1, $"({x}, {y}) is {p}, not the cover's colour");
            }
            // The camera's picture over the cover goes on changing as the box moves in front of it.
            int changed = 0;
            // Canvas heights count from the bottom and image rows from the top, so the picture's
            // upper edge at 740 becomes row 270 - 185 = 85.
            for (int y = Height - (int)(740 * K); y < Height - (int)(340 * K); y++)
                for (int x = (int)(660 * K); x < (int)(1260 * K); x++)
                    if (a.At(x, y) != b.At(x, y)) changed++;
            Assert.True(changed > 50, $"the picture over the cover did not change ({changed} pixels)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
