namespace Skyramp.Game.Gameplay.Cameras;

/// <summary>Tuning of the pointer orbit: speeds per unit of pointer axis, limits and smoothing rates.
/// Angles in degrees.</summary>
public sealed record CameraOrbitSettings
{
    public float distance = 10f;
    public float horizontalSpeed = 5f;
    public float verticalSpeed = 2.5f;
    public float distanceSpeed = 10f;
    public float minVerticalAngle = -20f;
    public float maxVerticalAngle = 80f;
    public float minDistance = 5f;
    public float maxDistance = 50f;
    public float orbitDamping = 4f;
    public float distanceDamping = 4f;
}

/// <summary>Tuning of the smooth follow: where behind and above the car the camera sits and how
/// quickly it catches up.</summary>
public sealed record CameraSmoothFollowSettings
{
    public float distance = 17f;
    public float height = 7f;
    /// <summary>The camera aims at the target raised by <see cref="height"/> times this.</summary>
    public float viewHeightRatio = 0.5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    /// <summary>Follow the direction of travel (true) or the car's heading (false).</summary>
    public bool followVelocity = true;
    public float velocityDamping = 5f;
}
