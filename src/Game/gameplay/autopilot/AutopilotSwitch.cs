using Skyramp.Engine;
using Skyramp.Game.Gameplay.Levels;

namespace Skyramp.Game.Gameplay.Autopilot;

/// <summary>Turns the autopilot on for a run: every gameplay scene that loads gets a
/// <see cref="TrackAutopilot"/> on the player's car.</summary>
public static class AutopilotSwitch
{
    private sealed class Installed;

    public static void Install(EngineContext engine)
    {
        if (engine.GetService<Installed>() is not null) return;
        engine.SetService(new Installed());
        engine.Scenes.SceneLoaded += _ => Attach(engine);
    }

    public static bool IsInstalled(EngineContext engine) => engine.GetService<Installed>() is not null;

    /// <summary>Puts the autopilot on the current car of the loaded gameplay scene, if it has one.</summary>
    public static TrackAutopilot? Attach(EngineContext engine)
    {
        var car = GameplayManager.Instance?.CurrentCar;
        if (car is null || car.IsDestroyed || !HasContainer(engine)) return null;
        return car.GetComponent<TrackAutopilot>() ?? car.AddComponent<TrackAutopilot>();
    }

    private static bool HasContainer(EngineContext engine)
    {
        foreach (var root in engine.Objects.Roots)
            if (root.GetComponent<LevelsManager>() is not null) return true;
        return false;
    }
}
