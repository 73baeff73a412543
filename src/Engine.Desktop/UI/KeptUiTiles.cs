namespace Skyramp.Engine.Desktop.UI;

/// <summary>Where a kept UI picture is one colour, or a colour that changes only from row to row: the picture
/// cut into tiles, each of a single colour, shaded evenly from its bottom row to its top (a panel's gradient),
/// or neither, and neighbouring tiles alike joined into as few rectangles as rows and columns allow. A dialog
/// is mostly its backdrop and its window's face; the pass that puts the picture over the world then reads the
/// picture only inside the rectangles that hold shapes' edges and glyphs, and takes the colours from the
/// rectangles' corners elsewhere. Every rectangle costs that pass a little on a software renderer, so a shade
/// is joined across bands for as long as it stays even, and the short gaps between words are read too.</summary>
internal sealed class KeptUiTiles
{
    /// <summary>Tile side in pixels: fine enough to leave the gaps between a dialog's lines of text flat.</summary>
    public const int Tile = 16;

    /// <summary>A rectangle of the picture, in pixels counted from its bottom-left corner (as it is stored). Unless
    /// <see cref="Mixed"/>, its pixels are <see cref="Colour"/> at its bottom edge shading evenly to <see cref="Top"/>
    /// at its top edge (the same for one colour), to within one level in each channel; colours are premultiplied
    /// RGBA bytes as stored, red lowest.</summary>
    public readonly record struct Rect(int X0, int Y0, int X1, int Y1, uint Colour, uint Top, bool Mixed)
    {
        public bool Flat => !Mixed && Colour == Top;
    }

    // What a tile is: mixed, or its colours at its bottom and top rows.
    private readonly record struct Key(uint Bottom, uint Top, bool Mixed);

    private static readonly Key MixedTile = new(0, 0, true);

    private readonly List<Rect> _rects = new();
    private readonly List<Rect> _open = new(), _next = new();
    private readonly List<(int X0, int X1, Key Key)> _runs = new();
    private Key[] _row = [];

    public IReadOnlyList<Rect> Rects => _rects;

    /// <summary>Pixels read from the picture where the rectangles are mixed (diagnostics and benchmarks).</summary>
    public long MixedPixels { get; private set; }

    /// <summary>Maps the <paramref name="width"/> x <paramref name="height"/> picture in <paramref name="pixels"/>
    /// (RGBA bytes as four-byte words, bottom row first). Every pixel ends up in exactly one rectangle.</summary>
    public void Map(ReadOnlySpan<uint> pixels, int width, int height)
    {
        if (pixels.Length < width * height) throw new ArgumentException("the picture is smaller than its size", nameof(pixels));
        Begin(width, height);
        for (int y0 = 0; y0 < height; y0 += Tile) Band(pixels[(y0 * width)..], y0);
        End();
    }

    /// <summary>Starts mapping a <paramref name="width"/> x <paramref name="height"/> picture given a band of
    /// <see cref="Tile"/> rows at a time, from the bottom (so that a screen-sized picture needs no screen-sized copy).</summary>
    public void Begin(int width, int height)
    {
        _rects.Clear();
        _open.Clear();
        MixedPixels = 0;
        (_width, _height, _nextBand) = (width, height, 0);
        int cols = (width + Tile - 1) / Tile;
        if (_row.Length < cols) _row = new Key[cols];
        if (_rowColours.Length < cols * height) _rowColours = new uint[cols * height];
    }

    /// <summary>The band of rows from <paramref name="y0"/> (the next band up): min(<see cref="Tile"/>, rows left)
    /// rows of the picture's width.</summary>
    public void Band(ReadOnlySpan<uint> rows, int y0)
    {
        if (y0 != _nextBand || y0 >= _height) throw new InvalidOperationException($"band {y0} given out of turn (expected {_nextBand})");
        int y1 = Math.Min(_height, y0 + Tile);
        if (rows.Length < (y1 - y0) * _width) throw new ArgumentException("the band is smaller than its rows", nameof(rows));
        int cols = (_width + Tile - 1) / Tile;
        for (int c = 0; c < cols; c++)
        {
            int x0 = c * Tile, x1 = Math.Min(_width, x0 + Tile);
            for (int y = y0; y < y1; y++) _rowColours[c * _height + y] = rows[(y - y0) * _width + x0];
            var key = KeyOf(rows, _width, x0, x1, y1 - y0);
            // Shaded: the pass spreads the colours from the bottom edge to the top edge.
            if (!key.Mixed && key.Bottom != key.Top && !Spreads(_rowColours.AsSpan(c * _height + y0, y1 - y0), key.Bottom, key.Top))
                key = MixedTile;
            _row[c] = key;
        }
        Runs(cols, _width, y0, y1);
        Join(y0, y1);
        _nextBand = y1;
    }

    /// <summary>Ends the map: every band has been given.</summary>
    public void End()
    {
        if (_nextBand != _height) throw new InvalidOperationException($"the map ended at row {_nextBand} of {_height}");
        foreach (var r in _open) Close(r);
        _open.Clear();
    }

    private int _width, _height, _nextBand;

    // The tile's colours at its bottom and top rows, or MixedTile when a row of it is not one colour (or its
    // rows differ between ends of one colour, which a rectangle's two colours could not tell from flat).
    private static Key KeyOf(ReadOnlySpan<uint> rows, int width, int x0, int x1, int count)
    {
        uint bottom = rows[x0], top = rows[(count - 1) * width + x0];
        bool flat = true;
        for (int y = 0; y < count; y++)
        {
            uint first = rows[y * width + x0];
            if (rows.Slice(y * width + x0, x1 - x0).IndexOfAnyExcept(first) >= 0) return MixedTile;
            flat &= first == bottom;
        }
        return flat || bottom != top ? new Key(bottom, top, false) : MixedTile;
    }

    // Joins the row's neighbouring tiles of the same key; shaded ones only when their rows are the same colours,
    // so that one column of the run speaks for all of it.
    private void Runs(int cols, int width, int y0, int y1)
    {
        _runs.Clear();
        int start = 0;
        for (int c = 1; c <= cols; c++)
        {
            if (c < cols && _row[c] == _row[start] && (_row[c].Mixed || _row[c].Bottom == _row[c].Top
                || _rowColours.AsSpan(c * _height + y0, y1 - y0).SequenceEqual(_rowColours.AsSpan(start * _height + y0, y1 - y0)))) continue;
            _runs.Add((start * Tile, Math.Min(width, c * Tile), _row[start]));
            start = c;
        }
        // A short gap between two read runs (the space between words) is read with them: reading a few more
        // pixels costs less here than two more rectangles.
        int kept = 0;
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            if (kept >= 1 && i + 1 < _runs.Count && !run.Key.Mixed && run.X1 - run.X0 <= MaxGap && _runs[kept - 1].Key.Mixed && _runs[i + 1].Key.Mixed)
            {
                _runs[kept - 1] = (_runs[kept - 1].X0, _runs[i + 1].X1, MixedTile);
                i++;
                continue;
            }
            if (kept >= 1 && run.Key.Mixed && _runs[kept - 1].Key.Mixed) { _runs[kept - 1] = (_runs[kept - 1].X0, run.X1, MixedTile); continue; }
            _runs[kept++] = run;
        }
        _runs.RemoveRange(kept, _runs.Count - kept);
    }

    private const int MaxGap = 4 * Tile;

    // Grows a rectangle of the rows below by this row's run when it spans the same columns with the same key;
    // closes those that do not continue.
    private void Join(int y0, int y1)
    {
        _next.Clear();
        int o = 0;
        foreach (var (x0, x1, key) in _runs)
        {
            while (o < _open.Count && _open[o].X0 < x0) Close(_open[o++]);
            var run = new Rect(x0, y0, x1, y1, key.Bottom, key.Top, key.Mixed);
            bool continues = false;
            if (o < _open.Count && _open[o].X0 == x0 && _open[o].X1 == x1 && _open[o].Mixed == run.Mixed)
            {
                var open = _open[o];
                // Mixed on mixed, one colour on the same colour, or the colours spread from the rectangle's
                // bottom row to this band's top row still within a level of every row (a panel's even shade).
                continues = run.Mixed || open.Flat && run.Flat && open.Colour == run.Colour
                    || Spreads(_rowColours.AsSpan(x0 / Tile * _height + open.Y0, y1 - open.Y0), open.Colour, run.Top);
                if (continues) _next.Add(_open[o++] with { Y1 = y1, Top = run.Top });
            }
            if (!continues) _next.Add(run);
        }
        while (o < _open.Count) Close(_open[o++]);
        _open.Clear();
        _open.AddRange(_next);
    }

    // Whether each row's colour lies within a level of <bottom> spread to <top> over the rows, each row taking
    // the value at its middle (as the pass draws a rectangle's colours).
    private static bool Spreads(ReadOnlySpan<uint> rows, uint bottom, uint top)
    {
        for (int y = 0; y < rows.Length; y++)
        {
            float t = (y + 0.5f) / rows.Length;
            for (int shift = 0; shift < 32; shift += 8)
            {
                float b = (bottom >> shift) & 0xFF, e = (top >> shift) & 0xFF;
                if (MathF.Abs(b + (e - b) * t - ((rows[y] >> shift) & 0xFF)) > 1f) return false;
            }
        }
        return true;
    }

    private uint[] _rowColours = []; // each tile column's row colours (its first pixel's), for shaded rectangles

    private void Close(Rect r)
    {
        _rects.Add(r);
        if (r.Mixed) MixedPixels += (long)(r.X1 - r.X0) * (r.Y1 - r.Y0);
    }
}
