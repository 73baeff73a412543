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
        e.Frames(1, 0.005f); // short frames: no fixed step yet
        journal.Clear();

        e.Scenes.Load("MainMenu");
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
        Assert.Same(keeper, e.Objects.Find("keeper"));
    }

    [Fact]
    public void Unknown_scene_is_an_error_line_and_nothing_loads()
    {
        using var e = TestEngine.Create();
        e.Scenes.Register(0, "only", _ => { });
        e.Scenes.LoadNow(0);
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
        Assert.Single(e.Objects.FindComponents<Recorder>());
        Assert.Equal(2, e.Objects.FindComponents<Recorder>(includeInactive: true).Count);
    }
}
