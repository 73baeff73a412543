using System.Runtime.CompilerServices;
using Skyramp.Engine.UI;

namespace Skyramp.Engine.Desktop.UI;

/// <summary>A text laid out for drawing: the font it fitted at and each glyph's quad in pixels from the
/// top-left of its rectangle, with its place in the font's atlas. Kept per text element and made again
/// only when the string, the pixel size, the rectangle's size or the style changes.</summary>
public sealed class LaidOutText
{
    public readonly record struct Glyph(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);

    private readonly List<Glyph> _glyphs = new();

    public IReadOnlyList<Glyph> Glyphs => _glyphs;
    public LoadedFont? Font { get; private set; }
    public int Layouts { get; private set; }

    // What the layout was made for.
    private string? _content;
    private float _px, _rectW, _rectH;
    private bool _bold, _shrink;
    private TextAlign _align;

    public bool IsFor(string content, float px, float rectW, float rectH, bool bold, bool shrink, TextAlign align) =>
        Font is { IsLoaded: true } && string.Equals(content, _content, StringComparison.Ordinal) && px == _px && rectW == _rectW && rectH == _rectH
        && bold == _bold && shrink == _shrink && align == _align;

    internal void Remember(string content, float px, float rectW, float rectH, bool bold, bool shrink, TextAlign align, LoadedFont font)
    {
        _content = content;
        _px = px;
        _rectW = rectW;
        _rectH = rectH;
        _bold = bold;
        _shrink = shrink;
        _align = align;
        Font = font;
        Layouts++;
    }

    internal void Clear() => _glyphs.Clear();
    internal void Add(Glyph g) => _glyphs.Add(g);
}

/// <summary>The laid-out form of every text element, held as long as the element lives.</summary>
public sealed class TextLayoutCache
{
    private readonly ConditionalWeakTable<Text, LaidOutText> _table = new();
    private readonly ConditionalWeakTable<Text, LaidOutText>.CreateValueCallback _create = static _ => new LaidOutText();

    public LaidOutText For(Text text) => _table.GetValue(text, _create);

    /// <summary>The layout already made for <paramref name="text"/>, if any.</summary>
    public bool TryGet(Text text, out LaidOutText? laidOut) => _table.TryGetValue(text, out laidOut);
}
