using System.Numerics;

namespace Skyramp.Engine.Timeline;

/// <summary>How a pose track moves between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Holds each key until the next one.</summary>
    Step,
    /// <summary>Straight lines and constant turning between keys.</summary>
    Linear,
    /// <summary>A curve through the keys for positions (turning as Linear): camera moves and flight paths.</summary>
    Smooth,
}

/// <summary>One key of a pose track: where the object is, relative to its parent, at a time.</summary>
public readonly record struct PoseKey(float Time, Vector3 Position, Quaternion Rotation)
{
    public PoseKey(float time, Vector3 position, Vector3 eulerDegrees) : this(time, position, Euler.FromEuler(eulerDegrees)) { }
}

/// <summary>One key of a scale track.</summary>
public readonly record struct ScaleKey(float Time, Vector3 Scale);

/// <summary>One key of a number track.</summary>
public readonly record struct FloatKey(float Time, float Value);

/// <summary>A stretch of a timeline during which an activation track's object is shown.</summary>
public readonly record struct ActiveSpan(float Start, float End);

/// <summary>What an activation track leaves its object as when the timeline stops.</summary>
public enum ActivationAfterPlay
{
    /// <summary>Back to what it was when the timeline started.</summary>
    Revert,
    /// <summary>As the timeline last set it.</summary>
    LeaveAsIs,
    Active,
    Inactive,
}

/// <summary>Something a timeline drives: evaluated at a time on every played frame.</summary>
public abstract class TimelineTrack
{
    /// <summary>The end of the track's last key or span, in seconds.</summary>
    public abstract float End { get; }

    /// <summary>Called when playback starts, before the first evaluation.</summary>
    public virtual void Begin() { }

    /// <summary>Puts the track's target where it is at <paramref name="time"/>.</summary>
    public abstract void Evaluate(float time);

    /// <summary>Called when playback stops.</summary>
    public virtual void Finish() { }

    /// <summary>Index of the last key at or before <paramref name="time"/> (-1 before the first): a
    /// binary search, since keys are sorted by time.</summary>
    protected static int KeyBefore<T>(T[] keys, float time, Func<T, float> timeOf)
    {
        int lo = 0, hi = keys.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (timeOf(keys[mid]) <= time) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    protected static void CheckSorted<T>(T[] keys, Func<T, float> timeOf, string what)
    {
        for (int i = 1; i < keys.Length; i++)
            if (timeOf(keys[i]) < timeOf(keys[i - 1]))
                throw new ArgumentException($"{what} keys must be in time order (key {i} at {timeOf(keys[i])} s comes before key {i - 1}).");
    }
}

/// <summary>Moves and turns an object along keyed poses, in its parent's space.</summary>
public sealed class PoseTrack : TimelineTrack
{
    private static readonly Func<PoseKey, float> TimeOf = static k => k.Time;
    private readonly PoseKey[] _keys;

    public PoseTrack(Transform target, KeyInterpolation interpolation, params PoseKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A pose track needs at least one key.", nameof(keys));
        CheckSorted(keys, TimeOf, "Pose");
        Target = target;
        Interpolation = interpolation;
        _keys = keys;
    }

    public Transform Target { get; }
    public KeyInterpolation Interpolation { get; }
    public IReadOnlyList<PoseKey> Keys => _keys;
    public override float End => _keys[^1].Time;

    public override void Evaluate(float time)
    {
        var (position, rotation) = Sample(time);
        Target.LocalPosition = position;
        Target.LocalRotation = rotation;
    }

    /// <summary>The pose at <paramref name="time"/>; before the first key the first, after the last the last.</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(float time)
    {
        int i = KeyBefore(_keys, time, TimeOf);
        if (i < 0) return (_keys[0].Position, _keys[0].Rotation);
        if (i >= _keys.Length - 1 || Interpolation == KeyInterpolation.Step) return (_keys[i].Position, _keys[i].Rotation);
        var a = _keys[i];
        var b = _keys[i + 1];
        float span = b.Time - a.Time;
        float t = span <= 0f ? 1f : (time - a.Time) / span;
        if (Interpolation == KeyInterpolation.Linear)
            return (Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
        // Catmull-Rom through the neighbouring keys, so paths pass every key without corners.
        var p0 = i > 0 ? _keys[i - 1].Position : a.Position - (b.Position - a.Position);
        var p3 = i + 2 < _keys.Length ? _keys[i + 2].Position : b.Position + (b.Position - a.Position);
        return (CatmullRom(p0, a.Position, b.Position, p3, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>A track of values keyed in time, in straight lines between keys; before the first key
/// the first value, after the last the last.</summary>
public abstract class LinearTrack<TValue> : TimelineTrack where TValue : struct
{
    private static readonly Func<float, float> Itself = static t => t;
    private readonly float[] _times;
    private readonly TValue[] _values;

    protected LinearTrack(float[] times, TValue[] values, string what)
    {
        if (times.Length == 0) throw new ArgumentException($"A {what} track needs at least one key.", nameof(times));
        CheckSorted(times, Itself, what);
        _times = times;
        _values = values;
    }

    public override float End => _times[^1];

    public TValue Sample(float time)
    {
        int i = KeyBefore(_times, time, Itself);
        if (i < 0) return _values[0];
        if (i >= _times.Length - 1) return _values[i];
        float span = _times[i + 1] - _times[i];
        return span <= 0f ? _values[i + 1] : Lerp(_values[i], _values[i + 1], (time - _times[i]) / span);
    }

    public override void Evaluate(float time) => Apply(Sample(time));

    protected abstract TValue Lerp(TValue a, TValue b, float t);
    protected abstract void Apply(TValue value);
}

/// <summary>Grows and shrinks an object along keyed local scales.</summary>
public sealed class ScaleTrack(Transform target, params ScaleKey[] keys)
    : LinearTrack<Vector3>(Array.ConvertAll(keys, k => k.Time), Array.ConvertAll(keys, k => k.Scale), "Scale")
{
    public Transform Target { get; } = target;
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);
    protected override void Apply(Vector3 value) => Target.LocalScale = value;
}

/// <summary>Shows an object during its spans and hides it outside them.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    private readonly ActiveSpan[] _spans;
    private bool _wasActive;

    public ActivationTrack(SceneObject target, ActivationAfterPlay afterPlay, params ActiveSpan[] spans)
    {
        for (int i = 0; i < spans.Length; i++)
            if (spans[i].End < spans[i].Start || (i > 0 && spans[i].Start < spans[i - 1].End))
                throw new ArgumentException($"Activation spans must be in order and not overlap (span {i}).", nameof(spans));
        Target = target;
        AfterPlay = afterPlay;
        _spans = spans;
    }

    public SceneObject Target { get; }
    public ActivationAfterPlay AfterPlay { get; }
    public override float End => _spans.Length == 0 ? 0f : _spans[^1].End;

    public bool IsActiveAt(float time)
    {
        for (int i = 0; i < _spans.Length; i++)
            if (time >= _spans[i].Start && time < _spans[i].End) return true;
        return false;
    }

    public override void Begin() => _wasActive = Target.ActiveSelf;

    public override void Evaluate(float time) => Target.SetActive(IsActiveAt(time));

    public override void Finish()
    {
        switch (AfterPlay)
        {
            case ActivationAfterPlay.Revert: Target.SetActive(_wasActive); break;
            case ActivationAfterPlay.Active: Target.SetActive(true); break;
            case ActivationAfterPlay.Inactive: Target.SetActive(false); break;
        }
    }
}

/// <summary>Changes a camera's field of view along keyed values.</summary>
public sealed class FieldOfViewTrack(Camera target, params FloatKey[] keys)
    : LinearTrack<float>(Array.ConvertAll(keys, k => k.Time), Array.ConvertAll(keys, k => k.Value), "Field-of-view")
{
    public Camera Target { get; } = target;
    protected override float Lerp(float a, float b, float t) => MathX.LerpUnclamped(a, b, t);
    protected override void Apply(float value) => Target.FieldOfView = value;
}
