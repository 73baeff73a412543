/*
 * Checks which cameras survive the pruning of a drawing list. Each case is a small string: Make
 * turns its entries into cameras, the list goes through DropHiddenScreenCameras, and the names of
 * those left are joined and compared, so their order counts too. No window is opened.
 */
using Skyramp.Engine.Desktop.Rendering;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>Screen cameras hidden under a later camera that clears the whole screen are not drawn.</summary>
public sealed class CameraOrderTests : IDisposable
{
    private readonly EngineContext _engine = new(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1 });

    public void Dispose() => _engine.Dispose();

    private Camera Make(string name, CameraClear clear, bool toTexture = false)
    {
        var cam = new Camera { Clear = clear, TargetTexture = toTexture ? new RenderTexture(8, 8) : null };
        _engine.CreateObject(name).AddComponent(cam);
        return cam;
    }

    [Theory]
    // Cameras in drawing order (texture cameras first, then screen cameras by depth): name:clear[:texture].
    [InlineData("menu:sky garage:sky", "garage")]
    [InlineData("main:sky overlay:depth", "main overlay")]
    [InlineData("main:sky hud:nothing", "main hud")]
    [InlineData("mirror:sky:texture main:sky top:color", "mirror top")]
    [InlineData("a:depth b:sky c:depth", "b c")]
    [InlineData("a:depth b:nothing", "a b")]
    public void Keeps_texture_cameras_and_the_screen_cameras_from_the_last_full_clear_on(string cameras, string kept)
    {
        var order = new List<Camera>();
        var names = new Dictionary<Camera, string>();
        foreach (var entry in cameras.Split(' '))
        {
            // A third part marks a texture camera whatever it says: "mirror:sky:texture" splits
            // into three, "main:sky" into two.
            var p = entry.Split(':');
            var clear = p[1] switch { "sky" => CameraClear.Sky, "color" => CameraClear.SolidColor, "depth" => CameraClear.DepthOnly, _ => CameraClear.Nothing };
            var cam = Make(p[0], clear, p.Length > 2);
            order.Add(cam);
            names[cam] = p[0];
        }
        // The list is pruned in place. In "a:depth b:sky c:depth", b is the last full clear, so a
        // goes and c stays.
        RaylibRenderer.DropHiddenScreenCameras(order);
        Assert.Equal(kept, string.Join(' ', order.Select(c => names[c])));
    }
}
