using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Effects;

/// <summary>Switches the car's lights (the active object tagged "Lights") off a while after the
/// level starts; scene controls may switch them on and off again.</summary>
public sealed class LightsCOntroller : Component
{
    public const string LightsTag = "Lights";
    public const float SwitchOffDelay = 12.5f;

    public SceneObject? currentlights;

    protected override void Start() => DelayedCall(nameof(temp), SwitchOffDelay);

    public void temp()
    {
        currentlights = Engine.Objects.FindWithTag(LightsTag);
        TurnOffLights();
    }

    public void TurnOffLights() => Switch(false);

    public void TurnOnlights() => Switch(true);

    // With no live lights object yet, a call only looks one up; the next call switches it.
    private void Switch(bool on)
    {
        if (currentlights is { IsDestroyed: false } lights) lights.SetActive(on);
        else currentlights = Engine.Objects.FindWithTag(LightsTag);
    }
}
