/*
 * Opens the menu's screens one after another at several window sizes and collects layout problems.
 * Check gathers the visible buttons and named blocks of a panel through Walk, then tests three
 * things: rectangles stay inside the canvas, unrelated rectangles do not overlap, and a ray at a
 * button's centre reaches that button. Problems go into one shared list and are asserted at the
 * end, so a failing size reports its faults on all visited screens together.
 */
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content.Menu;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Tests.Menu;

/// <summary>Every menu screen at window shapes from 4:3 to 21:9: each clickable element lies inside the
/// window, none overlaps another (nor the title or the coin counter), and a tap on its centre reaches it.</summary>
public class MenuLayoutTests
{
    /// <summary>
    /// Width over height runs from 1.25 (1000x800) through 1.33 and 1.78 to about 2.37 (2560x1080).
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 1280, 720 }, { 1920, 1080 }, { 1000, 800 }, { 1024, 768 }, { 2560, 1080 } };

    // Blocks that must not cover a button or each other, besides the buttons themselves.
    private static readonly string[] Blocks = ["Title", "Subtitle", "MenuCoins", "GarageCoins", "BoardCoins", "Balance", "PriceBadge", "CarInfo", "Board"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_screen_fits_the_window_without_overlaps(int width, int height)
    {
        using var e = TestEngines.Create();
        // The size is set before the scene loads, so the layout is built for this window from the
        // first frame.
        e.Platform.ScreenWidth = width;
        e.Platform.ScreenHeight = height;
        // A balance of 100 is too small for the second car, so Buy brings up the notice that is
        // checked below.
        e.Settings.SetInt("coins", 100);
        GameScenes.Register(e);
        if (!e.Scenes.Has(SceneTable.Gameplay)) e.Scenes.Register(SceneTable.Gameplay, SceneTable.GameplayName, _ => { });
        e.Scenes.LoadNow(MainMenuSceneBuilder.Index);
        e.Frames(2);
        var menu = MenuManager.instance!;
        var problems = new List<string>();

        Check(e, "main menu", menu.MainMenu_P!, problems);
        // Each entry holds the opening button, the panel it shows and the closing button. A panel
        // is closed before the next is opened, as the opening buttons must be active again to be
        // clicked.
        foreach (var (open, panel, close) in new (string, SceneObject, string)[]
                 {
                     ("Settings", menu.Setting_P!, "SettingsClose"), ("Quit", menu.Quit_P!, "QuitNo"), ("RateUs", menu.RateUs_P!, "RateNo"),
                     ("MoreGames", menu.MoreGames_P!, "MoreGamesNo"), ("Privacy", menu.Privacy_P!, "PrivacyClose"),
                 })
        {
            Click(e, open);
            Check(e, open, panel, problems);
            Click(e, close);
        }

        Click(e, "Play");
        e.Seconds(3.2f);
        Check(e, "garage (first car)", menu.CarSelection_P!, problems);
        // A car that is not owned brings up Buy and the price, a different set of elements from
        // the first car's.
        Click(e, "NextCar");
        Check(e, "garage (a car for sale)", menu.CarSelection_P!, problems);
        Click(e, "Buy");
        Check(e, "not enough coins", menu.LessBalance!, problems);
        Click(e, "LessBalanceOk");
        Click(e, "PreviousCar");
        Click(e, "Select");
        e.Seconds(3.2f);
        Check(e, "level board", menu.LevelSelection_P!, problems);

        Assert.True(problems.Count == 0, $"At {width}x{height}:\n" + string.Join("\n", problems));
    }

    private static void Click(EngineContext e, string name)
    {
        var target = e.Objects.All.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy && o.GetComponent<Selectable>() is not null)
            ?? throw new InvalidOperationException($"no active button \"{name}\"");
        e.Tap(target);
    }

    private static void Check(EngineContext e, string screen, SceneObject panel, List<string> problems)
    {
        // A hidden panel would yield no rectangles and pass unnoticed, so visibility is required
        // first.
        Assert.True(panel.ActiveInHierarchy, $"{screen} is not shown");
        var canvas = e.UI.Canvases[0].CanvasRect;
        var buttons = new List<(SceneObject o, Rect r)>();
        var blocks = new List<(SceneObject o, Rect r)>();
        Walk(panel.Transform, buttons, blocks);

        // Half a unit of slack on each side absorbs rounding in the scaled rectangles.
        foreach (var (o, r) in buttons.Concat(blocks))
            if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > canvas.Width + 0.5f || r.Y + r.Height > canvas.Height + 0.5f)
                problems.Add($"{screen}: {o.Name} {r} leaves the window {canvas.Width:0}x{canvas.Height:0}");

        var all = buttons.Concat(blocks).ToList();
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                var (a, ra) = all[i];
                var (b, rb) = all[j];
                // An element nested in another naturally covers part of it, such as a level button
                // on its board, so such pairs are skipped.
                if (IsAncestor(a, b) || IsAncestor(b, a)) continue;
                // Measured as an area: up to one square unit is tolerated, so neighbours that
                // merely touch are not reported.
                if (Overlap(ra, rb) > 1f) problems.Add($"{screen}: {a.Name} {ra} overlaps {b.Name} {rb}");
            }

        foreach (var (o, r) in buttons)
        {
            // The ray may strike something nested in the button, such as the lock on a level
            // button, and that counts as reaching it.
            var hit = e.UI.Raycast(r.Center);
            if (hit is null || !(hit == o || IsAncestor(o, hit)))
                problems.Add($"{screen}: a tap on {o.Name} lands on {hit?.Name ?? "nothing"}");
        }
    }

    /// <summary>
    /// An inactive object ends its whole branch. A Selectable is listed as a button even if its
    /// name is among the blocks, so nothing is listed twice; an object that is neither is skipped,
    /// but its children are still visited.
    /// </summary>
    private static void Walk(Transform t, List<(SceneObject, Rect)> buttons, List<(SceneObject, Rect)> blocks)
    {
        var o = t.Owner;
        if (!o.ActiveInHierarchy) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt is not null && o.GetComponent<Selectable>() is not null) buttons.Add((o, rt.GetScaledRect()));
        else if (rt is not null && Blocks.Contains(o.Name)) blocks.Add((o, rt.GetScaledRect()));
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), buttons, blocks);
    }

    /// <summary>
    /// The walk starts at the parent, so an object does not count as its own ancestor.
    /// </summary>
    private static bool IsAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
            if (t.Owner == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Spans of 0 to 10 and 8 to 18 share a width of 2; with a shared height of 5 the area is 10.
    /// Both sides must be positive before multiplying, or two negative gaps would give a positive
    /// area for rectangles that are far apart.
    /// </summary>
    private static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0f;
    }
}
