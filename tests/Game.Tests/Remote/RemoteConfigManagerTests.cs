/*
 * Checks RemoteConfigManager, the registry of remote parameters, through its load cycle: defaults,
 * start-up check, fetch, and a timeout that delivers if the fetch is late. Most tests hold the
 * fetch on a local server, take the registry with a recording listener, start loading, advance
 * engine time and release the fetch. The result is posted to the main thread's queue, so a test
 * waits for the posting and then runs a frame before it looks. Further tests cover failed fetches,
 * value conversion by the two adapters, and duplicate registries.
 */
using Orbvale.Quality;
using Orbvale.RemoteData;
using Orbvale.RemoteData.Adapters;
using Skyramp.Engine;
using Skyramp.Game.Remote;
using Skyramp.Services.Host;
using Skyramp.Tests.Shared;

namespace Skyramp.Game.Tests.Remote;

public sealed class RemoteConfigManagerTests
{
    /// <summary>
    /// Two keys differ only in the case of one letter. The table's key is "FreeunlockLevels", so
    /// "No" must win over "Maybe". The count comes as text and has to be converted to a number.
    /// </summary>
    private const string Fetched = """{"RemoteInterstitial": "No", "FreeunlockLevels": "No", "FreeUnlockLevels": "Maybe", "LevelCompleteAdCount": "5"}""";

    [Fact]
    public void Before_loading_the_registry_answers_its_defaults_and_the_fallbacks_of_other_kinds()
    {
        using var rig = new RemoteRig();
        // The held fetch cannot replace a default while the test is reading them.
        rig.HoldFetch("{}");
        Assert.Null(rig.Engine.Objects.Find(RemoteConfigManager.ObjectName));
        var registry = RemoteConfigManager.Instance;

        // The first read made the object and started the load cycle: the check, the advisor, the armed timeout.
        Assert.Same(registry, rig.Engine.Objects.Find(RemoteConfigManager.ObjectName)!.GetComponent<RemoteConfigManager>());
        Assert.NotNull(rig.Engine.Objects.Find(CindralInitializer.ObjectName));
        Assert.NotNull(rig.Engine.Objects.Find(MemoryAdvisor.ObjectName));
        // The one waiting entry is the timeout.
        Assert.Equal(1, On0TimeScaleHandler.Instance.PendingCount);
        Assert.False(registry.IsLoaded);

        Assert.Equal(
            ["MemAdvisorMB", "AdvisorSDKs", "Remote_Menu_SmallBannerLeft", "Remote_Menu_SmallBannerRight", "RemoteSmallBannerLeft",
             "RemoteRectBanner", "RemoteAdaptiveBanner", "RemoteSmallBannerRight", "RemoteInterstitial", "LevelCompleteAdCount",
             "FreeCoins", "FreeunlockLevels"],
            registry.defaultParameters.Select(p => p.Key));
        // Only 12 of the 28 names have a row in the table, so the others are answered by
        // fallbacks.
        Assert.Equal(28, Enum.GetValues<RemoteConfigParameterName>().Length);
        Assert.Equal("Yes", registry.GetStringValue(RemoteConfigParameterName.RemoteInterstitial));
        Assert.Equal("Yes", registry.GetStringValue(RemoteConfigParameterName.FreeUnlockLevels));
        Assert.Equal(2, registry.GetLongValue(RemoteConfigParameterName.LevelCompleteAdCount));
        Assert.Equal("33,32,31,30,29,28,27,26,25,24,23,22", registry.GetStringValue(RemoteConfigParameterName.AdvisorSDKs));
        Assert.Equal(1, registry.GetLongValue(RemoteConfigParameterName.FreeCoins));
        // Reading a parameter as another kind does not convert it: the Long count gives an empty
        // string, and the text "Yes" gives 1.0 as a double.
        Assert.Equal("", registry.GetStringValue(RemoteConfigParameterName.LevelCompleteAdCount));
        Assert.Equal(1.0, registry.GetDoubleValue(RemoteConfigParameterName.RemoteInterstitial));
        // A name without a row gives a null record, but its typed reads still answer: false, an
        // empty string or 1.
        Assert.False(registry.GetBoolValue(RemoteConfigParameterName.SmallBannerHf));
        Assert.Null(registry.GetParameter(RemoteConfigParameterName.SmallBannerHf));
        Assert.Equal("", registry.GetStringValue(RemoteConfigParameterName.peltaAppOpen));
        Assert.Equal(1, registry.GetLongValue(RemoteConfigParameterName.RewardedLf));
    }

    [Fact]
    public void A_fetch_that_ends_at_2_s_delivers_once_and_the_35_s_timeout_then_finds_nothing()
    {
        using var rig = new RemoteRig();
        rig.HoldFetch(Fetched);
        var (registry, loads) = rig.RegistryWithListener();
        // The record is taken before loading, to show later that loading changes it in place and
        // does not swap it for a new one.
        var record = registry.GetParameter(RemoteConfigParameterName.RemoteInterstitial)!;
        rig.StartLoading();

        rig.RunTo(2);
        Assert.Empty(loads);
        rig.ReleaseFetch();
        rig.WaitForFetchPosted();
        // The posted result is delivered inside a frame, so the listener has heard nothing until
        // this one runs.
        rig.Frames(1);
        var load = Assert.Single(loads);
        Assert.InRange(load.Time, 2, 2.05);
        Assert.Equal("No", load.Interstitial);
        Assert.Equal("No", record.Value.ToString()); // a record handed out earlier shows the loaded value
        Assert.Equal("No", registry.GetStringValue(RemoteConfigParameterName.FreeUnlockLevels));
        Assert.Equal(5, registry.GetLongValue(RemoteConfigParameterName.LevelCompleteAdCount));
        Assert.Equal(["/config.json"], rig.Server!.Paths);

        // This passes the 35 s mark; the timeout must see that loading is done and leave the
        // listener alone.
        rig.RunTo(40);
        Assert.Single(loads);
        Assert.Equal(0, On0TimeScaleHandler.Instance.PendingCount);
        Assert.Contains(rig.Engine.Log.Captured, l => l.Message.Contains("Remote values loaded:", StringComparison.Ordinal) && l.Message.Contains("RemoteInterstitial=No", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fetch_that_ends_at_40_s_delivers_at_the_35_s_timeout_and_again_after_the_fetch()
    {
        using var rig = new RemoteRig();
        rig.HoldFetch(Fetched);
        var (registry, loads) = rig.RegistryWithListener();
        rig.StartLoading();
        rig.RunTo(40);
        var first = Assert.Single(loads);
        Assert.InRange(first.Time, 35, 35.05);
        // The timeout delivers with the fetch still held, so the listener sees the default.
        Assert.Equal("Yes", first.Interstitial);
        // Loaded means that values were delivered, not that a fetch succeeded.
        Assert.True(registry.IsLoaded);

        rig.ReleaseFetch();
        // The timeout has already left the queue, so the fetch's result is the only entry to wait
        // for.
        rig.WaitForFetchPosted(entries: 1);
        rig.Frames(1);
        Assert.Equal(2, loads.Count);
        Assert.Equal("No", loads[1].Interstitial);
    }

    [Fact]
    public void A_start_up_check_still_running_at_the_timeout_makes_it_do_nothing()
    {
        using var rig = new RemoteRig();
        // Nothing completes this task, so the check stays open for the whole test.
        rig.Cloud.Dependencies.HoldUntil = new TaskCompletionSource().Task;
        var (registry, loads) = rig.RegistryWithListener();
        rig.RunTo(40);
        Assert.Empty(loads);
        Assert.False(registry.IsLoaded);
        Assert.False(CindralInitializer.Instance.isInitialized());
        // The fetch comes after the check, so the server is never asked.
        Assert.Equal(0, rig.Server!.RequestCount);
    }

    [Fact]
    public void Critical_memory_at_start_arms_a_10_s_timeout()
    {
        // 300 MB available is under the advisor's default limit of 400 MB, which makes the state
        // critical before the timeout is armed.
        using var rig = new RemoteRig(system: new SystemMemoryFigures(300 * RemoteRig.MB, 4096 * RemoteRig.MB));
        rig.HoldFetch(Fetched);
        var (registry, loads) = rig.RegistryWithListener();
        Assert.Equal(MemoryState.Critical, MemoryAdvisor.Instance.memoryState);
        rig.StartLoading();
        // 12 s lies past the short timeout and far before the normal 35 s, so a delivery here can
        // come only from the short one.
        rig.RunTo(12);
        var load = Assert.Single(loads);
        Assert.InRange(load.Time, 10, 10.05);
    }

    [Fact]
    public void Listeners_added_after_loading_run_once_inside_AddListener_and_every_later_load_runs_them_again()
    {
        using var rig = new RemoteRig();
        rig.HoldFetch(Fetched);
        var (registry, early) = rig.RegistryWithListener();
        rig.StartLoading();
        // With the fetch held, the timeout at 35 s completes the first load, which is what makes
        // the next listeners late ones.
        rig.RunTo(36);
        Assert.Single(early);

        int late = 0;
        RemoteConfigLoadedAction lateListener = () => late++;
        // The call happens inside AddListener, without a frame, and does not run the earlier
        // listener again.
        registry.AddListener(lateListener);
        Assert.Equal(1, late);
        Assert.Single(early);

        // A listener that removes itself while it runs is not called again; the others still are.
        int once = 0;
        var self = new SelfRemoving(registry, () => once++);
        registry.AddListener(self.OnLoaded);
        Assert.Equal(1, once);

        rig.ReleaseFetch();
        rig.WaitForFetchPosted(entries: 1);
        rig.Frames(1);
        Assert.Equal(2, early.Count);
        Assert.Equal(2, late);
        Assert.Equal(1, once);

        registry.RemoveListener(lateListener);
        // Calling this directly stands in for one more load: the early listener goes from 2 to 3,
        // while the removed one stays at 2.
        registry.OnRemoteConfigLoaded();
        Assert.Equal(2, late);
        Assert.Equal(3, early.Count);
    }

    /// <summary>
    /// Removes its own listener during the call, which changes the registry's listeners while they
    /// are being run.
    /// </summary>
    private sealed class SelfRemoving(RemoteConfigManager registry, Action counted)
    {
        public void OnLoaded()
        {
            counted();
            // Each use of the method name makes a new delegate, but delegates with the same target
            // and method are equal, so the removal finds the one that was added.
            registry.RemoveListener(OnLoaded);
        }
    }

    [Theory]
    [InlineData("server down")]
    [InlineData("HTTP 500")]
    [InlineData("garbage")]
    [InlineData("50 MB")]
    public void A_fetch_that_fails_loads_the_defaults_with_one_log_line(string what)
    {
        // The default arm serves the 50 MB case: a body with no declared length, whose size shows
        // only while it is read. In the "server down" case this server is not contacted.
        using var server = new LocalHttpServer(() => what switch
        {
            "HTTP 500" => new LocalHttpReply(500, "{}"),
            "garbage" => LocalHttpReply.Json("\u0001\u0002 not json {"),
            _ => new LocalHttpReply(200) { StreamBytes = 50L * 1024 * 1024, DeclareLength = false },
        });
        using var active = new RemoteRig(json: null, address: what == "server down" ? LocalHttpServer.DeadUrl() : server.Url);
        var (registry, loads) = active.RegistryWithListener();
        // A dead address never yields a request, so the rig must not wait for one.
        active.StartLoading(expectRequest: false);
        active.WaitForFetchPosted();
        active.Frames(1);
        Assert.Single(loads);
        // A failure is delivered at once; waiting for the timeout would take 35 s.
        Assert.True(active.Now < 1);
        Assert.Equal("Yes", registry.GetStringValue(RemoteConfigParameterName.RemoteInterstitial));
        Assert.Equal(2, registry.GetLongValue(RemoteConfigParameterName.LevelCompleteAdCount));
        Assert.Equal(1, active.FetchFailedLines);
    }

    [Fact]
    public void Values_that_do_not_convert_keep_the_old_value_with_an_error_line()
    {
        // Only the first key belongs to the game's table. The other three are read further down
        // through records made for them.
        using var rig = new RemoteRig("""{"LevelCompleteAdCount": "many", "Ratio": "1,5", "Odd": "abc", "Flag": "true"}""");
        var (registry, loads) = rig.RegistryWithListener();
        rig.StartLoading();
        rig.WaitForFetchPosted();
        rig.Frames(1);
        Assert.Single(loads);
        Assert.Equal(2, registry.GetLongValue(RemoteConfigParameterName.LevelCompleteAdCount));
        Assert.Contains(rig.Engine.Log.Captured, l => l.Level == LogLevel.Error && l.Message.StartsWith(
            "Remote config error while parsing LevelCompleteAdCount, with value: many to type Long exception:", StringComparison.Ordinal));

        // The game's table has no Double or Boolean rows; the adapter reads them all the same.
        var records = new Dictionary<RemoteConfigParameterName, RemoteConfigParameter>
        {
            [RemoteConfigParameterName.SmallBannerHf] = new("Ratio", RemoteValue.Of(2.0), RemoteConfigParameterName.SmallBannerHf, RemoteConfigParameterType.Double),
            [RemoteConfigParameterName.SmallBannerMf] = new("Odd", RemoteValue.Of(3.0), RemoteConfigParameterName.SmallBannerMf, RemoteConfigParameterType.Double),
            [RemoteConfigParameterName.SmallBannerLf] = new("Flag", RemoteValue.Of(false), RemoteConfigParameterName.SmallBannerLf, RemoteConfigParameterType.Boolean),
        };
        // Reads the values already fetched into the new records, with no second request.
        registry.ConfigLoader!.ReadConfig(records);
        // The fetched "1,5" is read with a decimal comma. "abc" is not a number, so its record
        // keeps 3.0.
        Assert.Equal(RemoteValue.Of(1.5), records[RemoteConfigParameterName.SmallBannerHf].Value);
        Assert.Equal(RemoteValue.Of(3.0), records[RemoteConfigParameterName.SmallBannerMf].Value);
        Assert.Equal(RemoteValue.Of(true), records[RemoteConfigParameterName.SmallBannerLf].Value);
        Assert.Single(rig.Engine.Log.Captured, l => l.Level == LogLevel.Error && l.Message == "Fail parse Odd");
    }

    /// <summary>
    /// A comma counts as a decimal separator and not as a thousands mark, so "1,000" is 1. Brackets
    /// and a trailing minus both make a number negative.
    /// </summary>
    [Theory]
    [InlineData("1,5", true, 1.5)]
    [InlineData("  -2.5e1 ", true, -25.0)]
    [InlineData("(3)", true, -3.0)]
    [InlineData("4-", true, -4.0)]
    [InlineData("1,000", true, 1.0)]
    [InlineData("abc", false, 0.0)]
    [InlineData("", false, 0.0)]
    public void Numbers_parse_whatever_the_locale(string text, bool ok, double expected)
    {
        Assert.Equal(ok, CindralRemoteAdapter.InvariantParseDouble(text, out double value));
        // After a failed parse the returned number is not part of the contract, so it is not
        // compared.
        if (ok) Assert.Equal(expected, value);
    }

    [Fact]
    public void The_offline_adapter_completes_before_it_returns_and_only_converts_what_the_records_hold()
    {
        var adapter = new EmptyRemoteAdapter();
        int calls = 0;
        // No frame runs before the count is checked, so the callback must have run inside the
        // call. The adapter also keeps it, as the second count below shows.
        adapter.StartLoadRemoteConfig(new Dictionary<string, object?>(), () => calls++);
        Assert.Equal(1, calls);
        adapter.OnRemoteDataLoaded(isCached: true);
        Assert.Equal(2, calls);

        // Each record holds a value of another kind than its declared type, which is what makes
        // the adapter convert.
        var records = new Dictionary<RemoteConfigParameterName, RemoteConfigParameter>
        {
            [RemoteConfigParameterName.FreeCoins] = new("a", RemoteValue.Of(2L), RemoteConfigParameterName.FreeCoins, RemoteConfigParameterType.String),
            [RemoteConfigParameterName.LevelCompleteAdCount] = new("b", RemoteValue.Of("7"), RemoteConfigParameterName.LevelCompleteAdCount, RemoteConfigParameterType.Long),
            [RemoteConfigParameterName.RemoteInterstitial] = new("c", RemoteValue.Of("Yes"), RemoteConfigParameterName.RemoteInterstitial, RemoteConfigParameterType.Long),
            [RemoteConfigParameterName.RemoteRectBanner] = new("d", RemoteValue.Of("True"), RemoteConfigParameterName.RemoteRectBanner, RemoteConfigParameterType.Boolean),
        };
        adapter.ReadConfig(records);
        // The results follow the order in which the records were added. "Yes" cannot become a
        // Long, so it stays the text it was.
        Assert.Equal(
            [RemoteValue.Of("2"), RemoteValue.Of(7L), RemoteValue.Of("Yes"), RemoteValue.Of(true)],
            records.Values.Select(r => r.Value));
    }

    [Fact]
    public void A_second_registry_in_a_later_scene_destroys_its_own_object()
    {
        using var rig = new RemoteRig();
        rig.HoldFetch("{}");
        var first = RemoteConfigManager.Instance;
        rig.Engine.Scenes.Register(50, "Other", e => e.CreateObject("Second").AddComponent<RemoteConfigManager>());
        rig.Engine.Scenes.LoadNow(50);
        // The newcomer must remove itself and leave the first registry alive, because callers may
        // still hold that instance.
        Assert.Null(rig.Engine.Objects.Find("Second"));
        Assert.Same(first, RemoteConfigManager.Instance);
        Assert.False(first.IsDestroyed);
    }
}
