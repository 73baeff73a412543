using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Stunts;

/// <summary>Sounds the challenge screens find by object name; a missing object is skipped.</summary>
internal static class FlowSounds
{
    public const string ClickObject = "buttonclick";
    public const string MusicObject = "GamePlaySound";
    public const string MeterObject = "Meter";

    public static void Click(EngineContext engine) => Source(engine, ClickObject)?.Play();

    public static AudioSource? Source(EngineContext engine, string objectName) =>
        engine.Objects.Find(objectName)?.GetComponent<AudioSource>();

    public static void HideMeter(EngineContext engine) => engine.Objects.Find(MeterObject)?.SetActive(false);
}
