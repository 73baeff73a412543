using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Levels;

/// <summary>A fail zone: the car falling in is put back at the respawn marker; the fourth fall into
/// the same zone fails the level.</summary>
public sealed class LevelFailed : Component
{
    public const string PlayerTag = "Player";
    public const int FallsForgiven = 3;

    public int counter;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag(PlayerTag)) Respawn();
    }

    /// <summary>The counted respawn.</summary>
    public void Respawn()
    {
        var manager = GameplayManager.Instance;
        CarRespawn.SetKinematic(manager?.CurrentCar, true);
        counter++;
        if (counter > FallsForgiven)
        {
            Log.Info("calling game over ");
            manager?.UiButtons?.SetActive(false);
            var sounds = GameplaySounds.Instance;
            sounds?.Gameplay?.Stop();
            sounds?.PoliceSiren?.Stop();
            sounds?.Levelfaild?.Play();
            manager?.Failed();
            return;
        }
        CarRespawn.ResetToMarker(Engine);
    }

    /// <summary>The uncounted respawn, for a respawn button.</summary>
    public void respawnButton() => CarRespawn.Uncounted(Engine);
}
