/*
 * Checks scripted input from its text form to its effect on a running engine. Parse turns lines of
 * "time action arguments" into events sorted by time, or returns an error and no script; Attach
 * then binds the script to an engine, and a HeadlessHost runs the frames in which the events fall
 * due. Successive RunFor calls on one host add up, so the checks between them look at chosen
 * moments of the script's timeline.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Engine.Tests.Hosting;

public class ScriptedInputTests
{
    [Theory]
    [InlineData("abc click Play", "line 1")]
    [InlineData("-1 click Play", "line 1")]
    [InlineData("1 click", "line 1")]
    [InlineData("1 tap 10", "line 1")]
    [InlineData("1 drag 0 0 10 10 0", "line 1")]
    [InlineData("1 key press W", "line 1")]
    [InlineData("1 key down Warp", "Warp")]
    [InlineData("1 jump", "line 1")]
    [InlineData("1 app sleep", "line 1")]
    public void Bad_lines_are_reported_with_their_number(string line, string expected)
    {
        var (script, error) = ScriptedInput.Parse(new[] { line });
        Assert.Null(script);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Events_parse_sorted_by_time_and_comments_are_skipped()
    {
        var (script, error) = ScriptedInput.Parse(new[]
        {
            "# a comment", "", "2 key down W", "0.5 click Accept   # the consent button", "3 drag 100 100 300 100 0.5",
            "4 tap 960 540", "5 key up 1", "6 app background", "7 app foreground",
        });
        Assert.Null(error);
        Assert.Collection(script!.Events,
            e => Assert.Equal(new ScriptedInput.Click(0.5, 4, "Accept"), e),
            e => Assert.Equal(new ScriptedInput.KeyChange(2, 3, Key.W, true), e),
            e => Assert.IsType<ScriptedInput.DragMove>(e),
            e => Assert.Equal(new ScriptedInput.Tap(4, 6, new Vector2(960, 540)), e),
            e => Assert.Equal(new ScriptedInput.KeyChange(5, 7, Key.D1, false), e),
            e => Assert.Equal(new ScriptedInput.AppFocus(6, 8, false), e),
            e => Assert.Equal(new ScriptedInput.AppFocus(7, 9, true), e));
    }

    [Fact]
    public void App_events_move_the_focus_at_their_times()
    {
        using var e = new EngineContext(new EngineOptions { LogToConsole = false, CaptureLog = true, Seed = 1 });
        var changes = new List<(double, bool)>();
        e.Platform.FocusChanged += f => changes.Add((e.Time.UnscaledTimeSinceStart, f));
        var (script, _) = ScriptedInput.Parse(new[] { "1 app background", "2 app foreground" });
        script!.Attach(e);
        new HeadlessHost(e).RunFor(3);
        Assert.Equal([false, true], changes.Select(c => c.Item2));
        // An event fires in a frame at about its time, so the match allows 0.05 s.
        Assert.Equal(1, changes[0].Item1, 0.05);
        Assert.Equal(2, changes[1].Item1, 0.05);
    }

    [Fact]
    public void Script_clicks_buttons_by_name_presses_keys_and_warns_about_missing_elements()
    {
        using var e = Automation.NewEngine(throwOnError: false);
        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var play = e.CreateObject("Play", canvas.Transform);
        play.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        play.AddComponent<Image>();
        int clicks = 0;
        play.AddComponent<Button>().Clicked += () => clicks++;

        var (script, _) = ScriptedInput.Parse(new[] { "0.5 click Play", "1 key down Space", "1.5 click Missing", "2 key up Space" });
        script!.Attach(e);
        var host = new HeadlessHost(e);
        // This stops at 0.75 s, after the click at 0.5. The next runs end at 1.25 s, with Space
        // down, and at 2.25 s, with Space up.
        host.RunFor(0.75);
        Assert.Equal(1, clicks);
        host.RunFor(0.5);
        Assert.True(e.Input.GetKey(Key.Space));
        host.RunFor(1);
        Assert.False(e.Input.GetKey(Key.Space));
        // The click at 1.5 s finds no element, so it logs a warning with the name, and the script
        // goes on to release Space.
        Assert.True(e.Log.Contains("\"Missing\"", LogLevel.Warning));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Gestures_due_in_the_same_frame_each_land_and_keys_pass_during_a_drag()
    {
        using var e = Automation.NewEngine(throwOnError: false);
        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var clicks = new List<string>();
        // The buttons lie 400 either side of the canvas centre. The tap at x 1360 is 400 to the
        // right of 960, so it lands on Right.
        foreach (var (name, x) in new[] { ("Left", -400f), ("Right", 400f) })
        {
            var o = e.CreateObject(name, canvas.Transform);
            o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(300, 120));
            o.AddComponent<Image>();
            o.AddComponent<Button>().Clicked += () => clicks.Add(name);
        }
        var (script, _) = ScriptedInput.Parse(new[]
        {
            "0.5 click Left", "0.5 click Right", "0.5 tap 1360 540",
            "1 drag 100 100 900 100 1", "1.5 key down W",
        });
        script!.Attach(e);
        var host = new HeadlessHost(e);
        // At 0.9 s all three gestures due at 0.5 must have landed, in script order. If they shared
        // one press, clicks would be lost.
        host.RunFor(0.9);
        Assert.Equal(new[] { "Left", "Right", "Right" }, clicks);
        // Now at 1.6 s, inside the drag that lasts from 1 s to 2 s; the last run ends at 2.2 s,
        // after its release.
        host.RunFor(0.7);
        Assert.True(e.Input.GetKey(Key.W));   // pressed while the drag was still going
        Assert.True(e.Input.PointerHeld);
        host.RunFor(0.6);
        Assert.False(e.Input.PointerHeld);
    }
}
