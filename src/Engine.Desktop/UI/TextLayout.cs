namespace Skyramp.Engine.Desktop.UI;

/// <summary>Breaks a text into lines: at line feeds always, and at spaces where a line would run wider
/// than the wrap width. Reuses its line list, so laying out a text each frame allocates nothing.</summary>
public sealed class TextLayout
{
    /// <summary>One line: characters [Start, End) and its width in pixels.</summary>
    public readonly record struct Line(int Start, int End, float Width);

    private readonly List<Line> _lines = new();

    public IReadOnlyList<Line> Lines => _lines;
    public float Widest { get; private set; }

    public void Build(string text, Func<char, float> advance, float wrapWidth = float.PositiveInfinity)
    {
        _lines.Clear();
        Widest = 0;
        int lineStart = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                Add(lineStart, i, width);
                lineStart = i + 1;
                lastSpace = -1;
                width = 0;
                continue;
            }
            char c = text[i];
            float w = advance(c);
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            else if (width + w > wrapWidth && lastSpace > lineStart)
            {
                Add(lineStart, lastSpace, widthAtSpace);
                // The next line starts after the space; measure what already sits on it.
                lineStart = lastSpace + 1;
                width = 0;
                for (int k = lineStart; k < i; k++) width += advance(text[k]);
                lastSpace = -1;
            }
            width += w;
        }
    }

    private void Add(int start, int end, float width)
    {
        _lines.Add(new Line(start, end, width));
        if (width > Widest) Widest = width;
    }
}
