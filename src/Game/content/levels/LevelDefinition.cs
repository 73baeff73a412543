using Skyramp.Engine;

namespace Skyramp.Game.Content.Levels;

/// <summary>The kinds of track piece. Each snaps its start to the end of the piece before.</summary>
public enum PieceKind { Straight, Curve, Banked, Ramp, Kicker, Gap, Beam, Landing, Loop, Finish }

/// <summary>What the finish shows when the car arrives.</summary>
public enum WinEffect { Confetti, Fireworks }

/// <summary>One piece of a level's track, as read from its file. Lengths in metres, angles in
/// degrees; <see cref="Turn"/> is -1 for a left turn, 1 for a right one, 0 otherwise.</summary>
public sealed record PieceDefinition(PieceKind Kind)
{
    public float Length { get; init; }
    public float Radius { get; init; }
    public float Angle { get; init; }
    public int Turn { get; init; }
    /// <summary>Height gained over a ramp or kicker (negative for a ramp down); height lost over a gap.</summary>
    public float Rise { get; init; }
    public float Bank { get; init; }
    /// <summary>Road width of a beam; 0 keeps the level's width.</summary>
    public float Width { get; init; }
    /// <summary>The speed the autopilot holds on this piece, metres per second.</summary>
    public float Speed { get; init; }
    public bool Checkpoint { get; init; }
    public bool Nitro { get; init; }
    /// <summary>The autopilot holds the nitro along this piece.</summary>
    public bool Boost { get; init; }
    public bool SpeedBreaker { get; init; }
    public int Barriers { get; init; }
    public bool Rails { get; init; }

    public bool HasSurface => Kind != PieceKind.Gap;
}

/// <summary>A level as read from its file: the track pieces and what surrounds them.</summary>
public sealed record LevelDefinition(
    string File, string Name, float ParSeconds, Color Accent, float Altitude, float Width, WinEffect Effect,
    IReadOnlyList<PieceDefinition> Pieces);
