/*
 * Checks that OnAfterRender reaches components beside a camera even though nothing is drawn to a
 * screen, with one counter on each of three camera objects: automatic, explicit only, and
 * disabled.
 */
using Skyramp.Engine;

namespace Skyramp.Engine.Tests.Core;

public class HeadlessRendererTests
{
    private sealed class AfterRender : Component
    {
        public int Calls;
        protected internal override void OnAfterRender(Component camera) => Calls++;
    }

    [Fact]
    public void After_render_reactions_run_headless_for_drawing_cameras_and_explicit_renders()
    {
        using var e = TestEngine.Create();
        var main = e.CreateObject("Main Camera");
        main.AddComponent<Camera>();
        var onMain = main.AddComponent<AfterRender>();
        var mirror = e.CreateObject("Mirror");
        var mirrorCam = mirror.AddComponent(new Camera { AutoRender = false });
        var onMirror = mirror.AddComponent<AfterRender>();
        var off = e.CreateObject("Off");
        off.AddComponent(new Camera { Enabled = false });
        var onOff = off.AddComponent<AfterRender>();

        e.Frames(3);
        ((Camera)mirrorCam).Render();
        e.Frames(1);
        e.Frames(1);

        // The main camera draws in 3 + 1 + 1 frames. The mirror's explicit render counts once on
        // its own object and adds nothing here, and the disabled camera stays at zero.
        Assert.Equal(5, onMain.Calls);
        Assert.Equal(1, onMirror.Calls);
        Assert.Equal(0, onOff.Calls);
    }
}
