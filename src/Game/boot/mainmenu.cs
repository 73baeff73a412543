using Skyramp.Engine;

namespace Skyramp.Game.Boot;

/// <summary>Holds the game-wide no-internet flag that the banner components raise and the
/// gameplay banner background reads. Lives on a start-scene object that survives loads.</summary>
public sealed class mainmenu : Component
{
    /// <summary>The last holder that started.</summary>
    public static mainmenu? Instance
    {
        get => EngineSingleton<mainmenu>.Value;
        private set => EngineSingleton<mainmenu>.Value = value;
    }

    /// <summary>True once a banner component has found no network; stays true for the run.</summary>
    public bool checkNet;

    protected override void Start()
    {
        Instance = this;
        Owner.KeepAcrossSceneLoads();
    }

    protected override void OnDestroy()
    {
        Engine.Singletons.Release(this);
    }
}
