/*
 * Stateless scalar, vector and rotation helpers. Angles are in degrees: Repeat wraps a value,
 * DeltaAngle builds on it to find the short way round, and LerpAngle and MoveTowardsAngle step
 * along that difference. RotateTowards does the same for quaternions, measuring with Euler.Angle.
 * SmoothDamp keeps its velocity in the caller's variable, which must be passed back on the next
 * call.
 */
using System.Numerics;

namespace Skyramp.Engine;

/// <summary>Small numeric helpers used all over the game.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>World up, +Y.</summary>
    public static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Also works for a descending range: (10, 0, 2.5) gives 0.75. The equality test avoids
    /// dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    /// <summary>v wrapped into [0, length).</summary>
    public static float Repeat(float v, float length)
    {
        float r = v - MathF.Floor(v / length) * length;
        // A tiny negative v, such as -1e-9 with length 360, rounds up to exactly 360, which the
        // half-open range excludes.
        return r >= length ? 0f : r;
    }

    /// <summary>Shortest signed difference from angle a to angle b, in (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = Repeat(b - a, 360f);
        // From 10 to 350, Repeat gives 340, which becomes -20.
        return d > 180f ? d - 360f : d;
    }

    /// <summary>
    /// The result is not wrapped: halfway from 350 to 10 is 360, not 0.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float d = DeltaAngle(current, target);
        if (-maxDelta < d && d < maxDelta) return target;
        return MoveTowards(current, current + d, maxDelta);
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        // The zero test matters when maxDistance is negative, where 0 / 0 would give NaN.
        return len <= maxDistance || len == 0f ? target : current + d / len * maxDistance;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Euler.Angle(from, to);
        // With 90 degrees between them and a limit of 30, it slerps a third of the way.
        return angle <= maxDegrees || angle == 0f ? to : Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>Critically damped approach towards a target (game-feel smoothing).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Rational approximation of e^-x: at x = 1 it gives about 0.368.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        // Needs the old velocity, so it must come before the next line overwrites it.
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(SmoothDamp(current.X, target.X, ref vx, smoothTime, dt),
                            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, dt),
                            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, dt));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    /// <summary>
    /// The tolerance is absolute up to magnitude 1 and relative above: about 0.001 at 1000.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
}
