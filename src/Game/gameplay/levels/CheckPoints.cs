using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Levels;

/// <summary>A checkpoint: the car passing it moves the level's respawn marker to this checkpoint's
/// respawn pose (its last child). It plays its sound and is gone a second later.</summary>
public sealed class CheckPoints : Component
{
    public const string PlayerTag = "Player";
    public const float RemoveAfter = 1f;

    /// <summary>The checkpoint that started last.</summary>
    public static CheckPoints? instance
    {
        get => EngineSingleton<CheckPoints>.Value;
        set => EngineSingleton<CheckPoints>.Value = value;
    }

    public SceneObject? SpwanPoint;
    public SceneObject? SpwanPointpos;

    protected override void Start()
    {
        instance = this;
        int n = Transform.ChildCount;
        SpwanPointpos = n > 0 ? Transform.GetChild(n - 1).Owner : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag(PlayerTag)) return;
        GetComponent<AudioSource>()?.Play();
        DelayedCall(nameof(destroy), RemoveAfter);
        if (SpwanPoint is null || SpwanPointpos is null) return;
        SpwanPoint.Transform.Position = SpwanPointpos.Transform.Position;
        SpwanPoint.Transform.Rotation = SpwanPointpos.Transform.Rotation;
    }

    public void destroy() => Owner.Destroy();
}
