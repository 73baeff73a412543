/*
 * Changes the car's mass by contact: entering a trigger tagged SpeedBreaker sets its Rigidbody to
 * 2000, and a collision with Ground sets it to 500. Leaving either changes nothing here, and
 * without a Rigidbody both contacts are ignored.
 */
using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Levels;

/// <summary>On the player's car: heavy after a speed breaker, light again on the ground.</summary>
public sealed class PlayerManager : Component
{
    public const string SpeedBreakerTag = "SpeedBreaker";
    public const string GroundTag = "Ground";
    public const float BreakerMass = 2000f;
    public const float GroundMass = 500f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag(SpeedBreakerTag) && GetComponent<Rigidbody>() is { } body) body.Mass = BreakerMass;
    }

    protected override void OnCollisionEnter(Collider other)
    {
        if (other.Owner.CompareTag(GroundTag) && GetComponent<Rigidbody>() is { } body) body.Mass = GroundMass;
    }
}
