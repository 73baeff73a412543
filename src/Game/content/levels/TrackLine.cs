using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Content.Levels;

/// <summary>One point of a track's centre line: where the road's middle is, which way it runs,
/// its sideways and surface-normal directions, and what the piece there asks of a driver.</summary>
public readonly record struct TrackSample(
    Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up, float Distance, float Width, int Piece, bool Solid, float Speed, bool Boost);

/// <summary>The centre line of a level's track, made from its pieces laid end to start. The road
/// geometry and the autopilot both read it, so what is drawn is what is driven.</summary>
public sealed class TrackLine
{
    private const float Step = 1.5f;
    private const float AngleStep = 4f;

    private readonly List<TrackSample> _samples = new();
    private readonly List<int> _pieceStart = new();

    public IReadOnlyList<TrackSample> Samples => _samples;
    public float Length => _samples.Count == 0 ? 0f : _samples[^1].Distance;
    /// <summary>Index of the first sample of each piece (a piece's samples run to the next one's first, inclusive).</summary>
    public int PieceStart(int piece) => _pieceStart[piece];
    public int PieceEnd(int piece) => piece + 1 < _pieceStart.Count ? _pieceStart[piece + 1] : _samples.Count - 1;

    /// <summary>Lays the pieces out from <paramref name="origin"/>, heading +Z.</summary>
    public static TrackLine Build(LevelDefinition level, Vector3 origin)
    {
        var line = new TrackLine();
        var b = new Builder(line, origin, level.Width);
        for (int i = 0; i < level.Pieces.Count; i++)
        {
            line._pieceStart.Add(line._samples.Count == 0 ? 0 : line._samples.Count - 1);
            b.Lay(i, level.Pieces[i]);
        }
        return line;
    }

    /// <summary>The sample nearest <paramref name="position"/>, searched forward from <paramref name="from"/>
    /// over a window, so the search follows the car without jumping to a crossing part of the track.</summary>
    public int Nearest(Vector3 position, int from, int window = 40)
    {
        int best = Math.Clamp(from, 0, _samples.Count - 1);
        float bestD = float.MaxValue;
        int lo = Math.Max(0, from - 4), hi = Math.Min(_samples.Count - 1, from + window);
        for (int i = lo; i <= hi; i++)
        {
            float d = Vector3.DistanceSquared(_samples[i].Position, position);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>The point at <paramref name="distance"/> along the line, from sample <paramref name="hint"/> on.</summary>
    public Vector3 PointAt(float distance, int hint)
    {
        int i = Math.Clamp(hint, 0, _samples.Count - 1);
        while (i + 1 < _samples.Count && _samples[i + 1].Distance < distance) i++;
        if (i + 1 >= _samples.Count) return _samples[^1].Position;
        var a = _samples[i]; var c = _samples[i + 1];
        float t = c.Distance > a.Distance ? MathX.Clamp01((distance - a.Distance) / (c.Distance - a.Distance)) : 0f;
        return Vector3.Lerp(a.Position, c.Position, t);
    }

    private sealed class Builder(TrackLine line, Vector3 origin, float width)
    {
        private Vector3 _p = origin;
        private float _yaw;          // degrees, 0 = +Z, positive towards +X
        private float _distance;

        private Vector3 Heading => new(MathF.Sin(_yaw * MathX.Deg2Rad), 0f, MathF.Cos(_yaw * MathX.Deg2Rad));
        private Vector3 Side => new(MathF.Cos(_yaw * MathX.Deg2Rad), 0f, -MathF.Sin(_yaw * MathX.Deg2Rad));

        public void Lay(int piece, PieceDefinition d)
        {
            float w = d.Kind switch { PieceKind.Beam => d.Width, PieceKind.Landing => width * 1.5f, _ => width };
            if (line._samples.Count == 0) Add(_p, Heading, MathX.Up, w, piece, d);
            switch (d.Kind)
            {
                case PieceKind.Curve:
                case PieceKind.Banked:
                    Turn(piece, d, w);
                    break;
                case PieceKind.Loop:
                    Loop(piece, d, w);
                    break;
                case PieceKind.Ramp:
                    Climb(piece, d, w, t => (1f - MathF.Cos(MathF.PI * t)) * 0.5f, t => MathF.PI * 0.5f * MathF.Sin(MathF.PI * t));
                    break;
                case PieceKind.Kicker:
                    Climb(piece, d, w, t => t * t, t => 2f * t);
                    break;
                case PieceKind.Gap:
                    Climb(piece, d, w, t => t, _ => 1f);
                    break;
                default:
                    Climb(piece, d, w, _ => 0f, _ => 0f);
                    break;
            }
        }

        /// <summary>A piece along the heading whose height follows <paramref name="shape"/> (0..1 over the piece, times the rise).</summary>
        private void Climb(int piece, PieceDefinition d, float w, Func<float, float> shape, Func<float, float> slope)
        {
            int n = Math.Max(1, (int)MathF.Ceiling(d.Length / Step));
            var start = _p;
            var h = Heading;
            for (int k = 1; k <= n; k++)
            {
                float t = (float)k / n;
                var p = start + h * (d.Length * t) + MathX.Up * (d.Rise * shape(t));
                float grade = d.Rise * slope(t) / d.Length;
                var forward = Vector3.Normalize(h + MathX.Up * grade);
                var up = Vector3.Normalize(Vector3.Cross(forward, Side));
                Add(p, forward, up, w, piece, d);
            }
        }

        private void Turn(int piece, PieceDefinition d, float w)
        {
            int n = Math.Max(2, (int)MathF.Ceiling(d.Angle / AngleStep));
            var center = _p + Side * (d.Turn * d.Radius);
            float yaw0 = _yaw;
            for (int k = 1; k <= n; k++)
            {
                float t = (float)k / n;
                _yaw = yaw0 + d.Turn * d.Angle * t;
                var p = center - Side * (d.Turn * d.Radius);
                float bank = 0f;
                if (d.Kind == PieceKind.Banked)
                {
                    // the bank builds over the first fifth of the turn and eases off over the last
                    float e = MathX.Clamp01(MathF.Min(t, 1f - t) / 0.2f);
                    bank = d.Bank * e * e * (3f - 2f * e);
                }
                // the road tilts down towards the inside of the turn
                var up = Vector3.Transform(MathX.Up, Quaternion.CreateFromAxisAngle(Heading, -d.Turn * bank * MathX.Deg2Rad));
                Add(p, Heading, up, w, piece, d);
            }
        }

        /// <summary>A full vertical loop that shifts one road width sideways so the way out passes beside
        /// the way in. Its bend tightens gradually into the loop and eases out of it, as real loops do,
        /// so the car is not thrown against the road at the entry.</summary>
        private void Loop(int piece, PieceDefinition d, float w)
        {
            float ease = 0.35f * MathF.Tau * d.Radius;      // length over which the bend builds up
            float total = MathF.Tau * d.Radius + ease;       // the bend adds up to one full turn
            int n = Math.Max(48, (int)MathF.Ceiling(total / 0.6f));
            float ds = total / n;
            var h = Heading;
            var s = Side;
            float shift = w + 1.5f;
            var p = _p;
            float startY = _p.Y;
            float pitch = 0f;
            for (int k = 1; k <= n; k++)
            {
                float mid = (k - 0.5f) * ds;
                float bend = MathF.Min(1f, MathF.Min(mid, total - mid) / ease) / d.Radius;
                float before = pitch;
                pitch += bend * ds;
                float a = (before + pitch) * 0.5f;
                p += (h * MathF.Cos(a) + MathX.Up * MathF.Sin(a)) * ds + s * (shift / n);
                if (k == n) { pitch = MathF.Tau; p.Y = startY; }   // no drift: the way out is level with the way in
                var forward = Vector3.Normalize(h * MathF.Cos(pitch) + MathX.Up * MathF.Sin(pitch) + s * (shift / total));
                var inward = Vector3.Normalize(-h * MathF.Sin(pitch) + MathX.Up * MathF.Cos(pitch));
                Add(p, forward, inward, w, piece, d);
            }
        }

        private void Add(Vector3 p, Vector3 forward, Vector3 up, float w, int piece, PieceDefinition d)
        {
            if (line._samples.Count > 0) _distance += Vector3.Distance(line._samples[^1].Position, p);
            var right = Vector3.Normalize(Vector3.Cross(up, forward));
            line._samples.Add(new TrackSample(p, forward, right, up, _distance, w, piece, d.HasSurface, d.Speed, d.Boost));
            _p = p;
        }
    }
}
