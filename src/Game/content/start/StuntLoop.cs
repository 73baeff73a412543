using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Content.Start;

/// <summary>Drives a car model round the start screen's track for show, over and over: along the
/// run-up, up the kicker, through the air over the gap and down the landing deck. Positions are
/// in the track's space, which runs along +Z.</summary>
internal sealed class StuntLoop : Component
{
    public const float StartZ = -90f, RampStartZ = 0f, RampEndZ = 12f, LandZ = 50f, EndZ = 100f;
    public const float DeckTop = 0.6f, RampTop = 4.6f;
    private const float LaunchSlope = 0.45f;
    // Drop chosen so the flight from the ramp lip lands exactly on the deck at LandZ.
    private static readonly float Gravity = (RampTop - DeckTop + LaunchSlope * (LandZ - RampEndZ)) / ((LandZ - RampEndZ) * (LandZ - RampEndZ));

    /// <summary>Sideways offset of the car's line from the track's centre.</summary>
    public float Lane;
    public float Speed = 30f;
    /// <summary>Where along the track the first frame puts the car.</summary>
    public float Distance;

    protected override void Awake() => Place();

    protected override void Update()
    {
        Distance += Speed * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        float length = EndZ - StartZ;
        float z = StartZ + ((Distance % length) + length) % length;
        float y = Height(z, out float slope);
        Transform.LocalPosition = new Vector3(Lane, y, z);
        Transform.LocalEulerAngles = new Vector3(-MathF.Atan(slope) * (180f / MathF.PI), 0, 0);
    }

    /// <summary>Height of the car's wheels above the track at <paramref name="z"/>, and the path's slope there.</summary>
    public static float Height(float z, out float slope)
    {
        if (z < RampStartZ) { slope = 0; return DeckTop; }
        if (z < RampEndZ)
        {
            slope = (RampTop - DeckTop) / (RampEndZ - RampStartZ);
            return DeckTop + (z - RampStartZ) * slope;
        }
        if (z < LandZ)
        {
            float s = z - RampEndZ;
            slope = LaunchSlope - 2f * Gravity * s;
            return RampTop + LaunchSlope * s - Gravity * s * s;
        }
        slope = 0;
        return DeckTop;
    }
}
