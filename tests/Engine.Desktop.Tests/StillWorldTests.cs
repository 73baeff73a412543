/*
 * Runs a small scene in a real window and checks when the renderer reuses a kept picture instead
 * of drawing. Script works by frame number: it captures one drawn and one kept frame, then applies
 * the entries of Changes ten frames apart, noting in Failures each time a picture was reused or
 * redrawn wrongly. The test builds the scene, waits for the host to end, and then reads Script's
 * fields and compares the two captured images. Scene objects are looked up by name, so the names
 * in Changes and in the scene must match.
 */
using System.Numerics;
using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Engine.UI;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>A world that stands still is drawn once and its picture shown again under the UI, and while the UI
/// draws the same too the whole frame is shown again; anything the world or the UI is drawn from that changes
/// brings the drawing back in the very next frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class StillWorldTests
{
    /// <summary>
    /// The entries are applied in this order to one scene and are not undone, so each must alter
    /// what the earlier ones left: the box can only show again because the entry before hid it. The
    /// world flag says whether the 3D picture must be redrawn too, or only the UI over it. A new
    /// entry lengthens the run by ten frames by itself.
    /// </summary>
    private const int Width = 480, Height = 270;

    // One thing the world or the UI is drawn from, changed at a time.
    private static readonly (string what, bool world, Action<EngineContext, SceneObject> change)[] Changes =
    [
        ("a label's text", false, (e, _) => e.Objects.Find("Label")!.GetComponent<Text>()!.Content = "PAUSED!"),
        ("an image's colour", false, (e, _) => e.Objects.Find("Badge")!.GetComponent<Image>()!.Color = new Color(0.9f, 0.1f, 0.5f)),
        ("an image moves", false, (e, _) => e.Objects.Find("Badge")!.GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(4, 0)),
        ("a renderer moves", true, (_, box) => box.Transform.Position += new Vector3(0.2f, 0, 0)),
        ("a material's colour", true, (e, _) => Renderer(e, "Ball").Material!.Color = new Color(0.2f, 0.9f, 0.3f)),
        ("a texture offset", true, (e, _) => Renderer(e, "Floor").Material!.TextureOffset = new Vector2(0.25f, 0)),
        ("a texture's pixels", true, (e, _) => { var t = Renderer(e, "Floor").Material!.Texture!; t.SetPixel(0, 0, Color.Black); t.Apply(); }),
        ("a mesh edit", true, (e, _) => { var m = Renderer(e, "Ball").Mesh!; m.Vertices[0] *= 1.2f; m.Apply(); }),
        ("the camera turns", true, (e, _) => e.Objects.Find("Eye")!.Transform.Rotation = Quaternion.CreateFromAxisAngle(MathX.Up, 0.05f)),
        ("the sun dims", true, (e, _) => e.Objects.Find("Sun")!.GetComponent<Light>()!.Intensity = 0.5f),
        ("the fog", true, (e, _) => e.RenderSettings.FogColor = new Color(0.9f, 0.7f, 0.6f)),
        ("a renderer hides", true, (_, box) => box.SetActive(false)),
        ("a renderer shows", true, (_, box) => box.SetActive(true)),
    ];

    private static MeshRenderer Renderer(EngineContext e, string name) => e.Objects.Find(name)!.GetComponent<MeshRenderer>()!;

    private sealed class Script : Component
    {
        public string DrawnShot = "", KeptShot = "";
        /// <summary>
        /// These start at the values that fail the test, so a run that never reaches the frames
        /// where they are set cannot pass.
        /// </summary>
        public bool FirstFrameKept = true, StillFrameKept, StillFrameWhole;
        public readonly List<string> Failures = new();
        public Image? Badge;
        public SceneObject? Box;
        private int _frame;
        private bool _capture;

        protected override void Start()
        {
            var r = (RaylibRenderer)Engine.Renderer;
            // The renderer asks this callback whether to capture. Update clears the flag at the
            // start of each frame, so only frames 2 and 9 are written.
            r.CaptureWhen = () => _capture;
        }

        protected override void Update()
        {
            _frame++;
            var r = (RaylibRenderer)Engine.Renderer;
            // Update runs before its own frame is drawn, so Still describes the frame before: a
            // change made in one Update is judged in the next.
            var still = r.Still;
            _capture = false;
            if (_frame == 2) { FirstFrameKept = still.ShowedKept; r.CapturePath = DrawnShot; _capture = true; } // this frame draws the world
            // Three frames before the kept shot, so the world stays still while the badge goes
            // from blue to orange. The shot then has to combine the old world picture with new UI.
            if (_frame == 6) Badge!.Color = new Color(1f, 0.5f, 0f); // the UI changes over a still world
            if (_frame == 10) { StillFrameKept = still.ShowedKept; StillFrameWhole = still.ShowedWholeFrame; } // of the frame captured
            if (_frame == 9) { r.CapturePath = KeptShot; _capture = true; }
            // Each change owns ten frames. Frame 10 gives k = 0 and at = 0, so the first change is
            // made; frame 11 gives at = 1 and checks it; frame 20 starts the second. Before frame
            // 10, k is -1 and nothing is changed.
            int k = _frame / 10 - 1, at = _frame % 10;
            if (k >= 0 && k < Changes.Length)
            {
                var (what, world, change) = Changes[k];
                if (at == 0)
                {
                    // Nine frames without a change have passed, so the whole frame should be
                    // reused by now. Without this check, a renderer that redraws every frame would
                    // pass the two checks below.
                    if (!still.ShowedWholeFrame) Failures.Add($"before {what}: the still frame was drawn again");
                    change(Engine, Box!);
                }
                if (at == 1 && still.ShowedWholeFrame) Failures.Add($"{what}: the old frame was shown");
                // A UI change may keep the world picture, so this is asked only of changes to the
                // world.
                if (at == 1 && world && still.ShowedKept) Failures.Add($"{what}: the old world was shown");
            }
            // With 13 changes this is frame 140; the last one was made at 130 and checked at 131.
            if (_frame == 10 * (Changes.Length + 1)) Engine.Platform.Quit();
        }
    }

    [Theory]
    [InlineData(QualityChoice.High)] // the picture is copied off the screen
    [InlineData(QualityChoice.Low)] // the picture is kept in the reduced-size view target
    public void A_still_world_is_shown_again_unchanged_and_any_change_draws_it_anew(QualityChoice quality)
    {
        WindowShot.RequireDisplay();
        string folder = Path.Combine(Path.GetTempPath(), "skyramp-still-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            using var engine = WindowShot.NewEngine();
            // Made outside the scene callback so that the test can read its results once Run has
            // returned.
            var script = new Script { DrawnShot = Path.Combine(folder, "drawn.png"), KeptShot = Path.Combine(folder, "kept.png") };
            var host = new DesktopHost(engine, new DesktopHostOptions { VSync = false, Width = Width, Height = Height, RunFor = 600, Quality = quality });
            int code = host.Run(() =>
            {
                var eye = engine.CreateObject("Eye");
                eye.Tag = Camera.MainCameraTag;
                eye.AddComponent(new Camera { Clear = CameraClear.Sky });
                eye.Transform.Position = new Vector3(0, 2, -6);
                var sun = engine.CreateObject("Sun");
                sun.AddComponent(new Light { Kind = LightKind.Directional });
                sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.9f, 0);
                var checker = new Texture(8, 8) { Name = "checker", Filter = TextureFilter.Point };
                for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) checker.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : new Color(0.8f, 0.2f, 0.2f));
                Shape(engine, "Floor", Primitives.Plane, new Material(Color.White, checker) { TextureScale = new Vector2(4, 4) }, new Vector3(0, 0, 4), new Vector3(8, 1, 8));
                script.Box = Shape(engine, "Box", Primitives.Box, new Material(new Color(0.3f, 0.5f, 1f)), new Vector3(-1.2f, 0.6f, 3), Vector3.One);
                // The mesh edit in Changes writes into the vertex array in place. The clone keeps
                // that out of the shared Primitives.Sphere, which the second quality case uses
                // again.
                var ball = new Mesh((Vector3[])Primitives.Sphere.Vertices.Clone(), Primitives.Sphere.Normals, Primitives.Sphere.Uvs, Primitives.Sphere.Indices);
                Shape(engine, "Ball", ball, new Material(new Color(1f, 0.8f, 0.2f)), new Vector3(1.2f, 0.7f, 3), Vector3.One);
                var canvas = engine.CreateObject("Canvas");
                canvas.AddComponent(new Canvas());
                canvas.AddComponent<RectTransform>();
                var badge = new SceneObject(engine, "Badge", canvas.Transform);
                badge.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(80, 80), new Vector2(300, 200), Vector2.Zero);
                script.Badge = (Image)badge.AddComponent(new Image { Color = new Color(0.1f, 0.2f, 0.9f) });
                var label = new SceneObject(engine, "Label", canvas.Transform);
                label.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(1200, 900), new Vector2(600, 150), Vector2.Zero);
                label.AddComponent(new Text { Content = "PAUSED", FontSize = 90, Color = Color.White });
                // Added last, when Badge and Box are already set for Update to use.
                engine.CreateObject("Script").AddComponent(script);
            });
            Assert.Equal(0, code);
            Assert.False(script.FirstFrameKept, "the first frames draw the world");
            Assert.True(script.StillFrameKept, "a world that stood still for a few frames is shown from its kept picture");
            Assert.True(script.StillFrameWhole, "with the UI unchanged too, the whole kept frame is shown");
            Assert.Empty(script.Failures);

            // Away from the badge, the kept picture is the drawn one; the badge shows its new colour over it.
            var drawn = PngImage.Load(script.DrawnShot);
            var kept = PngImage.Load(script.KeptShot);
            // The badge starts at 80, 80 and measures 300 by 200, so it ends at 380 and 280 in
            // canvas units, scaled here to pixels. The canvas counts up from the bottom and the
            // image down from the top, hence Height minus the value. Two extra pixels keep its
            // blended edge out of the comparison.
            int badgeRight = (int)(380 * Height / Canvas.ReferenceHeight) + 2, badgeTop = Height - (int)(280 * Height / Canvas.ReferenceHeight) - 2;
            int differing = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    // Leaves out the bottom left corner that holds the badge. The label stays in
                    // the comparison, as its text changes only after both shots.
                    if (x < badgeRight && y > badgeTop) continue;
                    var (r1, g1, b1) = drawn.At(x, y);
                    var (r2, g2, b2) = kept.At(x, y);
                    if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 3) differing++;
                }
            Assert.True(differing == 0, $"{differing} pixels of the world differ between the drawn and the kept picture");
            // Canvas point 200, 180 lies well inside the badge, converted to image pixels in the
            // same way.
            var inBadge = (x: (int)(200 * Height / Canvas.ReferenceHeight), y: Height - (int)(180 * Height / Canvas.ReferenceHeight));
            Assert.True(drawn.At(inBadge.x, inBadge.y).b > 150, $"the badge is blue at first: {drawn.At(inBadge.x, inBadge.y)}");
            Assert.True(kept.At(inBadge.x, inBadge.y).r > 200, $"the badge turned orange over the kept world: {kept.At(inBadge.x, inBadge.y)}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The names passed here are the ones Changes looks up; only the box is also kept by reference,
    /// in Script.
    /// </summary>
    private static SceneObject Shape(EngineContext engine, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = engine.CreateObject(name);
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        return o;
    }
}
