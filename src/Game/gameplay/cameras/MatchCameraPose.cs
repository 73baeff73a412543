using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Cameras;

/// <summary>Starts a camera where another one is each time it is shown, so switching views
/// carries on from the same place instead of jumping.</summary>
public sealed class MatchCameraPose : Component
{
    public Camera? Source;

    protected override void OnEnable()
    {
        var own = GetComponent<Camera>();
        if (Source is null || own is null || Source.IsDestroyed) return;
        own.CopyFrom(Source);
    }
}
