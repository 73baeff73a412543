/*
 * Checks how scenes replace one another and how objects are looked up. A scene is registered as an
 * index, a name and a builder callback. Load only requests a change, which is made at the end of
 * the next stepped frame, while LoadNow makes it before returning. The tests then read the
 * journal, the object list or the log to see what was torn down, what survived and what was
 * reported.
 */
using System.Diagnostics;
using Skyramp.Engine;

namespace Skyramp.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Load_happens_at_frame_end_and_notifies_after_awake_and_enable_with_start_next_frame()
    {
        using var e = TestEngine.Create();
        var journal = new List<string>();
        e.Scenes.Register(0, "Start", en => en.CreateObject("a").AddComponent(new Recorder { Journal = journal, Label = "a" }));
        e.Scenes.Register(1, "MainMenu", en => en.CreateObject("b").AddComponent(new Recorder { Journal = journal, Label = "b" }));
        e.Scenes.SceneLoaded += s => journal.Add($"loaded {s.Index} {s.Name}");
        e.Scenes.LoadNow(0);
        // Uses up a's Start, so the journal of the frame under test begins with Update.
        e.Frames(1, 0.005f); // short frames: no fixed step yet
        journal.Clear();

        e.Scenes.Load("MainMenu");
        // The request alone changes nothing: scene 0 stays active until the frame has been
        // stepped.
        Assert.Equal(0, e.Scenes.ActiveIndex);
        e.Step(0.005f);

        Assert.Equal(new[]
        {
            "a.Update", "a.LateUpdate",          // the old scene still runs this frame
            "a.OnDisable", "a.OnDestroy",        // then it is torn down
            "b.Awake", "b.OnEnable", "loaded 1 MainMenu",
        }, journal);
        Assert.Equal(1, e.Scenes.ActiveIndex);
        Assert.Equal("MainMenu", e.Scenes.ActiveName);
        e.Step(0.005f);
        // The switch left seven entries, at 0 to 6, so index 7 is the first thing the new scene
        // does in its own first frame.
        Assert.Equal("b.Start", journal[7]);
    }

    [Fact]
    public void Surviving_objects_and_their_children_stay_across_loads()
    {
        using var e = TestEngine.Create();
        SceneObject? keeper = null, child = null;
        e.Scenes.Register(0, "one", en =>
        {
            keeper = en.CreateObject("keeper");
            child = en.CreateObject("child", keeper.Transform);
            en.CreateObject("temp");
        });
        e.Scenes.Register(1, "two", _ => { });
        e.Scenes.LoadNow(0);
        child!.KeepAcrossSceneLoads(); // marks the root
        e.Scenes.LoadNow(1);
        Assert.False(keeper!.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Null(e.Objects.Find("temp"));
        // The same instance, not a second object built under the same name.
        Assert.Same(keeper, e.Objects.Find("keeper"));
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_go_with_it_unless_marked_to_survive()
    {
        using var e = TestEngine.Create();
        var journal = new List<string>();
        // The spawner creates objects from its own OnDestroy, when the unload is already under
        // way, so a list of doomed objects taken beforehand would miss them.
        e.Scenes.Register(0, "one", en => en.CreateObject("spawner").AddComponent(new LifecycleTests.ActionOnDestroy(() =>
        {
            // e.g. a find-or-create singleton touched from OnDestroy
            en.CreateObject("straggler").AddComponent(new Recorder { Journal = journal, Label = "s" });
            en.CreateObject("keeper").KeepAcrossSceneLoads();
        })));
        e.Scenes.Register(1, "two", en => en.CreateObject("new"));
        e.Scenes.LoadNow(0);
        e.Scenes.LoadNow(1);

        // Sorted by name, so the check does not depend on the order of the object list.
        Assert.Equal(new[] { "keeper", "new" }, e.Objects.All.Select(o => o.Name).OrderBy(n => n));
        // The straggler goes through its whole life within the unload, including a proper
        // OnDisable and OnDestroy.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.OnDisable", "s.OnDestroy" }, journal);
    }

    private sealed class Busy : Component
    {
        public void Tick() { }
        protected internal override void Start()
        {
            // At 100 s the call cannot fall due in this short test, so it is still pending when
            // the scene unloads.
            DelayedCall(nameof(Tick), 100f);
            StartSequence(Forever());
        }
        private static IEnumerator<Wait?> Forever() { while (true) yield return null; }
    }

    [Fact]
    public void Loading_and_unloading_a_large_scene_stays_linear()
    {
        // 20,000 children, each with a pending delayed call and a running sequence: a pass over
        // every object per object took seconds here; a linear load takes a few tens of milliseconds.
        const int N = 20_000;
        using var e = TestEngine.Create();
        e.Scenes.Register(0, "big", en =>
        {
            for (int i = 0; i < N; i++)
            {
                var parent = en.CreateObject("p");
                en.CreateObject("c", parent.Transform).AddComponent<Busy>();
            }
        });
        e.Scenes.Register(1, "empty", _ => { });
        var clock = Stopwatch.StartNew();
        e.Scenes.LoadNow(0);
        // LoadNow does not run Start, so this frame is needed before the delayed calls and
        // sequences exist to be counted.
        e.Step(0.01f);
        Assert.Equal(N, e.DelayedCalls.PendingCount);
        Assert.Equal(N, e.Sequences.RunningCount);
        e.Scenes.LoadNow(1);
        e.Step(0.01f);
        clock.Stop();

        Assert.Equal(0, e.DelayedCalls.PendingCount);
        Assert.Equal(0, e.Sequences.RunningCount);
        Assert.Empty(e.Objects.All);
        // The limit is far above a linear run, to allow for slow machines, yet low enough to catch
        // a pass over 40,000 objects for each object.
        Assert.True(clock.ElapsedMilliseconds < 1500, $"load and unload took {clock.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void A_failing_scene_loaded_listener_is_logged_and_the_others_still_hear()
    {
        using var e = TestEngine.Create(throwOnError: false);
        var heard = new List<string>();
        e.Scenes.Register(0, "one", _ => { });
        // Subscribed first on purpose: if its exception ended the notification, the second
        // listener would hear nothing.
        e.Scenes.SceneLoaded += _ => throw new InvalidOperationException("listener broke");
        e.Scenes.SceneLoaded += s => heard.Add(s.Name);
        e.Scenes.Load(0);

        e.Step(0.01f);

        Assert.Equal(new[] { "one" }, heard);
        Assert.True(e.Log.Contains("listener broke", LogLevel.Error));
    }

    [Fact]
    public void Unknown_scene_is_an_error_line_and_nothing_loads()
    {
        using var e = TestEngine.Create();
        e.Scenes.Register(0, "only", _ => { });
        e.Scenes.LoadNow(0);
        // An unknown index or name is logged and leaves the active scene alone, whereas
        // registering an index twice, below, throws.
        e.Scenes.Load(7);
        e.Scenes.Load("Level99");
        e.Step(0.01f);
        Assert.Equal(0, e.Scenes.ActiveIndex);
        Assert.True(e.Log.Contains("Scene 7", LogLevel.Error));
        Assert.True(e.Log.Contains("Level99", LogLevel.Error));
        Assert.Throws<InvalidOperationException>(() => e.Scenes.Register(0, "again", _ => { }));
    }

    [Fact]
    public void Finds_by_name_tag_and_type_among_active_objects()
    {
        using var e = TestEngine.Create();
        var p = e.CreateObject("car");
        p.Tag = "Player";
        p.AddComponent<Recorder>();
        var hidden = e.CreateObject("hidden", active: false);
        hidden.AddComponent<Recorder>();
        Assert.Same(p, e.Objects.FindWithTag("Player"));
        Assert.Null(e.Objects.Find("hidden"));
        Assert.Same(hidden, e.Objects.Find("hidden", includeInactive: true));
        // Both objects carry a Recorder, but the hidden one counts only when inactive objects are
        // asked for, giving 1 and then 2.
        Assert.Single(e.Objects.FindComponents<Recorder>());
        Assert.Equal(2, e.Objects.FindComponents<Recorder>(includeInactive: true).Count);
    }
}
