using Skyramp.Engine.UI;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>Runs an engine in a real window for a short while and hands back its last frame. Needs an X
/// display (CI provides one with xvfb-run).</summary>
internal static class WindowShot
{
    /// <summary>Builds the scene with <paramref name="build"/>, runs for <paramref name="seconds"/> of game
    /// time, at a sixtieth of a second a frame whatever the machine's speed, in a window of <paramref name="width"/> x <paramref name="height"/> and returns the last frame.</summary>
    public static PngImage Take(EngineContext engine, Action build, double seconds = 0.5, int width = 1280, int height = 720,
        QualityChoice? quality = null)
    {
        RequireDisplay();
        string folder = Path.Combine(Path.GetTempPath(), "skyramp-shot-" + Guid.NewGuid().ToString("N")[..8]);
        string shot = Path.Combine(folder, "frame.png");
        try
        {
            var host = new DesktopHost(engine, new DesktopHostOptions { VSync = false, Width = width, Height = height, RunFor = seconds, FrameStep = 1f / 60, ScreenshotPath = shot, Quality = quality });
            Assert.Equal(0, host.Run(build));
            return PngImage.Load(shot);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Fails with a clear message where no window can open (no X display).</summary>
    public static void RequireDisplay()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("This test opens a window and needs an X display: run it under xvfb-run, as CI does.");
    }

    /// <summary>A sky camera looking at a lit green floor from behind and above; returns the camera's object.</summary>
    public static SceneObject SunlitFloor(EngineContext engine)
    {
        var eye = engine.CreateObject("Eye");
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent(new Camera { Clear = CameraClear.Sky });
        eye.Transform.Position = new System.Numerics.Vector3(0, 2, -6);
        var sun = engine.CreateObject("Sun");
        sun.AddComponent(new Light { Kind = LightKind.Directional });
        sun.Transform.Rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.4f, 0.9f, 0);
        var floor = engine.CreateObject("Floor");
        floor.AddComponent(new MeshRenderer { Mesh = Primitives.Plane, Material = new Material(new Color(0.3f, 0.6f, 0.3f)) });
        floor.Transform.LocalScale = new System.Numerics.Vector3(8, 1, 8);
        floor.Transform.Position = new System.Numerics.Vector3(0, 0, 4);
        return eye;
    }

    /// <summary>The sunlit floor with an orange slab above it that casts a shadow on it.</summary>
    public static void SlabOverFloor(EngineContext engine)
    {
        SunlitFloor(engine);
        var box = engine.CreateObject("Box");
        box.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = new Material(new Color(0.9f, 0.6f, 0.2f)) });
        box.Transform.Position = new System.Numerics.Vector3(0, 1.8f, 2f);
        box.Transform.LocalScale = new System.Numerics.Vector3(1.5f, 0.4f, 1.5f);
    }

    /// <summary>The main camera, at the origin looking along +Z, clearing to black (so a missing surface shows).</summary>
    public static Camera BlackEye(EngineContext engine)
    {
        var eye = engine.CreateObject("Eye");
        eye.Tag = Camera.MainCameraTag;
        return eye.AddComponent(new Camera { Clear = CameraClear.SolidColor, BackgroundColor = Color.Black });
    }

    /// <summary>A camera that clears to <paramref name="background"/> and a canvas over it; returns the canvas.</summary>
    public static SceneObject UiOver(EngineContext engine, Color background)
    {
        var eye = engine.CreateObject("Eye");
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent(new Camera { Clear = CameraClear.SolidColor, BackgroundColor = background });
        var root = engine.CreateObject("Canvas");
        root.AddComponent(new Canvas());
        root.AddComponent<RectTransform>();
        return root;
    }

    public static EngineContext NewEngine() =>
        new(new EngineOptions { DataDir = null, LogToConsole = false, CaptureLog = true, Seed = 1 });
}
