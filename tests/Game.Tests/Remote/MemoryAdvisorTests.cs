/*
 * Checks how MemoryAdvisor turns heap and system memory figures into a state, and who hears about
 * it. The rig supplies invented figures, an API level and, where needed, a remote configuration,
 * and the tests then recalculate and compare state, events and host reads. Thresholds and the list
 * of checked API levels start from defaults and can be replaced by the first remote load. The last
 * test measures that repeated calculations allocate nothing.
 */
using Orbvale.Quality;
using Orbvale.RemoteData;
using Skyramp.Engine;
using Skyramp.Services.Host;

namespace Skyramp.Game.Tests.Remote;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps their
/// allocations and collections out of the measurement below.
/// </summary>
[Collection(AllocationChecks.Name)]
public sealed class MemoryAdvisorTests
{
    private const long MB = RemoteRig.MB;

    /// <summary>
    /// The figures are the heap's maximum, the heap in use and the available system memory. Free
    /// heap counts as a share and as possible growth: 400 with 200 used is half free and can grow
    /// by 200. A limit itself belongs to the milder state, as the rows at exactly 400 and 500 show.
    /// </summary>
    [Theory]
    [InlineData(256, 100, 399, MemoryState.Critical)]          // below 400 MB available
    [InlineData(256, 100, 400, MemoryState.ApproachingLimit)]  // exactly 400 is not critical, but under 500
    [InlineData(256, 100, 500, MemoryState.OK)]
    [InlineData(400, 200, 450, MemoryState.ApproachingLimit)]  // heap half free, 200 MB of growth
    [InlineData(1024, 100, 600, MemoryState.Critical)]         // 924 MB of possible growth > 600 available
    [InlineData(512, 100, 600, MemoryState.OK)]                // 412 MB <= 600
    [InlineData(1000, 850, 4000, MemoryState.Critical)]        // 15 % of the heap free
    [InlineData(1000, 750, 4000, MemoryState.ApproachingLimit)] // 25 % free
    public void The_state_follows_the_host_figures(long maxMB, long usedMB, long availMB, MemoryState expected)
    {
        // The heap is given as maximum, total and free, so 10 MB is added to the total and listed
        // as free: 100 MB in use becomes 110 - 10.
        using var rig = new RemoteRig(json: null, address: "http://127.0.0.1:1/none.json",
            heap: new HeapFigures(maxMB * MB, usedMB * MB + 10 * MB, 10 * MB), system: new SystemMemoryFigures(availMB * MB, 8192 * MB));
        var advisor = MemoryAdvisor.Instance;
        Assert.Equal(expected, advisor.GetMemoryState(recalculate: true));
    }

    [Fact]
    public void Subscribers_hear_changes_only_and_the_dialog_panel_opens_on_critical_and_stays_open()
    {
        using var rig = new RemoteRig(json: null, address: "http://127.0.0.1:1/none.json");
        var advisor = MemoryAdvisor.Instance;
        var panel = rig.Engine.CreateObject("Panel", active: false);
        // The object stays inactive until its panel is set, so the dialog cannot become active
        // without one.
        var dialogObject = rig.Engine.CreateObject("Dialog", active: false);
        var dialog = dialogObject.AddComponent<MemoryAdvisorDialog>();
        dialog.panel = panel;
        dialogObject.SetActive(true);
        var heard = new List<(MemoryState, long)>();
        MemoryAdvisor.AddOnMemoryStateChanged((s, ram) => heard.Add((s, ram)));

        advisor.CalculateMemoryState();
        // The first result is OK, which is also the starting state, so there is no change to
        // report.
        Assert.Empty(heard);
        rig.Memory.System = new SystemMemoryFigures(300 * MB, 8192 * MB);
        // The second call finds the same critical state, so the list must still hold one entry.
        advisor.CalculateMemoryState();
        advisor.CalculateMemoryState();
        Assert.Equal([(MemoryState.Critical, 300 * MB)], heard);
        Assert.True(panel.ActiveSelf);

        rig.Memory.System = RemoteRig.Plenty;
        advisor.CalculateMemoryState();
        Assert.Equal(MemoryState.OK, heard[^1].Item1);
        Assert.True(panel.ActiveSelf);

        dialog.OnOkBtnClicked();
        Assert.True(rig.Engine.Platform.QuitRequested);
    }

    [Fact]
    public void On_an_unlisted_API_level_the_state_stays_OK_and_no_memory_figure_is_read()
    {
        // 10 MB available would be critical on a listed level, so an OK result shows that the
        // figures were not used.
        using var rig = new RemoteRig(json: null, address: "http://127.0.0.1:1/none.json", apiLevel: 34,
            system: new SystemMemoryFigures(10 * MB, 8192 * MB));
        var advisor = MemoryAdvisor.Instance;
        rig.Frames(2);
        Assert.Equal(MemoryState.OK, advisor.GetMemoryState(recalculate: true));
        Assert.Equal(0, advisor.HostReads);
        Assert.Equal(34, advisor.sdkVer);
    }

    [Fact]
    public void The_first_remote_load_brings_the_levels_and_thresholds_and_a_dropped_level_reports_OK_with_minus_one()
    {
        // The new list leaves out level 31, on which this rig runs. The four numbers are critical
        // heap share, critical MB, near-critical heap share and near-critical MB; the blanks
        // around the values must be tolerated.
        using var rig = new RemoteRig("""{"AdvisorSDKs": " 30 ", "MemAdvisorMB": "0.1, 200, 0.15, 250"}""", apiLevel: 31,
            system: new SystemMemoryFigures(300 * MB, 8192 * MB), heap: new HeapFigures(256 * MB, 110 * MB, 10 * MB));
        var advisor = MemoryAdvisor.Instance;
        var heard = new List<(MemoryState, long)>();
        MemoryAdvisor.AddOnMemoryStateChanged((s, ram) => heard.Add((s, ram)));
        _ = RemoteConfigManager.Instance;
        // 300 MB is below the default limit of 400, so the state is critical until the remote
        // values arrive.
        Assert.Equal(MemoryState.Critical, advisor.memoryState);

        rig.StartLoading();
        rig.WaitForFetchPosted();
        rig.Frames(1);
        Assert.Equal([30], advisor.advisorSDKs);
        Assert.Equal((0.1, 200L, 0.15, 250L), (advisor.criticalHeap, advisor.criticalRamMB, advisor.nearCriticalHeap, advisor.nearCriticalRamMB));
        // 300 MB would also pass the new limits, so the -1 is what shows that the level was
        // dropped and no memory was measured.
        Assert.Equal([(MemoryState.OK, -1L)], heard);
    }

    [Fact]
    public void A_malformed_remote_threshold_logs_an_error_keeps_what_it_had_and_skips_the_recalculation()
    {
        using var rig = new RemoteRig("""{"MemAdvisorMB": "0.1,lots,0.5,600"}""");
        var advisor = MemoryAdvisor.Instance;
        _ = RemoteConfigManager.Instance;
        rig.StartLoading();
        // The count is taken before the fetch result is delivered, so a later difference could
        // come only from handling that result.
        int reads = advisor.HostReads;
        rig.WaitForFetchPosted();
        rig.Frames(1);
        // The values are applied from left to right until one fails. 0.1 comes from the text,
        // since 15 % free heap is critical by default, while 0.3 and 500 are still the defaults
        // and not the text's 0.5 and 600.
        Assert.Equal((0.1, 400L, 0.3, 500L), (advisor.criticalHeap, advisor.criticalRamMB, advisor.nearCriticalHeap, advisor.nearCriticalRamMB));
        Assert.Equal(reads, advisor.HostReads);
        Assert.Single(rig.Engine.Log.Captured, l => l.Level == LogLevel.Error && l.Message.Contains("MemAdvisorMB", StringComparison.Ordinal));
        // The advisor's listener must be gone even though its parsing failed.
        Assert.Equal(0, RemoteConfigManager.ListenerCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_calculation_after_the_first_allocates_nothing(bool realMemory)
    {
        using var rig = new RemoteRig(json: null, address: "http://127.0.0.1:1/none.json", realMemory: realMemory);
        var advisor = MemoryAdvisor.Instance;
        // The warm-up calls take any one-time allocation out of the measured rounds.
        advisor.CalculateMemoryState();
        advisor.CalculateMemoryState();
        // The heap figures are read again after a collection; other tests running in parallel can
        // set one off, so a round that saw a collection is measured again.
        long allocated = -1;
        for (int round = 0; round < 5; round++)
        {
            // Collections of higher generations also raise the count for generation 0, so this one
            // number notices every collection.
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) advisor.CalculateMemoryState();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections) break;
        }
        // Without this check, a loop that never read the host's figures would pass as free of
        // allocations.
        Assert.True(advisor.HostReads >= 1000);
        Assert.Equal(0, allocated);
    }
}
