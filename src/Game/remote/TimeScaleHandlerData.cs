namespace Orbvale.Quality;

/// <summary>One queued action of <see cref="On0TimeScaleHandler"/>.</summary>
public sealed class TimeScaleHandlerData
{
    /// <summary>Unscaled time after which the action runs; -1 until a pass has seen the entry.</summary>
    public float inisialTime = -1f;
    /// <summary>The delay in seconds; below zero runs at the first pass that sees the entry.</summary>
    public float remainingTime;
    public Action? action;

    public TimeScaleHandlerData() { }

    public TimeScaleHandlerData(float wait, Action action)
    {
        remainingTime = wait == 0f ? -1f : wait;
        this.action = action;
    }
}
