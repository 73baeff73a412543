/*
 * Plays scripted clicks into the running game and judges the layout by the rectangles its click
 * events report. The shape test starts one process per window size through RunMenu, which writes
 * the script to a file, waits for the exit and turns the trace into Clicked records; the checks
 * then run on those records alone. The resize test drives a single LiveGame, changes its window
 * from outside and checks both the screenshot and the clicks. Each run must have ended before its
 * results are read.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>The menu in real windows from 4:3 to 21:9: a scripted click on every screen's buttons reaches
/// each one, and where they were when clicked (the trace's rectangles) lies inside the window with no two
/// buttons of a screen overlapping.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowShapeTests
{
    // Through every screen and back: settings, the four small dialogs, the garage (a free car, a car for
    // sale, the not-enough-coins notice), the level board. Well apart, as a slow frame may hold a click up.
    private static readonly (double at, string name)[] Script =
    [
        (1.0, "Settings"), (1.6, "MusicToggle"), (2.2, "MusicToggle"), (2.8, "SoundsToggle"), (3.4, "SoundsToggle"),
        (4.0, "SteeringControl"), (4.6, "ButtonsControl"), (5.2, "SettingsClose"),
        (5.8, "RateUs"), (6.4, "RateNo"), (7.0, "MoreGames"), (7.6, "MoreGamesNo"), (8.2, "Privacy"), (8.8, "PrivacyClose"),
        (9.4, "Quit"), (10.0, "QuitNo"),
        // the loading panel takes 3 s and the taps on it; a second more covers a loaded machine's slow frames
        (10.6, "Play"), (15.0, "NextCar"), (15.6, "PreviousCar"), (16.2, "NextCar"), (16.8, "Buy"), (17.4, "LessBalanceOk"),
        (18.0, "PreviousCar"), (18.6, "Select"), (23.0, "LevelBack"), (23.6, "GarageBack"),
    ];

    // The garage shows one of these at a time, in the same place.
    private static readonly (string, string)[] Alternates = [("Buy", "Select")];

    /// <summary>
    /// A button is only measured when it is clicked, so one that Script leaves out is checked
    /// neither for fit nor for overlap. A new button needs an entry there, and the last entry must
    /// stay before the end of the run that RunMenu asks for (23.6 s against 26 s now).
    /// </summary>
    [Fact]
    public async Task Every_screen_fits_and_takes_its_clicks_at_every_window_shape()
    {
        // Throws instead of returning, so a Linux machine without a display fails the test and
        // can't pass it with no window opened.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("This test opens game windows and needs DISPLAY: run it under xvfb-run, as CI does.");
        (int w, int h)[] shapes = [(1280, 720), (1920, 1080), (1000, 800), (1024, 768), (2560, 1080)];
        // RunMenu blocks its thread until the game exits, so each shape gets its own task. WhenAll
        // keeps the order of the tasks, which lets results[k] belong to shapes[k] below.
        var results = await Task.WhenAll(shapes.Select(s => Task.Run(() => RunMenu(s.w, s.h))));

        // Problems are collected over all the shapes and reported in one failure, so a broken
        // layout at one size doesn't hide another.
        var problems = new List<string>();
        for (int k = 0; k < shapes.Length; k++)
        {
            var (w, h) = shapes[k];
            var clicks = results[k];
            var missing = Script.Select(s => s.name).Distinct().Where(n => clicks.All(c => c.Name != n)).ToList();
            if (missing.Count > 0) problems.Add($"{w}x{h}: no click reached {string.Join(", ", missing)}");
            // The check by name can't see a lost repeat: if one of the two MusicToggle clicks went
            // missing, the name would still be found. The total catches that, and a click that
            // arrives twice.
            if (clicks.Count != Script.Length)
                problems.Add($"{w}x{h}: {clicks.Count} clicks arrived for {Script.Length} scripted: {string.Join(" ", clicks.Select(c => c.Name))}");
            foreach (var c in clicks)
                if (c.X < -0.5 || c.Y < -0.5 || c.X + c.W > w + 0.5 || c.Y + c.H > h + 0.5)
                    problems.Add($"{w}x{h}: {c.Name} at ({c.X}, {c.Y}, {c.W}, {c.H}) leaves the window");
            // Only buttons of the same screen are compared, as different screens may use the same
            // place.
            foreach (var screen in clicks.GroupBy(c => c.Screen))
            {
                // A button clicked twice would overlap itself, so only its first rectangle on the
                // screen is kept.
                var distinct = screen.GroupBy(c => c.Name).Select(g => g.First()).ToList();
                for (int i = 0; i < distinct.Count; i++)
                    for (int j = i + 1; j < distinct.Count; j++)
                        if (Overlaps(distinct[i], distinct[j]) && !Alternates.Contains((distinct[i].Name, distinct[j].Name))
                            && !Alternates.Contains((distinct[j].Name, distinct[i].Name)))
                            problems.Add($"{w}x{h}: on {screen.Key}, {distinct[i].Name} overlaps {distinct[j].Name}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Exact order and count matter here: a click that misses its button after the resize leaves a
    /// gap in the list of names. The rectangles are then held against the new 1000x800 size, not
    /// the one the window opened with.
    /// </summary>
    [Fact]
    public void A_window_resized_while_the_game_runs_lays_out_again_and_still_takes_clicks()
    {
        string input = Path.Combine(Path.GetTempPath(), "skyramp-resize-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        // clicks late enough that the window has its new size by then
        File.WriteAllLines(input, ["6.0 click Settings", "6.8 click SettingsClose", "7.6 click Quit"]);
        try
        {
            string shot = Path.Combine(Path.GetTempPath(), Path.GetFileNameWithoutExtension(input) + ".png");
            using var game = new LiveGame("resize", "--scene", "MainMenu", "--run-for", "9", "--input", input, "--screenshot", shot, "--offline");
            // Gives the game a second before its window is resized; the first click comes at 6 s,
            // well after.
            Thread.Sleep(1000);
            LiveGame.Xdotool("windowsize", game.Window, "1000", "800");
            // The exit is awaited first because the screenshot and the events are read from a
            // finished run.
            Assert.Equal(0, game.WaitForExit());

            var frame = PngImage.Load(shot);
            File.Delete(shot);
            Assert.Equal((1000, 800), (frame.Width, frame.Height));
            var clicks = game.Events("click");
            Assert.Equal(["Settings", "SettingsClose", "Quit"], clicks.Select(c => c.GetProperty("name").GetString()));
            foreach (var c in clicks)
            {
                var r = c.GetProperty("rect");
                // The upper bound is the window's width less the button's, so the right edge is
                // checked too: a button 200 wide may start at 800 at most.
                Assert.InRange(r[0].GetDouble(), 0, 1000 - r[2].GetDouble());
                Assert.InRange(r[1].GetDouble(), 0, 800 - r[3].GetDouble());
            }
            // Settings starts 1360 canvas pixels from the right edge: 292 window pixels at the new size (373 at the old one)
            Assert.InRange(clicks[0].GetProperty("rect")[0].GetDouble(), 285, 305);
        }
        finally { File.Delete(input); }
    }

    private sealed record Clicked(string Name, string Screen, double X, double Y, double W, double H);

    /// <summary>
    /// The shared part must be more than one pixel on both axes. Buttons that touch share 0 and
    /// pass, as do those that rounding pushes half a pixel into each other; a negative value means
    /// a gap.
    /// </summary>
    private static bool Overlaps(Clicked a, Clicked b) =>
        Math.Min(a.X + a.W, b.X + b.W) - Math.Max(a.X, b.X) > 1 && Math.Min(a.Y + a.H, b.Y + b.H) - Math.Max(a.Y, b.Y) > 1;

    /// <summary>
    /// Plays the whole script at one window size and returns the clicks in the order of the trace.
    /// A timeout or a non-zero exit code throws, so an empty list means that the run ended well but
    /// no click arrived.
    /// </summary>
    private static List<Clicked> RunMenu(int width, int height)
    {
        // Size and random suffix keep the parallel runs apart: each has its own input, trace and
        // data directory.
        string folder = Path.Combine(Path.GetTempPath(), $"skyramp-shape-{width}x{height}-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(folder);
        try
        {
            string input = Path.Combine(folder, "input.txt"), trace = Path.Combine(folder, "trace.jsonl");
            // Invariant formatting writes 1.6 with a point on every machine; a culture with
            // decimal commas would give "1,6".
            File.WriteAllLines(input, Script.Select(s => FormattableString.Invariant($"{s.at} click {s.name}")));
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { GameWindowRun.GameAssembly, "--scene", "MainMenu", "--run-for", "26",
                         "--width", $"{width}", "--height", $"{height}", "--input", input, "--trace", trace,
                         "--data-dir", Path.Combine(folder, "data"), "--seed", "1", "--offline" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the game runs. Waiting first could hang: a child that
            // fills a pipe's buffer blocks on its next write and never exits.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(180_000))
            {
                // The game may have child processes of its own under dotnet, so the whole tree is
                // ended.
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"The {width}x{height} menu run did not finish within three minutes.");
            }
            if (p.ExitCode != 0) throw new InvalidOperationException($"The {width}x{height} run exited with {p.ExitCode}:\n{stdout.Result}{stderr.Result}");
            return File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
                .Where(e => e.GetProperty("event").GetString() == "click")
                .Select(e =>
                {
                    var r = e.GetProperty("rect");
                    return new Clicked(e.GetProperty("name").GetString()!, e.GetProperty("screen").GetString()!,
                        r[0].GetDouble(), r[1].GetDouble(), r[2].GetDouble(), r[3].GetDouble());
                })
                .ToList();
        }
        finally
        {
            // A file still held open must not replace the test's own result with a clean-up error,
            // so a failed delete leaves the folder behind.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
