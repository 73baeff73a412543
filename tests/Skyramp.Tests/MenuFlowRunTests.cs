using System.Text.Json;
using Skyramp.Cli;

namespace Skyramp.Tests;

/// <summary>A first launch played through scripted clicks: accept the consent screen, open the
/// garage, step through the cars, fail to buy car 1, and start level 1 from the board.</summary>
public sealed class MenuFlowRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyramp-menu-").FullName;
    // The promotions are switched off remotely: with them on (the default) the first menu start
    // replaces the 1000 coins with 100000 and the purchase below would go through. Switched off,
    // the outcome is the same whether or not the values arrive before the menu.
    private readonly Skyramp.Tests.Shared.LocalHttpServer _remote = new("""{ "FreeCoins": "No", "FreeunlockLevels": "No" }""");

    public void Dispose()
    {
        _remote.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Accept_play_browse_fail_to_buy_and_start_level_1_ends_in_gameplay()
    {
        string input = Path.Combine(_dir, "input.txt"), trace = Path.Combine(_dir, "trace.jsonl");
        File.WriteAllLines(input,
        [
            "0.9 click ConsentAgree",
            "1.0 click Accept",
            "10.0 click Play",
            "14.0 click NextCar",
            "14.5 click NextCar",
            "15.0 click PreviousCar",
            "15.5 click Buy",
            "16.5 click LessBalanceOk",
            "17.0 click PreviousCar",
            "17.5 click Select",
            "21.5 click LevelButton1",
        ]);
        int rc = GameLauncher.Run(new LaunchOptions
        {
            Headless = true, RunFor = 26, DataDir = _dir, InputFile = input, TraceFile = trace, Seed = 1, RemoteConfigUrl = _remote.Url,
        });
        Assert.Equal(0, rc);

        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(l => l.GetProperty("event").GetString() != "sample")
            .Select(l => l.GetProperty("event").GetString() == "click"
                ? "click " + l.GetProperty("name").GetString()
                : "scene " + l.GetProperty("index").GetInt32())
            .ToList();
        Assert.Equal(new[]
        {
            "scene 0", "click ConsentAgree", "click Accept", "scene 1", "click Play", "click NextCar", "click NextCar", "click PreviousCar", "click Buy",
            "click LessBalanceOk", "click PreviousCar", "click Select", "click LevelButton1", "scene " + Skyramp.Game.SceneTable.Gameplay,
        }, events);

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "settings.json")));
        var root = settings.RootElement;
        Assert.Equal(1000, root.GetProperty("coins").GetProperty("int").GetInt32());
        Assert.Equal(0, root.GetProperty("level").GetProperty("int").GetInt32());
        Assert.Equal(0, root.GetProperty("currentCar").GetProperty("int").GetInt32());
        Assert.False(root.TryGetProperty("unlockCar2", out _));
    }
}
