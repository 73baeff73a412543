using Skyramp.Engine.Desktop.Rendering.Still;
using Skyramp.Engine.UI;

namespace Skyramp.Engine.Desktop.UI;

/// <summary>What each active canvas drew in the last look at the UI: where its part of the look's list lies,
/// how many screen pixels its shapes and glyphs cover (overlaps counted every time, as blending pays them),
/// the box round them, and for how many looks in a row it drew exactly the same. Two tables are kept and
/// swapped each look, so nothing is allocated once they have grown to the UI.</summary>
internal sealed class CanvasParts
{
    internal struct Part
    {
        public Canvas Canvas;
        public int Index; // in the engine's canvas list, for the walk that draws it
        public (int Bits, int Refs) From, To;
        public float Area;
        public float MinX, MinY, MaxX, MaxY;
        public bool Unsteady; // shows something that changes without the look seeing it (a camera's picture)
        public bool Covers;   // paints every pixel of the screen opaque: nothing drawn before it shows
        public int SameLooks;

        public readonly float BoxArea => MaxX > MinX && MaxY > MinY ? (MaxX - MinX) * (MaxY - MinY) : 0f;
    }

    private Part[] _parts = new Part[8], _last = new Part[8];
    private int _count, _lastCount, _open = -1;

    public int Count => _count;
    public ref readonly Part this[int i] => ref _parts[i];

    public void Begin()
    {
        int older = _lastCount; // what the table about to be written still holds, from the look before last
        (_parts, _last) = (_last, _parts);
        _lastCount = _count;
        for (int i = 0; i < older; i++) _parts[i].Canvas = null!; // so nothing destroyed is kept alive
        _count = 0;
        _open = -1;
    }

    public void Open(Canvas canvas, int index, (int Bits, int Refs) mark)
    {
        if (_count == _parts.Length) { Array.Resize(ref _parts, _count * 2); Array.Resize(ref _last, _count * 2); }
        _parts[_count] = new Part
        {
            Canvas = canvas, Index = index, From = mark,
            MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue,
        };
        _open = _count;
    }

    /// <summary>Something of the open canvas blends <paramref name="area"/> pixels inside the screen box x0..x1, y0..y1.</summary>
    public void Cover(float x0, float y0, float x1, float y1, float area)
    {
        if (_open < 0 || x1 <= x0 || y1 <= y0) return;
        ref var p = ref _parts[_open];
        p.Area += MathF.Max(0f, area);
        p.MinX = MathF.Min(p.MinX, x0); p.MinY = MathF.Min(p.MinY, y0);
        p.MaxX = MathF.Max(p.MaxX, x1); p.MaxY = MathF.Max(p.MaxY, y1);
    }

    /// <summary>The open canvas shows something the look cannot compare: it is never taken as unchanged.</summary>
    public void MarkUnsteady()
    {
        if (_open >= 0) _parts[_open].Unsteady = true;
    }

    /// <summary>The open canvas paints the whole screen opaque.</summary>
    public void MarkCover()
    {
        if (_open >= 0) _parts[_open].Covers = true;
    }

    /// <summary>The last part that covers the whole screen, -1 when none does: only it and the parts after it show.</summary>
    public int LastCover()
    {
        for (int i = _count - 1; i >= 0; i--)
            if (_parts[i].Covers) return i;
        return -1;
    }

    /// <summary>Ends the open canvas's part and compares it with the part in the same place of the last look.</summary>
    public void Close((int Bits, int Refs) mark, DrawInputs seen)
    {
        ref var p = ref _parts[_open];
        p.To = mark;
        bool same = !p.Unsteady && _count < _lastCount && ReferenceEquals(_last[_count].Canvas, p.Canvas)
            && seen.SamePartAsLast(p.From, p.To, _last[_count].From, _last[_count].To);
        p.SameLooks = same ? _last[_count].SameLooks + 1 : 0;
        _count++;
        _open = -1;
    }
}
