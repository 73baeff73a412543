namespace Skyramp.Engine.Desktop.Rendering.Quality;

/// <summary>The "auto" quality choice at work. At the first start (nothing measured yet) it times a short
/// run of frames at the starting level and steps down while their median misses the frame budget, then
/// remembers the level it settled on. Afterwards it steps down one level whenever the frames keep missing
/// their budget for several seconds. It never steps up by itself, so the picture does not flicker between
/// levels. Fed the real frame time once a frame; allocates nothing.</summary>
public sealed class AutoQuality
{
    public const int WarmupFrames = 60;
    public const int MeasureFrames = 90;
    public const int WatchFrames = 120;
    public const int MissedWindowsBeforeStep = 3;
    /// <summary>Frames longer than this are loading hitches, not a measure of drawing.</summary>
    public const double HitchSeconds = 0.25;

    private readonly double _budget;
    private readonly double[] _samples = new double[Math.Max(MeasureFrames, WatchFrames)];
    private int _count, _skip = WarmupFrames, _missedWindows;
    private bool _measuring;

    public AutoQuality(QualityLevel start, bool measuredBefore, int targetFps)
    {
        Level = start;
        _measuring = !measuredBefore;
        _budget = 1.0 / Math.Max(1, targetFps);
    }

    public QualityLevel Level { get; private set; }

    /// <summary>True once the first-start measurement is over (or was never needed).</summary>
    public bool Settled => !_measuring;

    /// <summary>Takes one frame's real duration; true when <see cref="Level"/> changed or the first-start
    /// measurement just settled (the caller then applies and stores the level).</summary>
    public bool Observe(double frameSeconds)
    {
        if (_skip > 0) { _skip--; return false; }
        if (frameSeconds > HitchSeconds || frameSeconds <= 0) return false;
        _samples[_count++] = frameSeconds;
        if (_measuring)
        {
            if (_count < MeasureFrames) return false;
            double median = Median(_samples, _count);
            _count = 0;
            if (median > _budget * 1.15 && Level > QualityLevel.Low) return StepDown();
            _measuring = false;
            return true;
        }
        if (_count < WatchFrames) return false;
        double sum = 0;
        for (int i = 0; i < _count; i++) sum += _samples[i];
        _count = 0;
        _missedWindows = sum / WatchFrames > _budget * 1.5 ? _missedWindows + 1 : 0;
        if (_missedWindows < MissedWindowsBeforeStep || Level == QualityLevel.Low) return false;
        return StepDown();
    }

    /// <summary>Insertion sort in place: a few dozen values, and no sorting helper to allocate.</summary>
    private static double Median(double[] values, int count)
    {
        for (int i = 1; i < count; i++)
        {
            double v = values[i];
            int j = i - 1;
            while (j >= 0 && values[j] > v) { values[j + 1] = values[j]; j--; }
            values[j + 1] = v;
        }
        return values[count / 2];
    }

    private bool StepDown()
    {
        Level--;
        _missedWindows = 0;
        _count = 0;
        _skip = WarmupFrames;
        return true;
    }
}
