using Skyramp.Engine;

namespace Skyramp.Game.Content.Gameplay.Cutscene;

/// <summary>On a cutscene camera: while it is shown, the main camera's own Camera is switched off,
/// since the cutscene covers the whole screen and drawing the scene twice would only cost time.
/// The cutscene camera carries the main camera's tag meanwhile, so shadows and sound follow it.
/// When the cutscene camera goes, the main camera draws again.</summary>
public sealed class CutsceneCameraCover : Component
{
    public SceneObject? Covered;
    private Camera? _switchedOff;

    protected override void OnEnable()
    {
        var camera = Covered?.GetComponent<Camera>();
        if (camera is null || !camera.Enabled) return;
        camera.Enabled = false;
        _switchedOff = camera;
    }

    protected override void OnDisable()
    {
        if (_switchedOff is { IsDestroyed: false } camera) camera.Enabled = true;
        _switchedOff = null;
    }
}
