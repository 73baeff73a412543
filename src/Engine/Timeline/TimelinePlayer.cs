namespace Skyramp.Engine.Timeline;

/// <summary>What a timeline does when it reaches its end.</summary>
public enum TimelineWrap
{
    /// <summary>Stays on its last frame until its object is disabled.</summary>
    Hold,
    /// <summary>Starts over.</summary>
    Loop,
    /// <summary>Stops: tracks finish as they would on disable.</summary>
    Stop,
}

/// <summary>Plays keyed tracks (poses, scales, activation, field of view) in scaled game time while its object
/// is enabled: every enable starts from the beginning, every disable stops and lets the tracks finish.
/// The tracks' targets are usually the object's own children, posed relative to it.</summary>
public sealed class TimelinePlayer : Component
{
    private readonly List<TimelineTrack> _tracks = new();
    private float _duration = -1f;

    /// <summary>Seconds from the start of the play.</summary>
    public float PlayTime { get; private set; }
    public bool IsPlaying { get; private set; }
    public TimelineWrap Wrap { get; set; } = TimelineWrap.Hold;

    /// <summary>Length of the timeline; by default the end of its longest track.</summary>
    public float Duration
    {
        get
        {
            if (_duration >= 0f) return _duration;
            float end = 0f;
            for (int i = 0; i < _tracks.Count; i++) end = MathF.Max(end, _tracks[i].End);
            return end;
        }
        set => _duration = value;
    }

    public IReadOnlyList<TimelineTrack> Tracks => _tracks;

    public T Add<T>(T track) where T : TimelineTrack
    {
        _tracks.Add(track);
        if (IsPlaying)
        {
            track.Begin();
            track.Evaluate(PlayTime);
        }
        return track;
    }

    protected internal override void OnEnable()
    {
        PlayTime = 0f;
        IsPlaying = true;
        for (int i = 0; i < _tracks.Count; i++) _tracks[i].Begin();
        EvaluateAll();
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        float time = PlayTime + Time.DeltaTime;
        float duration = Duration;
        if (time > duration)
        {
            switch (Wrap)
            {
                case TimelineWrap.Loop:
                    time = duration > 0f ? time % duration : 0f;
                    break;
                case TimelineWrap.Stop:
                    PlayTime = duration;
                    EvaluateAll();
                    Halt();
                    return;
                default:
                    time = duration;
                    break;
            }
        }
        PlayTime = time;
        EvaluateAll();
    }

    protected internal override void OnDisable() => Halt();

    private void EvaluateAll()
    {
        for (int i = 0; i < _tracks.Count; i++) _tracks[i].Evaluate(PlayTime);
    }

    private void Halt()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        for (int i = 0; i < _tracks.Count; i++) _tracks[i].Finish();
    }
}
