/*
 * Supplies what a timed sequence can pause on: a deadline on the scaled or unscaled clock, one
 * frame, or a polled predicate. TimedSequences calls Begin when a step yields the wait, then asks
 * IsOver in later Resume passes until it returns true.
 */
namespace Skyramp.Engine;

/// <summary>What a timed sequence waits for before its next step. Yield null for one frame.</summary>
public abstract class Wait
{
    /// <summary>Called when the sequence yields this wait.</summary>
    internal virtual void Begin(GameTime time) { }
    internal abstract bool IsOver(GameTime time);
    internal virtual bool IsFrameWait => false;

    public static Wait Seconds(float seconds) => new SecondsWait(seconds, scaled: true);
    public static Wait UnscaledSeconds(float seconds) => new SecondsWait(seconds, scaled: false);
    public static Wait NextFrame() => FrameWait.Instance;
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, expect: true);
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, expect: false);
    /// <summary>
    /// Faulted and cancelled tasks count as completed too; the sequence resumes without their
    /// exception being rethrown.
    /// </summary>
    public static Wait ForTask(Task task) => new ConditionWait(() => task.IsCompleted, expect: true);

    private sealed class SecondsWait(float seconds, bool scaled) : Wait
    {
        /// <summary>
        /// Begin overwrites this, so an instance yielded by two sequences at once would share one
        /// deadline.
        /// </summary>
        private double _due;
        internal override void Begin(GameTime time) => _due = (scaled ? time.TimeSinceStart : time.UnscaledTimeSinceStart) + seconds;
        /// <summary>
        /// The tolerance absorbs rounding: with _due at 2.0, a clock at 1.99999995 ends the wait.
        /// </summary>
        internal override bool IsOver(GameTime time) => (scaled ? time.TimeSinceStart : time.UnscaledTimeSinceStart) + 1e-7 >= _due;
    }

    private sealed class FrameWait : Wait
    {
        public static readonly FrameWait Instance = new();
        internal override bool IsFrameWait => true;
        /// <summary>
        /// Resume's YieldedFrame check supplies the one-frame delay, so no state is needed and one
        /// instance serves all sequences.
        /// </summary>
        internal override bool IsOver(GameTime time) => true;
    }

    private sealed class ConditionWait(Func<bool> condition, bool expect) : Wait
    {
        internal override bool IsOver(GameTime time) => condition() == expect;
    }
}
