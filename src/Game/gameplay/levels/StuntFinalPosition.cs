using Skyramp.Engine;
using Skyramp.Game.Gameplay.Stunts;

namespace Skyramp.Game.Gameplay.Levels;

/// <summary>The finish of a stunt level, on the player's car: the final-position trigger shows the
/// completed message once and switches off the stunt-fail zone; each barrier hit falls once.</summary>
public sealed class StuntFinalPosition : Component
{
    public const string FinalPositionTag = "stuntfinalposition";
    public const string BarrierTag = "barrier";
    public const string StuntFailShowName = "stuntfailshow";

    private sealed class Finished { public bool Value; }

    /// <summary>True once the stunt level has been finished; shared by every instance in one engine.</summary>
    public static bool isOver
    {
        get => EngineSingleton<Finished>.Value?.Value ?? false;
        set => (EngineSingleton<Finished>.Value ??= new Finished()).Value = value;
    }

    public SceneObject? completeText;

    protected override void Start() => isOver = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag(FinalPositionTag) || isOver) return;
        isOver = true;
        completeText?.SetActive(true);
        var zone = Engine.Objects.Find(StuntFailShowName, includeInactive: true)?.GetComponent<BoxCollider>();
        if (zone is not null) zone.Enabled = false;
        GameplayScript.instance?.StuntCompleted();
    }

    protected override void OnCollisionEnter(Collider other)
    {
        var barrier = other.Owner;
        if (!barrier.CompareTag(BarrierTag)) return;
        if (barrier.GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
        barrier.Tag = SceneObject.Untagged;
    }
}
