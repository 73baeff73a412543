using System.Numerics;
using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Engine.UI;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>A dialog that stands still over a moving world goes over each frame as its kept picture: the
/// frame looks as when it is drawn shape by shape, a canvas that keeps changing under it stays live, a change
/// to the dialog shows in the very frame it is made, and a canvas showing a camera's picture is never kept.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeptUiLayerTests
{
    private const int Width = 640, Height = 360;
    private const float K = Height / Canvas.ReferenceHeight; // screen pixels per canvas pixel
    private static readonly Vector2 ButtonCentre = new(960, 320); // canvas pixels, y up
    private static readonly Vector2 WindowCorner = new(360, 160);

    private sealed class Script : CapturingScript
    {
        public bool Keep = true, WithWorld, ExpectCover;
        public readonly List<string> Failures = new();
        public Text? Hud;
        public Image? Button;
        public SceneObject? Box, Dialog;
        public RenderTexture? Picture;
        public long PaintsWhileStill = -1, LivePaintsInPause = -1;

        protected override void OnFrame()
        {
            var r = Renderer;
            r.Canvas.KeepStillLayers = Keep;
            // The world moves every frame, so it is drawn every frame and never kept.
            Box!.Transform.Rotation = Quaternion.CreateFromAxisAngle(MathX.Up, Frame * 0.05f);
            Box.Transform.Position = new Vector3(-1.5f + Frame * 0.02f, 0.6f, 3f);
            // The HUD changes every frame but for a pause, where its picture must not be painted again.
            bool hudPaused = Frame is >= 23 and <= 29;
            if (Hud is not null && !hudPaused) Hud.Content = $"LAP TIME {Frame * 17 % 1000:000}";
            if (Hud is not null && WithWorld && Frame == 26) LivePaintsInPause = r.Canvas.LiveLayerPaints;
            if (Hud is not null && WithWorld && Frame == 30 && r.Canvas.LiveLayerPaints != LivePaintsInPause)
                Failures.Add($"the HUD under the dialog was painted {r.Canvas.LiveLayerPaints - LivePaintsInPause} times while it stood still");
            if (Hud is not null && WithWorld && Frame == 20 && r.Canvas.LiveLayerPaints < 10)
                Failures.Add($"the changing HUD under the dialog was painted only {r.Canvas.LiveLayerPaints} times");
            bool kept = r.Canvas.ShowedKeptLayer; // of the frame before
            if (Keep)
            {
                if (Frame is >= 6 and <= 29 && !kept) Failures.Add($"frame {Frame - 1}: the still dialog was drawn shape by shape");
                if (Frame is >= 6 and <= 29 && r.Canvas.ShowedKeptLayerWithWorld != WithWorld)
                    Failures.Add($"frame {Frame - 1}: the kept dialog {(WithWorld ? "did not go" : "went")} on with the world's picture");
                // Over its backdrop and inside its window's face the dialog is one colour: only the shapes' edges
                // and glyphs are read from its picture.
                long read = r.Canvas.KeptPixelsReadWithWorld;
                if (WithWorld && Frame == 20 && (read <= 0 || read > Width * Height / 3))
                    Failures.Add($"the world's pass read {read} of the kept picture's {Width * Height} pixels");
                // Inside a window's face that lets almost nothing of the world through, the world's samples are not
                // averaged (high) or its texels blended (low).
                if (Frame == 20 && (r.WorldPixelsUnderCover > 0) != ExpectCover)
                    Failures.Add($"the world was read from one sample at {r.WorldPixelsUnderCover} pixels under the dialog");
                long readOver = r.Canvas.KeptPixelsReadOverFrame;
                if (!WithWorld && Frame == 20 && (readOver <= 0 || readOver > Width * Height / 3))
                    Failures.Add($"putting the kept picture over the frame read {readOver} of its {Width * Height} pixels");
                if (Frame == 30 && r.Still.ShowedKept) Failures.Add("the moving world was kept");
                if (Frame == 30) PaintsWhileStill = r.Canvas.KeptLayerPaints;
                if (Frame == 32 && kept) Failures.Add("frame 31: the dialog's old picture was shown after its button changed");
                if (Frame is >= 36 and <= 39 && !kept) Failures.Add($"frame {Frame - 1}: the changed dialog was not kept again");
                if (Frame is >= 44 and <= 50 && kept) Failures.Add($"frame {Frame - 1}: a canvas showing a camera's picture was kept");
            }
            if (Frame == 31) { Button!.Color = new Color(0.9f, 0.1f, 0.1f); Button.GradientTop = new Color(1f, 0.2f, 0.2f); }
            if (Frame == 42)
            {
                // A picture of the world from a second camera, in the dialog: it changes without the UI changing.
                var cam = Engine.CreateObject("PictureCamera");
                cam.Transform.Position = new Vector3(0, 3, -4);
                cam.AddComponent(new Camera { TargetTexture = Picture, Clear = CameraClear.Sky });
                var img = new SceneObject(Engine, "Picture", Dialog!.Transform.GetChild(0));
                img.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(40, 40), new Vector2(320, 180), Vector2.Zero);
                img.AddComponent(new Image { Texture = Picture });
            }
            if (Frame is 20 or 21 or 31 or 38) Capture($"frame{Frame}.png");
            if (Frame == 52) Engine.Platform.Quit();
        }
    }

    private static SceneObject Element(EngineContext engine, Transform parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(engine, name, parent);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, position, size, Vector2.Zero);
        return o;
    }

    private static SceneObject NewCanvas(EngineContext engine, string name, int sortOrder)
    {
        var o = engine.CreateObject(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        o.AddComponent<RectTransform>();
        return o;
    }

    private static Script Run(bool keep, string folder, QualityChoice quality, bool hud, float faceAlpha)
    {
        WindowShot.RequireDisplay();
        using var engine = WindowShot.NewEngine();
        // The kept dialog goes on in the pass that puts the world's picture on the window, at high and at low
        // alike; a HUD changing under it is painted into a picture of its own that the same pass puts between.
        // At medium there is no such pass: the kept picture goes over the frame after the world, by its map.
        bool withWorld = keep && quality != QualityChoice.Medium;
        // Over the backdrop the face lets (1 - 0.7) x (1 - faceAlpha) of the world through.
        bool covers = withWorld && 0.3f * (1f - faceAlpha) < UiOverWorldShaders.CoverShare;
        var script = new Script { Keep = keep, WithWorld = withWorld, ExpectCover = covers, Folder = folder, Picture = new RenderTexture(160, 90) };
        var host = new DesktopHost(engine, new DesktopHostOptions { VSync = false, Width = Width, Height = Height, RunFor = 600, Quality = quality });
        int code = host.Run(() =>
        {
            WindowShot.SunlitFloor(engine);
            script.Box = engine.CreateObject("Box");
            script.Box.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = new Material(new Color(0.9f, 0.6f, 0.2f)) });

            if (hud)
            {
                var under = NewCanvas(engine, "Hud", 0);
                script.Hud = (Text)Element(engine, under.Transform, "LapTime", new Vector2(40, 960), new Vector2(700, 100))
                    .AddComponent(new Text { Content = "LAP TIME", FontSize = 64, Color = Color.White });
            }

            // A dimmed screen with a rounded, shadowed, shaded window, a turned badge, a label and a gradient button.
            var dialog = NewCanvas(engine, "Dialog", 10);
            script.Dialog = dialog;
            var backdrop = Element(engine, dialog.Transform, "Backdrop", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
            backdrop.AddComponent(new Image { Color = new Color(0.02f, 0.03f, 0.06f, 0.7f) });
            var window = Element(engine, backdrop.Transform, "Window", WindowCorner, new Vector2(1200, 760));
            window.AddComponent(new Image
            {
                Color = new Color(0.12f, 0.16f, 0.26f, faceAlpha), GradientTop = new Color(0.2f, 0.26f, 0.4f, faceAlpha), CornerRadius = 36, Shadow = true,
            });
            var badge = Element(engine, window.Transform, "Badge", new Vector2(420, 560), new Vector2(160, 90));
            badge.Transform.LocalEulerAngles = new Vector3(0, 0, 15f);
            badge.AddComponent(new Image { Color = new Color(1f, 0.8f, 0.2f), CornerRadius = 12, Shadow = true });
            Element(engine, window.Transform, "Title", new Vector2(560, 760), new Vector2(800, 120))
                .AddComponent(new Text { Content = "PAUSED", FontSize = 90, Color = Color.White, Shadow = true });
            var button = Element(engine, window.Transform, "Button", ButtonCentre - WindowCorner - new Vector2(200, 60), new Vector2(400, 120));
            script.Button = (Image)button.AddComponent(new Image
            {
                Color = new Color(0.2f, 0.7f, 0.3f), GradientTop = new Color(0.4f, 0.9f, 0.5f), CornerRadius = 24, Shadow = true,
            });
            engine.CreateObject("Script").AddComponent(script);
        });
        Assert.Equal(0, code);
        return script;
    }

    [Theory]
    [InlineData(QualityChoice.High, true, 0.92f)] // the multisampled world averaged, the HUD and the dialog over it, in one pass
    [InlineData(QualityChoice.High, false, 0.92f)]
    [InlineData(QualityChoice.High, false, 0.75f)] // a face that lets 7.5 % of the world through: averaged everywhere
    [InlineData(QualityChoice.Low, true, 0.92f)] // the world is drawn at a reduced size and stretched under both
    [InlineData(QualityChoice.Low, false, 0.92f)] // the dialog is the whole UI: it goes on in the stretching pass
    [InlineData(QualityChoice.Low, false, 0.75f)]
    [InlineData(QualityChoice.Medium, true, 0.92f)] // no such pass: the picture goes over the frame, the HUD drawn under it
    [InlineData(QualityChoice.Medium, false, 0.92f)]
    public void A_still_dialog_over_a_moving_world_is_kept_looks_the_same_and_follows_every_change(QualityChoice quality, bool hud, float faceAlpha)
    {
        string folder = Path.Combine(Path.GetTempPath(), "skyramp-keptui-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(folder, "kept"));
        Directory.CreateDirectory(Path.Combine(folder, "drawn"));
        try
        {
            var kept = Run(keep: true, Path.Combine(folder, "kept"), quality, hud, faceAlpha);
            Assert.Empty(kept.Failures);
            Assert.Equal(1, kept.PaintsWhileStill); // painted once while the dialog stood still, not every frame
            var drawn = Run(keep: false, Path.Combine(folder, "drawn"), quality, hud, faceAlpha);
            Assert.Empty(drawn.Failures);

            for (int i = 0; i < kept.Shots.Count; i++)
            {
                var a = PngImage.Load(kept.Shots[i]);
                var b = PngImage.Load(drawn.Shots[i]);
                var (off, worst) = PixelsOff(a, b);
                Assert.True(off == 0, $"{Path.GetFileName(kept.Shots[i])}: {off} pixels differ by more than 3 levels (worst {worst})");
            }

            // The live label under the dialog changed between two kept frames.
            var f20 = PngImage.Load(kept.Shots[0]);
            var f21 = PngImage.Load(kept.Shots[1]);
            if (hud)
            {
                int changed = 0;
                for (int y = Height - (int)(1060 * K); y < Height - (int)(960 * K); y++)
                    for (int x = (int)(40 * K); x < (int)(740 * K); x++)
                        if (f20.At(x, y) != f21.At(x, y)) changed++;
                Assert.True(changed > 20, $"the lap time under the kept dialog did not change ({changed} pixels)");
            }

            // The button turned red in the frame it changed, and stayed red once kept again.
            var (bx, by) = ((int)(ButtonCentre.X * K), Height - (int)(ButtonCentre.Y * K));
            Assert.True(f20.At(bx, by).g > 150 && f20.At(bx, by).r < 120, $"the button is green at first: {f20.At(bx, by)}");
            foreach (var shot in kept.Shots.Skip(2))
            {
                var p = PngImage.Load(shot).At(bx, by);
                Assert.True(p.r > 150 && p.g < 80, $"{Path.GetFileName(shot)}: the button is not red: {p}");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
    private sealed class SpreadButtons : CapturingScript
    {
        public SceneObject? Box;
        public bool Kept, KeptWithWorld;

        protected override void OnFrame()
        {
            Box!.Transform.Rotation = Quaternion.CreateFromAxisAngle(MathX.Up, Frame * 0.05f);
            if (Frame == 20)
            {
                Kept = Renderer.Canvas.ShowedKeptLayer;
                KeptWithWorld = Renderer.Canvas.ShowedKeptLayerWithWorld;
                Capture("frame20.png");
            }
            if (Frame == 22) Engine.Platform.Quit();
        }
    }

    private static SpreadButtons RunSpread(bool keep, string folder, QualityChoice quality)
    {
        WindowShot.RequireDisplay();
        using var engine = WindowShot.NewEngine();
        var script = new SpreadButtons { Folder = folder };
        var host = new DesktopHost(engine, new DesktopHostOptions { VSync = false, Width = Width, Height = Height, RunFor = 600, Quality = quality });
        Assert.Equal(0, host.Run(() =>
        {
            ((RaylibRenderer)engine.Renderer).Canvas.KeepStillLayers = keep;
            WindowShot.SunlitFloor(engine);
            script.Box = engine.CreateObject("Box");
            script.Box.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = new Material(new Color(0.9f, 0.6f, 0.2f)) });
            // A menu's buttons: in the corners and at the bottom, a fifth of the screen spread over all of it.
            var menu = NewCanvas(engine, "Menu", 0);
            foreach (var at in new[] { new Vector2(30, 30), new Vector2(1490, 30), new Vector2(30, 900), new Vector2(1490, 900) })
                Element(engine, menu.Transform, "Button", at, new Vector2(400, 150))
                    .AddComponent(new Image { Color = new Color(0.2f, 0.5f, 0.9f), CornerRadius = 20, Shadow = true });
            Element(engine, menu.Transform, "Play", new Vector2(660, 40), new Vector2(600, 200))
                .AddComponent(new Image { Color = new Color(0.2f, 0.7f, 0.3f), GradientTop = new Color(0.4f, 0.9f, 0.5f), CornerRadius = 30 });
            Element(engine, menu.Transform, "Label", new Vector2(700, 80), new Vector2(520, 120))
                .AddComponent(new Text { Content = "PLAY", FontSize = 96, Color = Color.White, Shadow = true });
            engine.CreateObject("Script").AddComponent(script);
        }));
        return script;
    }

    [Theory]
    [InlineData(QualityChoice.High, true)] // kept in the averaging pass, where it costs one read a pixel
    [InlineData(QualityChoice.Medium, false)] // no such pass: a box copy over the whole screen would cost more than the shapes
    public void Buttons_spread_over_the_screen_are_kept_only_where_the_worlds_pass_takes_them(QualityChoice quality, bool expectKept)
    {
        string folder = Path.Combine(Path.GetTempPath(), "skyramp-spread-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(folder, "kept"));
        Directory.CreateDirectory(Path.Combine(folder, "drawn"));
        try
        {
            var kept = RunSpread(keep: true, Path.Combine(folder, "kept"), quality);
            Assert.Equal(expectKept, kept.Kept);
            Assert.Equal(expectKept, kept.KeptWithWorld);
            var drawn = RunSpread(keep: false, Path.Combine(folder, "drawn"), quality);
            Assert.False(drawn.Kept);
            var a = PngImage.Load(kept.Shots[0]);
            var b = PngImage.Load(drawn.Shots[0]);
            var (off, worst) = PixelsOff(a, b);
            Assert.True(off == 0, $"{off} pixels differ by more than 3 levels between the kept and the drawn buttons (worst {worst})");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Pixels whose channels differ by more than 3 levels between two frames, and the largest difference.</summary>
    private static (int Off, int Worst) PixelsOff(PngImage a, PngImage b)
    {
        int off = 0, worst = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (r0, g0, b0) = a.At(x, y);
                var (r1, g1, b1) = b.At(x, y);
                int d = Math.Max(Math.Abs(r0 - r1), Math.Max(Math.Abs(g0 - g1), Math.Abs(b0 - b1)));
                worst = Math.Max(worst, d);
                if (d > 3) off++;
            }
        return (off, worst);
    }
}
