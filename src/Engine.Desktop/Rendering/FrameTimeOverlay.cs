using System.Numerics;
using Raylib_cs;
using Skyramp.Engine.Desktop.UI;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>The frame-time display (F3): the mean frame time and rate over the last half second and the
/// quality level, in the top-left corner over everything. Formats into a fixed buffer, so showing it
/// allocates nothing.</summary>
public sealed class FrameTimeOverlay
{
    private const double Window = 0.5;
    private readonly FontLibrary _fonts;
    private readonly char[] _text = new char[48];
    private int _length;
    private double _sum;
    private int _frames;

    public FrameTimeOverlay(FontLibrary fonts) => _fonts = fonts;

    public bool Visible { get; set; }

    /// <summary>The quality level's name, shown after the figures.</summary>
    public string Label { get; set; } = "";

    /// <summary>The mean of the last complete half second, in milliseconds.</summary>
    public double MeanMs { get; private set; }

    /// <summary>Takes one frame's real duration in seconds.</summary>
    public void Observe(double seconds)
    {
        _sum += seconds;
        _frames++;
        if (_sum < Window) return;
        MeanMs = _sum * 1000.0 / _frames;
        _sum = 0;
        _frames = 0;
        Format();
    }

    private void Format()
    {
        _length = 0;
        AppendFixed(MeanMs, 1);
        Append(" ms  ");
        AppendFixed(MeanMs > 0 ? 1000.0 / MeanMs : 0, 0);
        Append(" fps  ");
        Append(Label);
    }

    private void Append(string s)
    {
        foreach (char c in s) if (_length < _text.Length) _text[_length++] = c;
    }

    private void AppendFixed(double value, int decimals)
    {
        long scaled = (long)Math.Round(Math.Clamp(value, 0, 99999) * (decimals == 1 ? 10 : 1));
        Span<char> digits = stackalloc char[12];
        int n = 0;
        do { digits[n++] = (char)('0' + scaled % 10); scaled /= 10; } while (scaled > 0 || n <= decimals);
        for (int i = n - 1; i >= 0; i--)
        {
            if (_length >= _text.Length) return;
            _text[_length++] = digits[i];
            if (decimals == 1 && i == 1 && _length < _text.Length) _text[_length++] = '.';
        }
    }

    /// <summary>Draws the display over the finished frame when it is on.</summary>
    public void Draw(int width, int height)
    {
        _ = width;
        if (!Visible || _length == 0) return;
        float size = MathF.Max(14f, height / 36f);
        var font = _fonts.Get(true, size);
        float x = 12, y = 10, w = 0;
        for (int i = 0; i < _length; i++) w += font.Advance(_text[i]);
        Raylib.DrawRectangleRounded(new Rectangle(x - 6, y - 4, w + 12, font.PixelSize * 1.2f + 8), 0.3f, 4, new Raylib_cs.Color(0, 0, 0, 150));
        for (int i = 0; i < _length; i++)
        {
            char c = _text[i];
            if (c != ' ') Raylib.DrawTextCodepoint(font.Font, c, new Vector2(x, y), font.PixelSize, Raylib_cs.Color.White);
            x += font.Advance(c);
        }
        Rlgl.DrawRenderBatchActive();
    }
}
