using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Content.Gameplay.Cutscene;

/// <summary>What the intro cutscene needs from the gameplay scene: the main camera and the controls
/// canvas it hands over to, and the level's start pose (where the car stands, facing along
/// StartRotation), round which the three timelines are laid out.</summary>
public sealed class IntroCutsceneSetup
{
    public SceneObject? MainCamera { get; init; }
    public SceneObject? Canvas { get; init; }
    public Vector3 StartPosition { get; init; }
    public Quaternion StartRotation { get; init; } = Quaternion.Identity;
}
