/*
 * Follows the command line from argument array to outcome. LaunchOptions.Parse returns either
 * options or an error message, with the other one null, and Program.Main turns that into an exit
 * code and console text. The default data folder is checked against the environment of the machine
 * running the test. The second class covers the listing that --list-ui asks for, where
 * UiList.Print writes the screens and UiList.Shorten folds numbered names into ranges.
 */
using Skyramp.Cli;

namespace Skyramp.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_option_parses()
    {
        var (o, error) = LaunchOptions.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--width", "1600", "--height", "900", "--headless", "--run-for", "2.5",
            "--scene", "MainMenu", "--seed", "-3", "--offline", "--input", "in.txt", "--trace", "t.jsonl", "--quality", "Low",
        });
        Assert.Null(error);
        // Compares the whole object by value, so an option absent from the arguments must still
        // hold its default.
        Assert.Equal(new LaunchOptions
        {
            DataDir = "/tmp/d", Width = 1600, Height = 900, Headless = true, RunFor = 2.5, Scene = "MainMenu",
            Seed = -3, Offline = true, InputFile = "in.txt", TraceFile = "t.jsonl",
            Quality = Skyramp.Engine.QualityChoice.Low,
        }, o);
        // A screenshot is accepted here because the run has a window; together with --headless it
        // is refused, as a row further down shows.
        Assert.True(LaunchOptions.Parse(new[] { "--fullscreen", "--screenshot", "s.png" }).options!.Fullscreen);
        Assert.Equal(0.25, LaunchOptions.Parse(new[] { "--ad-fill", "0.25" }).options!.AdFill);
        // Zero is the lower edge of the allowed range and must come back as a given value; -0.1
        // and 1.5 are refused below.
        Assert.Equal(0.0, LaunchOptions.Parse(new[] { "--ad-fill", "0" }).options!.AdFill);
    }

    [Fact]
    public void Remote_config_takes_an_http_or_https_address()
    {
        Assert.Equal("http://127.0.0.1:8080/values.json", LaunchOptions.Parse(["--remote-config", "http://127.0.0.1:8080/values.json"]).options!.RemoteConfigUrl);
        Assert.Equal("https://config.example/v1.json", LaunchOptions.Parse(["--remote-config", "https://config.example/v1.json"]).options!.RemoteConfigUrl);
    }

    /// <summary>
    /// A row holds a command line and the option its message must name. In "--data-dir --headless"
    /// the second option is not swallowed as a folder name, so --data-dir is reported as lacking
    /// its value. The nan rows matter because NaN compares false with both bounds, so a plain "too
    /// low or too high" check would let it through.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--width abc", "--width")]
    [InlineData("--width 10", "--width")]
    [InlineData("--height", "--height")]
    [InlineData("--run-for -1", "--run-for")]
    [InlineData("--run-for nan", "--run-for")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--scene", "--scene")]
    [InlineData("--data-dir --headless", "--data-dir")]
    [InlineData("--headless --screenshot s.png", "--screenshot")]
    [InlineData("--remote-config", "--remote-config")]
    [InlineData("--remote-config ftp://127.0.0.1/values.json", "--remote-config")]
    [InlineData("--remote-config values.json", "--remote-config")]
    [InlineData("--ad-fill 1.5", "--ad-fill")]
    [InlineData("--ad-fill -0.1", "--ad-fill")]
    [InlineData("--ad-fill nan", "--ad-fill")]
    [InlineData("--ad-fill", "--ad-fill")]
    [InlineData("--quality ultra", "--quality")]
    [InlineData("--quality", "--quality")]
    public void Bad_arguments_are_named_in_the_message(string args, string named)
    {
        // Splits at every space, so a row cannot carry a value that itself contains one.
        var (o, error) = LaunchOptions.Parse(args.Split(' '));
        Assert.Null(o);
        Assert.Contains(named, error);
    }

    [Fact]
    public void Main_exits_2_on_a_bad_argument_and_0_on_help()
    {
        // Errors go to the error stream and help goes to standard output, so each is captured
        // separately and restored in a finally block; otherwise a failed assertion would leave
        // later tests writing into this buffer.
        var err = new StringWriter();
        var saved = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(new[] { "--bogus" })); }
        finally { Console.SetError(saved); }
        Assert.Contains("--bogus", err.ToString());

        var outw = new StringWriter();
        var savedOut = Console.Out;
        Console.SetOut(outw);
        try { Assert.Equal(0, Program.Main(new[] { "--help" })); }
        finally { Console.SetOut(savedOut); }
        Assert.Contains("--run-for", outw.ToString());
    }

    [Fact]
    public void Default_data_folder_follows_the_desktop_convention()
    {
        var dir = LaunchOptions.DefaultDataDir();
        Assert.True(Path.IsPathRooted(dir));
        if (OperatingSystem.IsLinux())
        {
            // XDG_DATA_HOME wins when it is set and not empty: "/data" gives "/data/skyramp".
            // Otherwise the folder sits under .local/share in the user's home. On other systems
            // only the rooted path is checked.
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var expected = !string.IsNullOrEmpty(xdg) ? Path.Combine(xdg, "skyramp")
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "skyramp");
            Assert.Equal(expected, dir);
        }
    }
}

public class UiListTests
{
    [Fact]
    public void List_ui_names_every_screen_and_its_clickable_elements()
    {
        Assert.True(LaunchOptions.Parse(new[] { "--list-ui" }).options!.ListUi);
        var output = new StringWriter();
        UiList.Print(output, 1280, 720);
        // Trimming drops indentation and any carriage return, so the lines below match on their
        // text alone.
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("Start (scene 0)", lines);
        Assert.Contains("PrivacyPanel: ReadMore, Accept", lines);
        Assert.Contains("MainMenu (scene 1)", lines);
        Assert.Contains("MainMenu_P: Play, StuntChallenges, Settings, RateUs, MoreGames, Privacy, Quit, CrossPromo", lines);
        Assert.Contains(lines, l => l.StartsWith("LevelSelection_P: LevelBack, LevelButton1..LevelButton30", StringComparison.Ordinal));
        Assert.Contains("Quit_P: QuitNo, QuitYes", lines);
    }

    /// <summary>
    /// The rows fix the folding rule: three numbers in a row become a range, while Level1,Level2
    /// stays as two names. A gap ends a run, so the missing Car4 splits the cars into Car1..Car3
    /// and Car5..Car7.
    /// </summary>
    [Theory]
    [InlineData("A,B", "A,B")]
    [InlineData("Back,Level1,Level2,Level3,Next", "Back,Level1..Level3,Next")]
    [InlineData("Level1,Level2,Level4", "Level1,Level2,Level4")]
    [InlineData("Car1,Car2,Car3,Car5,Car6,Car7", "Car1..Car3,Car5..Car7")]
    public void Numbered_runs_are_shortened(string names, string shown) =>
        Assert.Equal(shown, string.Join(",", UiList.Shorten(names.Split(','))));
}
