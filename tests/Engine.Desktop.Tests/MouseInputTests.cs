using System.Numerics;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>The real pointer and keyboard: the X server's mouse and keys, moved, clicked and tapped from
/// outside the game, reach the UI as touch 0 (with the screen's y axis turned the engine's way up) and the
/// game's keys, however short the press.</summary>
[Collection(WindowCollection.Name)]
public sealed class MouseInputTests
{
    private static void PointAt(LiveGame game, string element)
    {
        using var layout = new TestSceneLayout(GameWindowRun.Width, GameWindowRun.Height);
        var (x, y) = layout.InsideRect(element, new Vector2(0.5f, 0.5f));
        LiveGame.Xdotool("mousemove", "--window", game.Window, $"{x}", $"{y}");
        Thread.Sleep(300);
    }

    [Fact]
    public void Mouse_clicks_press_the_button_and_the_toggle_under_the_pointer()
    {
        using var game = new LiveGame("mouse", "--scene", "EngineTest", "--run-for", "8");
        Thread.Sleep(1500); // the scene loads after the window opens
        foreach (var name in new[] { "TestButton", "TestToggle" })
        {
            PointAt(game, name);
            // held over a few frames, as a person clicks
            LiveGame.Xdotool("mousedown", "1");
            Thread.Sleep(250);
            LiveGame.Xdotool("mouseup", "1");
            Thread.Sleep(500);
        }
        game.WaitForExit();
        var clicks = game.Events("click");
        Assert.Contains(clicks, e => e.GetProperty("name").GetString() == "TestButton");
        var toggle = Assert.Single(clicks, e => e.GetProperty("name").GetString() == "TestToggle");
        Assert.True(toggle.GetProperty("toggle").GetBoolean());
    }

    [Fact]
    public void Clicks_and_key_taps_with_no_hold_time_all_arrive()
    {
        using var game = new LiveGame("taps", "--scene", "EngineTest", "--run-for", "9");
        Thread.Sleep(1500);
        PointAt(game, "TestButton");
        const int Clicks = 3, Taps = 3;
        for (int k = 0; k < Clicks; k++)
        {
            // Press and release sent back to back: both reach the window between two of its frames.
            LiveGame.Xdotool("mousedown", "1", "mouseup", "1");
            Thread.Sleep(400);
        }
        for (int k = 0; k < Taps; k++)
        {
            LiveGame.Xdotool("key", "--delay", "0", "Escape");
            Thread.Sleep(400);
        }
        game.WaitForExit();
        Assert.Equal(Clicks, game.Events("click").Count(e => e.GetProperty("name").GetString() == "TestButton"));
        var escapes = game.Events("key").Where(e => e.GetProperty("key").GetString() == "Escape").ToList();
        Assert.Equal(Taps, escapes.Count(e => e.GetProperty("down").GetBoolean()));
        Assert.Equal(Taps, escapes.Count(e => !e.GetProperty("down").GetBoolean()));
    }
}
