using Skyramp.Engine;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Gameplay.Cutscene;

/// <summary>Sits inside the airplane timeline and shows the chosen car's model in the hold when
/// the timeline starts.</summary>
public sealed class AirplanTimelineript : Component
{
    protected override void Start() => CarActivate();

    public void CarActivate()
    {
        var script = TimelineScript.instance;
        if (script is null) return;
        TimelineScript.At(script.carsAirplane, TimelineScript.ShownCar(Engine.Settings.GetInt(SettingsKeys.currentCar)))?.SetActive(true);
    }
}
