using Skyramp.Engine;

namespace Skyramp.Game.Remote;

/// <summary>A timed-sequence step that waits, checking once a frame, until its task has completed
/// (successfully, with an error or cancelled).</summary>
public sealed class YieldTask
{
    public YieldTask(Task task)
    {
        Task = task;
        Wait = Skyramp.Engine.Wait.Until(() => Task.IsCompleted);
    }

    public Task Task { get; }

    public bool keepWaiting => !Task.IsCompleted;

    /// <summary>What the sequence yields.</summary>
    public Wait Wait { get; }
}
