using System.Numerics;
using Skyramp.Engine.Desktop.Rendering;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>Antialiasing smooths the edges of the 3D views (their samples averaged onto the window), and
/// switching it in the settings takes effect in the running window.</summary>
[Collection(WindowCollection.Name)]
public sealed class AntialiasingTests
{
    private const int Width = 480, Height = 270;

    private sealed class Script : CapturingScript
    {
        public readonly List<bool> Antialiased = new();

        protected override void OnFrame()
        {
            // Turning a little every frame keeps the world from being kept as a still picture.
            Engine.Objects.Find("Slab")!.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.45f + Frame * 0.001f, 0.25f, 0.35f);
            if (Frame is 10 or 80)
            {
                Capture($"frame{Frame}.png");
                Antialiased.Add(Renderer.Quality.Antialiasing);
            }
            if (Frame == 12) Engine.Settings.SetString(GraphicsSettings.AntialiasingKey, "off"); // as the settings screen writes it
            if (Frame == 82) Engine.Platform.Quit();
        }
    }

    [Fact]
    public void A_window_without_size_leaves_the_multisampled_target_usable_for_when_it_comes_back()
    {
        using var engine = WindowShot.NewEngine();
        bool empty = true, later = false, usable = false;
        WindowShot.Take(engine, () =>
        {
            using var target = new MultisampleTarget();
            empty = target.Ensure(0, 0); // a minimised window
            later = target.Ensure(64, 36);
            usable = target.Usable && target.ColorTexture != 0;
        }, seconds: 0.05, width: Width, height: Height);
        Assert.False(empty);
        Assert.True(later && usable, "the target could not be made after a frame without size");
    }

    [Fact]
    public void The_multisampled_views_keep_a_surface_5_cm_in_front_of_another_100_m_away()
    {
        // What the game draws: marks a few centimetres over a road far down the track, at the gameplay
        // cameras' clip range. The farther, larger surface is drawn last and passes where its depth equals
        // the nearer one's, so the nearer one shows only if the depth buffer tells the two apart.
        using var engine = WindowShot.NewEngine();
        var shot = WindowShot.Take(engine, () =>
        {
            var eye = engine.CreateObject("Eye");
            eye.Tag = Camera.MainCameraTag;
            eye.AddComponent(new Camera { Clear = CameraClear.SolidColor, BackgroundColor = new Color(0.02f, 0.02f, 0.05f), NearClip = 0.1f, FarClip = 2000f });
            var back = engine.CreateObject("Back");
            back.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = new Material(Color.White) { Unlit = true } });
            back.Transform.LocalScale = new Vector3(60f, 60f, 0.01f);
            back.Transform.Position = new Vector3(0, 0, 100f);
            var front = engine.CreateObject("Front");
            front.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = new Material(new Color(0.9f, 0.1f, 0.1f)) { Unlit = true } });
            front.Transform.LocalScale = new Vector3(40f, 40f, 0.01f);
            front.Transform.Position = new Vector3(0, 0, 99.95f);
        }, seconds: 0.1, width: Width, height: Height, quality: QualityChoice.High);
        var (r, g, b) = shot.At(Width / 2, Height / 2);
        Assert.True(r > 180 && g < 60, $"the nearer surface is hidden behind the farther one: {(r, g, b)}");
    }

    /// <summary>Pixels between the dark sky and the white slab: the blend of an edge crossing them.</summary>
    private static int EdgeBlends(PngImage image)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image.At(x, y);
                if (g is > 40 and < 200) n++;
            }
        return n;
    }

    [Fact]
    public void Edges_are_smoothed_at_high_quality_and_turning_it_off_in_the_settings_shows_at_once()
    {
        WindowShot.RequireDisplay();
        string folder = Path.Combine(Path.GetTempPath(), "skyramp-aa-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            using var engine = WindowShot.NewEngine();
            var script = new Script { Folder = folder };
            var host = new DesktopHost(engine, new DesktopHostOptions { VSync = false, Width = Width, Height = Height, RunFor = 600, Quality = QualityChoice.High });
            int code = host.Run(() =>
            {
                var eye = engine.CreateObject("Eye");
                eye.Tag = Camera.MainCameraTag;
                eye.AddComponent(new Camera { Clear = CameraClear.SolidColor, BackgroundColor = new Color(0.02f, 0.02f, 0.05f) });
                eye.Transform.Position = new Vector3(0, 0, -4);
                var slab = engine.CreateObject("Slab");
                slab.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = new Material(Color.White) { Unlit = true } });
                slab.Transform.LocalScale = new Vector3(2.2f, 1.2f, 0.2f);
                engine.CreateObject("Script").AddComponent(script);
            });
            Assert.Equal(0, code);
            Assert.Equal([true, false], script.Antialiased);

            var smooth = PngImage.Load(script.Shots[0]);
            var hard = PngImage.Load(script.Shots[1]);
            // The slab's outline is some 450 pixels long: smoothed, most pixels it crosses are a blend.
            int blended = EdgeBlends(smooth), aliased = EdgeBlends(hard);
            Assert.True(blended > 200, $"antialiased edges blend only {blended} pixels (off: {aliased})");
            Assert.True(aliased < blended / 10, $"with antialiasing off the edges still blend {aliased} pixels (on: {blended})");
            // The slab itself is where it was: the same picture but for the edges.
            var (cr, cg, cb) = smooth.At(Width / 2, Height / 2);
            Assert.True(cg > 230 && hard.At(Width / 2, Height / 2).g > 230, $"the slab is not white in the middle: {(cr, cg, cb)}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
