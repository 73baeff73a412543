using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.Timeline;

namespace Skyramp.Game.Content.Gameplay.Cutscene;

/// <summary>A smooth path through timed points (a curve that passes every point), for laying out
/// flights and camera moves before they are sampled into timeline keys.</summary>
internal sealed class KeyedPath
{
    private readonly (float Time, Vector3 Point)[] _points;
    private readonly bool _restAtEnds;

    /// <summary>A path that starts and ends at rest (camera moves that settle into a view).</summary>
    public KeyedPath(params (float Time, Vector3 Point)[] points) : this(true, points) { }

    public KeyedPath(bool restAtEnds, params (float Time, Vector3 Point)[] points)
    {
        _points = points;
        _restAtEnds = restAtEnds;
    }

    public Vector3 At(float time)
    {
        var p = _points;
        if (time <= p[0].Time) return p[0].Point;
        if (time >= p[^1].Time) return p[^1].Point;
        int i = 0;
        while (i < p.Length - 2 && time >= p[i + 1].Time) i++;
        float t = (time - p[i].Time) / (p[i + 1].Time - p[i].Time);
        var p1 = p[i].Point;
        var p2 = p[i + 1].Point;
        // tangents scaled to each segment's duration, so uneven key spacing keeps the speed steady
        float d = p[i + 1].Time - p[i].Time;
        var end = _restAtEnds ? Vector3.Zero : p2 - p1;
        var m1 = i > 0 ? (p2 - p[i - 1].Point) / (p[i + 1].Time - p[i - 1].Time) * d : end;
        var m2 = i + 2 < p.Length ? (p[i + 2].Point - p1) / (p[i + 2].Time - p[i].Time) * d : end;
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * p1 + (t3 - 2 * t2 + t) * m1 + (-2 * t3 + 3 * t2) * p2 + (t3 - t2) * m2;
    }
}

/// <summary>Turns motion written as functions of time into timeline keys.</summary>
internal static class CutsceneKeys
{
    /// <summary>Keys every 1/<paramref name="rate"/> s from 0 to <paramref name="duration"/>, both ends included.</summary>
    public static PoseKey[] Sample(float duration, float rate, Func<float, (Vector3 Position, Quaternion Rotation)> pose)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(duration * rate));
        var keys = new PoseKey[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = MathF.Min(duration, i / rate);
            var (position, rotation) = pose(t);
            keys[i] = new PoseKey(t, position, rotation);
        }
        return keys;
    }

    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static (Vector3, Quaternion) Looking(Vector3 position, Vector3 target) =>
        (position, Euler.LookRotation(target - position, MathX.Up));

    public static float SmoothStep(float from, float to, float t)
    {
        float x = MathX.Clamp01((t - from) / (to - from));
        return x * x * (3f - 2f * x);
    }

    public static Vector3 Blend(Vector3 a, Vector3 b, float from, float to, float t) => Vector3.Lerp(a, b, SmoothStep(from, to, t));
}
