/*
 * Pins down the order in which components receive their reactions, from Awake to OnDestroy,
 * including cases where a reaction changes the very objects being walked. Most tests attach
 * Recorders that write "label.Reaction" to a shared journal, run a few frames and compare the
 * journal with an exact sequence. Clearing the journal between steps limits the comparison to what
 * follows. Small helper components at the end run a given action, or throw, at a chosen moment,
 * and SceneTests borrows one of them.
 */
using Skyramp.Engine;

namespace Skyramp.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void First_frame_runs_awake_enable_then_start_before_first_update()
    {
        using var e = TestEngine.Create();
        var journal = new List<string>();
        var o = e.CreateObject("o");
        o.AddComponent(new Recorder { Journal = journal });
        // Awake and OnEnable run inside AddComponent on an active object, before any frame has
        // been stepped.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);

        // Long enough for one fixed step. The tests that step 0.01 s or less in a frame expect no
        // FixedUpdate in their journals.
        e.Step(0.02f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, journal);
    }

    [Fact]
    public void Deactivation_and_reactivation_repeat_enable_but_never_awake_or_start()
    {
        using var e = TestEngine.Create();
        var journal = new List<string>();
        var parent = e.CreateObject("parent");
        var child = e.CreateObject("child", parent.Transform);
        child.AddComponent(new Recorder { Journal = journal });
        e.Frames(1, 0.01f);
        journal.Clear();

        // Only the parent's own flag changes. The child keeps ActiveSelf true but is no longer
        // active in the hierarchy, which is what its components react to.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // These frames must leave no entry, as the sequence below goes straight from OnDisable to
        // OnEnable.
        e.Frames(2);
        parent.SetActive(true);
        e.Frames(1, 0.01f);

        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate" }, journal);
    }

    [Fact]
    public void Deactivating_inside_own_OnEnable_runs_OnDisable_at_once_and_skips_later_components()
    {
        using var e = TestEngine.Create();
        var journal = new List<string>();
        var o = e.CreateObject("o", active: false);
        // The object starts inactive so that both components are attached before any reaction
        // runs. Activation then wakes both before enabling either, and switching off inside a's
        // OnEnable means b is never enabled.
        o.AddComponent(new Recorder { Journal = journal, Label = "a", OnEnableHook = r => r.Owner.SetActive(false) });
        o.AddComponent(new Recorder { Journal = journal, Label = "b" });

        o.SetActive(true);

        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.OnEnable", "a.OnDisable" }, journal);
        Assert.False(o.ActiveInHierarchy);
        e.Frames(2);
        Assert.DoesNotContain("a.Update", journal);
    }

    [Fact]
    public void Object_activated_during_update_starts_in_the_next_frame()
    {
        using var e = TestEngine.Create();
        var journal = new List<string>();
        var late = e.CreateObject("late", active: false);
        late.AddComponent(new Recorder { Journal = journal, Label = "late" });
        var trigger = e.CreateObject("trigger");
        // The action runs again in the second frame, where activating an object that is already
        // active must add nothing to the journal.
        trigger.AddComponent(new ActionOnUpdate(() => late.SetActive(true)));

        e.Frames(1, 0.005f);
        // Awake and OnEnable happen at once inside the update pass, while Start and the first
        // Update wait for the next frame.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, journal);
        e.Frames(1, 0.005f);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate" }, journal);
    }

    [Fact]
    public void Build_defers_awake_until_fields_are_configured()
    {
        using var e = TestEngine.Create();
        string? seen = null;
        // Outside Build, AddComponent would call Awake at once, while Report is still null, and
        // seen would stay null. Inside it, Awake waits until the callback has set both properties.
        e.Build(() =>
        {
            var o = e.CreateObject("o");
            var c = o.AddComponent<FieldReader>();
            c.Configured = "set by the builder";
            c.Report = v => seen = v;
        });
        Assert.Equal("set by the builder", seen);
    }

    [Fact]
    public void Destroy_runs_disable_and_destroy_for_the_whole_tree_and_removes_it()
    {
        using var e = TestEngine.Create();
        var journal = new List<string>();
        var root = e.CreateObject("root");
        root.AddComponent(new Recorder { Journal = journal, Label = "root" });
        var child = e.CreateObject("child", root.Transform);
        child.AddComponent(new Recorder { Journal = journal, Label = "child" });
        journal.Clear();

        root.Destroy();

        // Disabling goes from parent to child, destroying from child to parent, so a parent's
        // OnDestroy runs after its children's.
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable", "child.OnDestroy", "root.OnDestroy" }, journal);
        Assert.True(child.IsDestroyed);
        // Inactive objects are included so that a child merely switched off, but still registered,
        // would be found and fail the test.
        Assert.Null(e.Objects.Find("child", includeInactive: true));
        e.Frames(2);
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void Disabled_component_gets_no_update_and_its_start_waits_for_enable()
    {
        using var e = TestEngine.Create();
        var journal = new List<string>();
        var o = e.CreateObject("o");
        // Disabled before it is attached. Awake still runs, because it depends on the object being
        // active, while OnEnable and Start need the component enabled.
        var r = new Recorder { Journal = journal, Enabled = false };
        o.AddComponent(r);
        e.Frames(2, 0.005f);
        Assert.Equal(new[] { "r.Awake" }, journal);

        r.Enabled = true;
        e.Frames(1, 0.005f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, journal);
    }

    [Fact]
    public void Component_removed_during_update_pass_is_skipped_safely()
    {
        using var e = TestEngine.Create();
        var journal = new List<string>();
        var victim = e.CreateObject("victim");
        var killer = e.CreateObject("killer");
        // killer updates first (created later but we add victim's recorder after killer's action)
        killer.AddComponent(new ActionOnUpdate(() => victim.Destroy()));
        victim.AddComponent(new Recorder { Journal = journal, Label = "v" });
        // The action calls Destroy in all three frames, so repeated calls on a destroyed object
        // must do no harm.
        e.Frames(3, 0.01f);
        Assert.DoesNotContain("v.Update", journal);
        Assert.Contains("v.OnDestroy", journal);
    }

    [Fact]
    public void Exceptions_in_components_are_logged_and_the_frame_goes_on()
    {
        // The default would not suit this test, which needs exceptions to end up in the log
        // instead of reaching the test.
        using var e = TestEngine.Create(throwOnError: false);
        var journal = new List<string>();
        e.CreateObject("bad").AddComponent(new ActionOnUpdate(() => throw new InvalidOperationException("boom")));
        e.CreateObject("good").AddComponent(new Recorder { Journal = journal });
        e.Scenes.Register(0, "s", _ => { });
        var bad = e.CreateObject("bad2");
        bad.AddComponent(new DelayedThrower());
        // Must run past the 0.5 s delay of DelayedThrower, so that a failure in a delayed call is
        // covered as well as one in Update.
        e.Frames(70);
        Assert.True(e.Log.Contains("boom", LogLevel.Error));
        Assert.True(e.Log.Contains("delayed boom", LogLevel.Error));
        Assert.Contains("r.LateUpdate", journal);
    }

    [Fact]
    public void Components_enabled_again_keep_their_creation_order()
    {
        using var e = TestEngine.Create();
        var journal = new List<string>();
        var a = e.CreateObject("a");
        var ra = a.AddComponent(new Recorder { Journal = journal, Label = "a" });
        var b = e.CreateObject("b");
        b.AddComponent(new Recorder { Journal = journal, Label = "b" });
        var c = e.CreateObject("c");
        var rc = c.AddComponent(new Recorder { Journal = journal, Label = "c" });
        e.Frames(1, 0.01f);

        a.SetActive(false);
        a.SetActive(true);
        // Kept off for a whole frame, so c has really left the update pass before it returns.
        rc.Enabled = false;
        e.Frames(1, 0.01f);
        // c comes back before a, so a list ordered by time of enabling would give b, c, a. The
        // expected order is still a, b, c.
        rc.Enabled = true;
        ra.Enabled = false;
        ra.Enabled = true;
        journal.Clear();
        e.Frames(1, 0.01f);

        Assert.Equal(new[] { "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate" }, journal);
    }

    [Fact]
    public void OnDestroy_may_destroy_siblings_and_the_dying_parent()
    {
        using var e = TestEngine.Create();
        var journal = new List<string>();
        var parent = e.CreateObject("parent");
        var a = e.CreateObject("a", parent.Transform);
        a.AddComponent(new Recorder { Journal = journal, Label = "a" });
        var b = e.CreateObject("b", parent.Transform);
        b.AddComponent(new Recorder { Journal = journal, Label = "b" });
        var c = e.CreateObject("c", parent.Transform);
        // Destroys its siblings, its parent and itself while the parent's destruction is already
        // under way, so each nested call meets an object that is dying or already gone.
        c.AddComponent(new ActionOnDestroy(() => { a.Destroy(); b.Destroy(); parent.Destroy(); c.Destroy(); }));

        parent.Destroy();

        Assert.True(a.IsDestroyed && b.IsDestroyed && c.IsDestroyed && parent.IsDestroyed);
        Assert.Empty(e.Objects.All);
        // Exactly one OnDestroy each, although both the parent's teardown and c's action ask for
        // it.
        Assert.Equal(1, journal.Count(x => x == "a.OnDestroy"));
        Assert.Equal(1, journal.Count(x => x == "b.OnDestroy"));
    }

    /// <summary>
    /// Removes itself at the moment a test needs: in Awake when InAwake is set, otherwise in
    /// OnDisable, and in either case on Ping.
    /// </summary>
    private sealed class RemovesItself : Component
    {
        public List<string> Journal { get; set; } = new();
        public bool InAwake { get; set; }
        protected internal override void Awake() { Journal.Add("x.Awake"); if (InAwake) Owner.RemoveComponent(this); }
        protected internal override void OnEnable() => Journal.Add("x.OnEnable");
        protected internal override void Update() => Journal.Add("x.Update");
        protected internal override void OnDisable()
        {
            Journal.Add("x.OnDisable");
            // After Ping this is a second removal nested in the first, and the component must
            // still get a single OnDisable and OnDestroy.
            if (!InAwake) Owner.RemoveComponent(this);
            Enabled = false;
            Enabled = true; // no way back while being removed
        }
        protected internal override void OnDestroy() => Journal.Add("x.OnDestroy");
        public void Ping() { Journal.Add("x.Ping"); Owner.RemoveComponent(this); }
    }

    private sealed class Pinged : Component
    {
        public List<string> Journal { get; set; } = new();
        public void Ping() => Journal.Add("y.Ping");
    }

    [Fact]
    public void A_component_removed_inside_a_reaction_does_not_make_its_siblings_miss_theirs()
    {
        using var e = TestEngine.Create();
        var journal = new List<string>();
        var o = e.CreateObject("o", active: false);
        o.AddComponent(new RemovesItself { Journal = journal, InAwake = true });
        o.AddComponent(new Recorder { Journal = journal, Label = "b" });
        o.SetActive(true);
        // Never enabled, so x goes from Awake straight to OnDestroy without OnDisable. Its sibling
        // b moves up in the list and must still be woken and enabled.
        Assert.Equal(new[] { "x.Awake", "x.OnDestroy", "b.Awake", "b.OnEnable" }, journal);
        Assert.Single(o.Components);

        journal.Clear();
        var p = e.CreateObject("p");
        p.AddComponent(new RemovesItself { Journal = journal });
        p.AddComponent(new Recorder { Journal = journal, Label = "b" });
        // Attaching to an active object has already logged Awake and OnEnable for both, so the
        // journal is emptied again before the step under test.
        journal.Clear();
        p.SetActive(false);
        // x is destroyed in the middle of the disabling pass, and b must still receive its
        // OnDisable afterwards.
        Assert.Equal(new[] { "x.OnDisable", "x.OnDestroy", "b.OnDisable" }, journal);

        journal.Clear();
        var q = e.CreateObject("q");
        q.AddComponent(new RemovesItself { Journal = journal, InAwake = false });
        q.AddComponent(new Pinged { Journal = journal });
        journal.Clear();
        q.SendMessage("Ping");
        // y stands after x in the list, so it would miss the message if the removal shifted it
        // into a place already visited.
        Assert.Equal(new[] { "x.Ping", "x.OnDisable", "x.OnDestroy", "y.Ping" }, journal);
        Assert.Single(q.Components);
        e.Frames(2);
        Assert.DoesNotContain("x.OnEnable", journal);
        Assert.DoesNotContain("x.Update", journal);
    }

    internal sealed class ActionOnDestroy(Action action) : Component
    {
        protected internal override void OnDestroy() => action();
    }

    internal sealed class ActionOnUpdate(Action action) : Component
    {
        protected internal override void Update() => action();
    }

    internal sealed class FieldReader : Component
    {
        public string? Configured { get; set; }
        public Action<string?>? Report { get; set; }
        /// <summary>
        /// Reports the value as it stands when Awake runs, and does nothing if no callback has been
        /// set by then.
        /// </summary>
        protected internal override void Awake() => Report?.Invoke(Configured);
    }

    internal sealed class DelayedThrower : Component
    {
        protected internal override void Start() => DelayedCall(nameof(Explode), 0.5f);
        public void Explode() => throw new InvalidOperationException("delayed boom");
    }
}
