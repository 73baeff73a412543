using Skyramp.Engine;

namespace Orbvale.Quality;

/// <summary>Opens the low-memory warning panel when the memory state becomes critical; its button quits the game.</summary>
public sealed class MemoryAdvisorDialog : Component
{
    /// <summary>The warning panel, inactive until needed.</summary>
    public SceneObject? panel;

    protected override void OnEnable()
    {
        // Subscribed before the advisor is fetched: creating it may run the first calculation.
        MemoryAdvisor.AddOnMemoryStateChanged(MemoryStateChanged);
        _ = MemoryAdvisor.Instance;
    }

    protected override void OnDisable() => MemoryAdvisor.RemoveOnMemoryStateChanged(MemoryStateChanged);

    public void MemoryStateChanged(MemoryState memoryState, long avlRam)
    {
        if (memoryState == MemoryState.Critical && panel is not null) panel.SetActive(true);
    }

    public void OnOkBtnClicked() => Engine.Platform.Quit();
}
