using Skyramp.Engine.Desktop.Rendering;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>A test scene's script, run once a frame, that can save chosen frames of the window as PNGs.</summary>
internal abstract class CapturingScript : Component
{
    public string Folder = "";
    /// <summary>The saved frames' paths, in the order they were asked for.</summary>
    public readonly List<string> Shots = new();
    /// <summary>Frames since the scene started, this one included.</summary>
    protected int Frame { get; private set; }
    protected RaylibRenderer Renderer => (RaylibRenderer)Engine.Renderer;
    private bool _capture;

    protected override void Start() => Renderer.CaptureWhen = () => _capture;

    protected sealed override void Update()
    {
        Frame++;
        _capture = false;
        OnFrame();
    }

    protected abstract void OnFrame();

    /// <summary>Saves this frame, once drawn, as <paramref name="name"/> in <see cref="Folder"/>.</summary>
    protected void Capture(string name)
    {
        Renderer.CapturePath = Path.Combine(Folder, name);
        Shots.Add(Renderer.CapturePath);
        _capture = true;
    }
}
