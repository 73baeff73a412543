using System.Numerics;
using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Engine.Desktop.Rendering.Quality;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>At low quality the sun's shadow map is drawn every other frame. A caster that moves in between
/// looks itself up where it stood when the map was drawn, so it never lies in the shadow of its own earlier
/// place (a moving car's sunlit back would go dark every other frame).</summary>
[Collection(WindowCollection.Name)]
public sealed class MovingShadowTests
{
    private const int Width = 480, Height = 270;

    private sealed class Script : CapturingScript
    {
        public SceneObject? Block;
        protected override void OnFrame()
        {
            // Driving away from the camera at 12 m/s, its back to the camera and lit by the sun.
            Block!.Transform.Position += new Vector3(0, 0, 0.2f);
            if (Frame is >= 20 and <= 23) Capture($"frame{Frame}.png");
            if (Frame == 24) Engine.Platform.Quit();
        }
    }

    [Fact]
    public void A_moving_caster_stays_lit_in_the_frames_between_two_drawings_of_the_map()
    {
        WindowShot.RequireDisplay();
        using var engine = WindowShot.NewEngine();
        string folder = Path.Combine(Path.GetTempPath(), "skyramp-moving-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            Script? script = null;
            var host = new DesktopHost(engine, new DesktopHostOptions { VSync = false, Width = Width, Height = Height, RunFor = 600, FrameStep = 1f / 60, Quality = QualityChoice.Low });
            int code = host.Run(() =>
            {
                var low = QualityProfile.For(QualityLevel.Low) with { Antialiasing = false };
                Assert.True(low.Shadows && low.ShadowInterval > 1, "low quality no longer skips drawing the shadow map; this test needs a fixture that does");
                ((RaylibRenderer)engine.Renderer).Quality = low;
                var eye = engine.CreateObject("Eye");
                eye.Tag = Camera.MainCameraTag;
                eye.AddComponent(new Camera { Clear = CameraClear.SolidColor, BackgroundColor = Color.Black });
                eye.Transform.Position = new Vector3(0, 1f, -6f);
                var sun = engine.CreateObject("Sun");
                sun.AddComponent(new Light { Kind = LightKind.Directional });
                sun.Transform.Forward = Vector3.Normalize(new Vector3(0.2f, -0.55f, 0.5f));
                var block = engine.CreateObject("Block");
                block.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = new Material(new Color(0.85f, 0.85f, 0.85f)) });
                block.Transform.LocalScale = new Vector3(3f, 2f, 1f);
                block.Transform.Position = new Vector3(0, 1f, 0);
                script = engine.CreateObject("Script").AddComponent(new Script { Folder = folder, Block = block });
            });
            Assert.Equal(0, code);

            // The middle of the block's back in each frame: as bright in every frame as in the brightest.
            var middles = script!.Shots.Select(shot =>
            {
                var picture = PngImage.Load(shot);
                var values = new List<int>();
                for (int y = Height * 44 / 100; y < Height * 54 / 100; y++)
                    for (int x = Width * 46 / 100; x < Width * 54 / 100; x++) values.Add(picture.At(x, y).g);
                values.Sort();
                return values[values.Count / 2];
            }).ToList();
            Assert.True(middles.Max() > 150, $"the block's back is not lit ({string.Join(", ", middles)})");
            Assert.True(middles.Min() >= middles.Max() - 3, $"the block's sunlit back darkens in some frames: {string.Join(", ", middles)}");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
