/*
 * Calls a camera's after-render hooks directly and counts the screen quads they leave, then checks
 * how long quads live and that cloned materials are independent. Recorder is the probe: it notes
 * the camera it was called with, may throw, and otherwise draws one quad into the engine's shared
 * ScreenQuads.
 */
using System.Numerics;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>The engine side of after-render reactions and immediate-mode quads, headless.</summary>
public sealed class RenderHooksTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets its own engine and
    /// starts with no quads. CaptureLog lets a test search the log for a hook's error.
    /// </summary>
    private readonly EngineContext _engine = new(new EngineOptions { DataDir = null, LogToConsole = false, CaptureLog = true, Seed = 1 });

    public void Dispose() => _engine.Dispose();

    private sealed class Recorder : Component
    {
        public readonly List<Component> Cameras = new();
        public bool Throw;
        protected override void OnAfterRender(Component camera)
        {
            // Recorded before the throw, so a broken hook still proves that it was called, while
            // its quad is never drawn.
            Cameras.Add(camera);
            if (Throw) throw new InvalidOperationException("broken hook");
            ScreenQuads.Of(Engine).Draw(Vector2.Zero, new Vector2(0.5f, 0.5f), Color.Red);
        }
    }

    [Fact]
    public void After_render_hooks_run_on_the_cameras_enabled_components_and_survive_errors()
    {
        var o = _engine.CreateObject("cam");
        var cam = new Camera();
        o.AddComponent(cam);
        var broken = new Recorder { Throw = true };
        var working = new Recorder();
        var disabled = new Recorder();
        // The broken hook goes in ahead of the working one, so an error that ended the run would
        // leave working.Cameras empty.
        o.AddComponent(broken);
        o.AddComponent(working);
        o.AddComponent(disabled);
        disabled.Enabled = false;
        var elsewhere = new Recorder();
        _engine.CreateObject("other").AddComponent(elsewhere);

        cam.RunAfterRenderHooks();

        Assert.Equal(new Component[] { cam }, broken.Cameras);
        Assert.Equal(new Component[] { cam }, working.Cameras);
        Assert.Empty(disabled.Cameras);
        Assert.Empty(elsewhere.Cameras);
        Assert.True(_engine.Log.Contains("broken hook"));
        // Only the working hook got as far as drawing: the broken one threw first, and the other
        // two were not called.
        Assert.Equal(1, ScreenQuads.Of(_engine).Count);
    }

    [Fact]
    public void Screen_quads_last_one_frame()
    {
        var quads = ScreenQuads.Of(_engine);
        Assert.Same(quads, ScreenQuads.Of(_engine));
        quads.DrawFullScreen(Color.Black.WithAlpha(0.5f));
        quads.Draw(new Vector2(0.1f, 0.1f), new Vector2(0.2f, 0.3f), Color.White);
        Assert.Equal(2, quads.Count);
        Assert.Equal(new Vector2(0.2f, 0.3f), quads[1].Max);
        // Drops the quads from index 1 on, leaving the full-screen one.
        quads.RemoveFrom(1);
        Assert.Equal(1, quads.Count);

        new HeadlessHost(_engine).Step();
        Assert.Equal(0, quads.Count);
    }

    [Fact]
    public void Cloned_material_keeps_its_own_named_properties()
    {
        var original = new Material(Color.White);
        original.SetFloat(Material.ReflectionFactor, 0.3f);
        var copy = original.Clone();
        copy.SetFloat(Material.ReflectionFactor, 0.9f);
        copy.SetColor("_EmissionColor", Color.Red);
        Assert.Equal(0.3f, original.GetFloat(Material.ReflectionFactor));
        Assert.False(original.HasProperty("_EmissionColor"));
        Assert.Equal(0.9f, copy.GetFloat(Material.ReflectionFactor));
    }
}
