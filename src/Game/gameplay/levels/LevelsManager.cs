using Skyramp.Engine;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Gameplay.Levels;

/// <summary>The level container: when the scene starts it activates the child chosen by the stored
/// "level" and leaves the others inactive.</summary>
public sealed class LevelsManager : Component
{
    /// <summary>The level container of the loaded gameplay scene; set when it starts.</summary>
    public static LevelsManager? Instance
    {
        get => EngineSingleton<LevelsManager>.Value;
        set => EngineSingleton<LevelsManager>.Value = value;
    }

    public SceneObject?[] Levels = [];
    public int CurrentLevel;

    /// <summary>The active level object, once the container has started.</summary>
    public SceneObject? Current => (uint)CurrentLevel < (uint)Levels.Length ? Levels[CurrentLevel] : null;

    protected override void Start()
    {
        Instance = this;
        for (int i = 0; i < Levels.Length; i++)
            Levels[i] = i < Transform.ChildCount ? Transform.GetChild(i).Owner : null;
        int stored = Engine.Settings.GetInt(SettingsKeys.level);
        CurrentLevel = stored;
        if ((uint)stored >= (uint)Levels.Length || Levels[stored] is null)
        {
            // "Next" and the skip reward raise "level" without a bound: past the last level the
            // last one is played again rather than nothing at all.
            CurrentLevel = Math.Clamp(stored, 0, Math.Max(0, Levels.Length - 1));
            Log.Warning($"Stored level {stored} has no level object; playing level index {CurrentLevel}.");
            if (Current is null) return;
        }
        Log.Info(Current!.Name);
        Current.SetActive(true);
    }

    /// <summary>The uncounted respawn on the active level, for the HUD's "Respawn" button and the R key.</summary>
    public void RespawnPlayer() => CarRespawn.Uncounted(Engine);
}
