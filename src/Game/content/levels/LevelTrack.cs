using Skyramp.Engine;

namespace Skyramp.Game.Content.Levels;

/// <summary>One level object of the container. Its track is built the first time the level is
/// activated, so a gameplay scene with thirty levels loads as fast as one with none.</summary>
public sealed class LevelTrack : Component
{
    public int LevelIndex;
    /// <summary>A definition given directly (tests, previews); otherwise the shipped file of <see cref="LevelIndex"/>.</summary>
    public LevelDefinition? Definition;

    public TrackLine? Line { get; private set; }
    public bool IsBuilt => Line is not null;

    protected override void Awake() => BuildNow();

    public void BuildNow()
    {
        if (IsBuilt) return;
        Definition ??= LevelLibrary.Get(LevelIndex);
        Line = LevelLibrary.LineOf(Definition);
        TrackBuilder.Build(Owner, Definition, Line);
    }
}
