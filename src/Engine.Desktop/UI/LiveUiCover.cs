namespace Skyramp.Engine.Desktop.UI;

/// <summary>Where the changing canvases under a kept picture draw (a HUD under a dialog): the screen's tiles
/// that their shapes' and glyphs' boxes touch, joined into rectangles. The pass that puts the world on the
/// window leaves the kept picture out of these rectangles; the changing canvases are then drawn as usual,
/// and the kept picture goes over these rectangles alone. So a HUD under a dialog costs its own shapes and
/// a blend of its few tiles, not a screen-sized picture painted and read every frame.</summary>
internal sealed class LiveUiCover
{
    /// <summary>Tile side in pixels, the kept picture's map's (<see cref="KeptUiTiles.Tile"/>).</summary>
    public const int Tile = KeptUiTiles.Tile;

    /// <summary>A rectangle of the screen in pixels counted from its bottom-left corner, as the window is stored.</summary>
    public readonly record struct Rect(int X0, int Y0, int X1, int Y1);

    private readonly List<Rect> _rects = new(), _open = new(), _next = new();
    private bool[] _touched = [];

    public IReadOnlyList<Rect> Rects => _rects;

    /// <summary>Pixels inside the rectangles.</summary>
    public long Pixels { get; private set; }

    /// <summary>Maps the boxes (screen pixels, y down, as the UI lays them out) on a
    /// <paramref name="width"/> x <paramref name="height"/> screen. A box's edge pixels count as touched
    /// (shapes fade out a pixel past their edge); boxes off the screen are left out.</summary>
    public void Map(ReadOnlySpan<(float X0, float Y0, float X1, float Y1)> boxes, int width, int height)
    {
        _rects.Clear();
        _open.Clear();
        Pixels = 0;
        if (width <= 0 || height <= 0) return;
        int cols = (width + Tile - 1) / Tile, rows = (height + Tile - 1) / Tile;
        if (_touched.Length < cols * rows) _touched = new bool[cols * rows];
        Array.Clear(_touched, 0, cols * rows);
        foreach (var (x0, y0, x1, y1) in boxes)
        {
            if (!(x1 > x0 && y1 > y0)) continue; // empty, or not a number
            // One pixel of margin, then from the top-down layout to rows counted from the bottom.
            int left = (int)MathF.Floor(x0) - 1, right = (int)MathF.Ceiling(x1) + 1;
            int bottom = height - (int)MathF.Ceiling(y1) - 1, top = height - (int)MathF.Floor(y0) + 1;
            left = Math.Max(left, 0); bottom = Math.Max(bottom, 0);
            right = Math.Min(right, width); top = Math.Min(top, height);
            if (right <= left || top <= bottom) continue;
            for (int r = bottom / Tile; r <= (top - 1) / Tile; r++)
                Array.Fill(_touched, true, r * cols + left / Tile, (right - 1) / Tile - left / Tile + 1);
        }
        for (int r = 0; r < rows; r++) Row(r, cols, width, height);
        foreach (var o in _open) Close(o);
        _open.Clear();
    }

    // The row's runs of touched tiles, each growing the rectangle below it when that spans the same columns.
    private void Row(int r, int cols, int width, int height)
    {
        int y0 = r * Tile, y1 = Math.Min(height, y0 + Tile);
        _next.Clear();
        int o = 0;
        for (int c = 0; c < cols;)
        {
            if (!_touched[r * cols + c]) { c++; continue; }
            int start = c;
            while (c < cols && _touched[r * cols + c]) c++;
            int x0 = start * Tile, x1 = Math.Min(width, c * Tile);
            while (o < _open.Count && _open[o].X0 < x0) Close(_open[o++]);
            if (o < _open.Count && _open[o].X0 == x0 && _open[o].X1 == x1) _next.Add(_open[o++] with { Y1 = y1 });
            else _next.Add(new Rect(x0, y0, x1, y1));
        }
        while (o < _open.Count) Close(_open[o++]);
        _open.Clear();
        _open.AddRange(_next);
    }

    private void Close(Rect r)
    {
        _rects.Add(r);
        Pixels += (long)(r.X1 - r.X0) * (r.Y1 - r.Y0);
    }
}
