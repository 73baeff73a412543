using Skyramp.Game.Content.Levels;

namespace Skyramp.Game.Content.Stunts;

/// <summary>What a challenge asks of the player; each has its own line in the objective dialog.</summary>
public enum StuntObjective { Reach, Barriers, Jump }

/// <summary>A row of barriers standing across the road in the middle of a piece (1-based).</summary>
public sealed record BarrierRow(int Piece, int Count);

/// <summary>One stunt challenge as read from its file: the objective, the light it is driven in,
/// whether its road is a polished mirror, what stands on the road, and the track itself in the
/// level format.</summary>
public sealed record StuntChallenge(
    string File, StuntObjective Objective, bool Dusk, bool Mirror, IReadOnlyList<BarrierRow> BarrierRows, LevelDefinition Track)
{
    public string ObjectiveText => Objective switch
    {
        StuntObjective.Barriers => "KNOCK THE BARRIERS",
        StuntObjective.Jump => "LAND THE JUMP",
        _ => "REACH THE FINAL PLATFORM",
    };

    public string ObjectiveHint => Objective switch
    {
        StuntObjective.Barriers => "Plough through the barriers and stop on the final platform.",
        StuntObjective.Jump => "Take the ramp, clear the gap and stop on the final platform.",
        _ => "Drive the track and stop on the final platform. Don't fall!",
    };
}
