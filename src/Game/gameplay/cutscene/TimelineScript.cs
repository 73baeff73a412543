using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Game.Content.Cars;

namespace Skyramp.Game.Gameplay.Cutscene;

/// <summary>The intro cutscene: picks one of the three timelines at random (airplane, helicopter,
/// a sweep round the player's own car), keeps the controls hidden while it plays and, after the
/// timeline's length, hands over: the timeline goes, the player's car, the main camera and the
/// controls come on.</summary>
public sealed class TimelineScript : Component
{
    public const int Airplane = 0, Helicopter = 1, OwnCar = 2;
    public const float AirplaneLength = 11f, HelicopterLength = 11.3f, OwnCarLength = 9.3f;
    /// <summary>The aircraft timelines hide the player's car this long after the start.</summary>
    public const float HideCarAfter = 0.5f;
    /// <summary>Levels whose cutscene hands over (the stored "level" from 0 to this).</summary>
    public const int LastHandOverLevel = 30;

    /// <summary>The cutscene of the loaded gameplay scene; set when it starts.</summary>
    public static TimelineScript? instance
    {
        get => EngineSingleton<TimelineScript>.Value;
        set => EngineSingleton<TimelineScript>.Value = value;
    }

    public SceneObject?[] timeLines = [];
    public SceneObject?[] carsHelicopter = [];
    public SceneObject?[] carsAirplane = [];
    public float timeToEnd;
    public int whichTimeline;
    public SceneObject? mainCamera;
    public SceneObject? canvas;

    private SettingsStore Settings => Engine.Settings;

    /// <summary>The length of each timeline, by its number.</summary>
    public static float LengthOf(int timeline) => timeline switch
    {
        Airplane => AirplaneLength,
        Helicopter => HelicopterLength,
        _ => OwnCarLength,
    };

    protected override void OnEnable()
    {
        whichTimeline = Engine.Platform.RandomRange(0, 3);
        int n = ShownCar(Settings.GetInt(SettingsKeys.currentCar));
        timeToEnd = LengthOf(whichTimeline);
        switch (whichTimeline)
        {
            case Airplane:
                mainCamera?.SetActive(true);
                At(carsAirplane, n)?.SetActive(true);
                break;
            case Helicopter:
                mainCamera?.SetActive(true);
                At(carsHelicopter, n)?.SetActive(true);
                break;
        }
        Settings.SetFloat(SettingsKeys.TotalTimeToEnd, timeToEnd);
        Log.Info($"Intro timeline {whichTimeline} ({NameOf(whichTimeline)}), {timeToEnd.ToString(System.Globalization.CultureInfo.InvariantCulture)} s");
    }

    public static string NameOf(int timeline) => timeline switch { Airplane => "airplane", Helicopter => "helicopter", _ => "own car" };

    protected override void Start()
    {
        canvas?.SetActive(false);
        Time.TimeScale = 1f;
        instance = this;
        At(timeLines, whichTimeline)?.SetActive(true);
        GameplayManager.Instance?.CurrentCar?.SetActive(true);
        DelayedCall(nameof(abc), HideCarAfter);
        int level = Settings.GetInt(SettingsKeys.level);
        if (level >= 0 && level <= LastHandOverLevel) DelayedCall(nameof(timeLineHandler), timeToEnd);
    }

    /// <summary>The aircraft timelines carry their own model of the car, so the real one goes.</summary>
    public void abc()
    {
        if (whichTimeline != OwnCar) GameplayManager.Instance?.CurrentCar?.SetActive(false);
    }

    /// <summary>The hand-over to the driving.</summary>
    public void timeLineHandler()
    {
        At(timeLines, whichTimeline)?.SetActive(false);
        if (whichTimeline != OwnCar) GameplayManager.Instance?.CurrentCar?.SetActive(true);
        mainCamera?.SetActive(true);
        canvas?.SetActive(true);
    }

    /// <summary>The garage car whose model the aircraft carry: the stored one, or the free car when
    /// the stored one does not exist (the controller then drives the free car too).</summary>
    public static int ShownCar(int stored) => stored >= 0 && stored < CarCatalog.Count ? stored : 0;

    internal static SceneObject? At(SceneObject?[] objects, int index) =>
        index >= 0 && index < objects.Length ? objects[index] : null;
}
