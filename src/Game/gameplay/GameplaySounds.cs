using Skyramp.Engine;

namespace Skyramp.Game.Gameplay;

/// <summary>The gameplay scene's five sound sources. Its object's children after the first carry
/// the effect sources that the "Sounds" setting mutes.</summary>
public sealed class GameplaySounds : Component
{
    /// <summary>The sounds of the loaded gameplay scene.</summary>
    public static GameplaySounds? Instance
    {
        get => EngineSingleton<GameplaySounds>.Value;
        set => EngineSingleton<GameplaySounds>.Value = value;
    }

    public AudioSource? Gameplay;
    public AudioSource? LevelWin;
    public AudioSource? Levelfaild;
    public AudioSource? PoliceSiren;
    public AudioSource? CrowdSound;

    protected override void Awake() => Instance = this;
}
