using System.Diagnostics;
using Raylib_cs;

namespace Skyramp.Engine.Desktop.UI;

/// <summary>The UI's typefaces: a bold and a regular sans-serif found on the system (through fontconfig
/// where present), rasterised at each pixel size the UI asks for so text is drawn 1:1 and stays crisp.
/// Falls back to the drawing library's built-in font when no TTF is found.</summary>
public sealed unsafe class FontLibrary : IDisposable
{
    private const int MinSize = 8, MaxSize = 220, MaxLoaded = 48;
    /// <summary>From this size up, text made only of plain ASCII gets a font of just those glyphs: a big font
    /// atlas with every accented letter takes about twice the memory (and the time to make) of one without.</summary>
    internal const int LargeSize = 32;
    private const int AsciiCount = 127 - 32;

    /// <summary>Every character the UI can show; others draw as '?'.</summary>
    private static readonly int[] Codepoints = BuildCodepoints();
    private static readonly Dictionary<int, int> GlyphIndex = Codepoints.Select((cp, i) => (cp, i)).ToDictionary(p => p.cp, p => p.i);

    private string? _boldPath, _regularPath;
    private Task<(string? bold, string? regular)>? _finding;
    private readonly Dictionary<(bool bold, int size, bool asciiOnly), LoadedFont> _loaded = new();
    private readonly Log _log;
    private long _useClock;

    public FontLibrary(Log log)
    {
        _log = log;
        // Asking fontconfig starts processes: it runs while the window opens and the first scene builds.
        _finding = Task.Run(() =>
        {
            var bold = Find("sans-serif:bold", "DejaVuSans-Bold.ttf");
            var regular = Find("sans-serif", "DejaVuSans.ttf") ?? bold;
            return (bold ?? regular, regular);
        });
    }

    public bool HasSystemFont { get { Resolve(); return _boldPath is not null; } }

    private void Resolve()
    {
        if (_finding is null) return;
        (_boldPath, _regularPath) = _finding.GetAwaiter().GetResult();
        _finding = null;
        if (_boldPath is null) _log.Warning("No TrueType font found on this system; the UI uses the built-in font.");
        else _log.Info($"UI font: {_boldPath}");
    }

    /// <summary>A font rasterised at <paramref name="pixelSize"/> (rounded, clamped to a sane range) that has
    /// every glyph of <paramref name="text"/> (null: every glyph the UI can show).</summary>
    public LoadedFont Get(bool bold, float pixelSize, string? text = null)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);
        var key = (bold, size, size >= LargeSize && text is not null && IsPlainAscii(text));
        if (!_loaded.TryGetValue(key, out var f))
        {
            Resolve();
            if (_loaded.Count >= MaxLoaded) EvictOldest();
            f = Load(bold ? _boldPath : _regularPath, size, key.Item3 ? AsciiCount : Codepoints.Length);
            _loaded.Add(key, f);
        }
        f.LastUsed = ++_useClock;
        return f;
    }

    /// <summary>Marks a font as in use this frame (texts drawn from their cached layout).</summary>
    public void Touch(LoadedFont font) => font.LastUsed = ++_useClock;

    private void EvictOldest()
    {
        var oldest = _loaded.MinBy(p => p.Value.LastUsed);
        oldest.Value.Unload();
        _loaded.Remove(oldest.Key);
    }

    private static bool IsPlainAscii(string text)
    {
        foreach (char c in text)
            if ((c < 32 || c > 126) && c != '\n') return false;
        return true;
    }

    // The ASCII characters come first in the codepoint list, so a font of only those has the same glyph
    // indices for them as a full one.
    private LoadedFont Load(string? path, int size, int glyphs)
    {
        if (path is not null)
        {
            if (FontAtlas.Load(path, size, Codepoints, glyphs) is { } packed)
            {
                Raylib.SetTextureFilter(packed.Texture, Raylib_cs.TextureFilter.Bilinear);
                return new LoadedFont(packed, size, owned: true);
            }
            var font = Raylib.LoadFontEx(path, size, Codepoints, glyphs);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
                // The glyphs live in the atlas now; their separate bitmaps are only memory.
                for (int i = 0; i < font.GlyphCount; i++)
                {
                    Raylib.UnloadImage(font.Glyphs[i].Image);
                    font.Glyphs[i].Image = default;
                }
                return new LoadedFont(font, size, owned: true);
            }
            _log.Warning($"Could not load the font \"{path}\" at {size} px; using the built-in font.");
        }
        return new LoadedFont(Raylib.GetFontDefault(), size, owned: false);
    }

    private static string? Find(string pattern, string fallbackName)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is not null)
            {
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (file.Length > 0 && File.Exists(file) && IsTrueType(file)) return file;
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this system; look in the usual places below.
        }
        foreach (var dir in new[] { "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu",
                     Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts") })
        {
            var f = Path.Combine(dir, fallbackName);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private static bool IsTrueType(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }

    /// <summary>Index of a character's glyph in every font of the library ('?' for unknown ones).</summary>
    internal static int IndexOf(int codepoint) => GlyphIndex.TryGetValue(codepoint, out int i) ? i : GlyphIndex['?'];

    public void Dispose()
    {
        foreach (var f in _loaded.Values) f.Unload();
        _loaded.Clear();
    }
}

/// <summary>One font at one pixel size, with its glyph advances copied out for layout.</summary>
public sealed unsafe class LoadedFont
{
    private readonly bool _owned;
    private readonly float[]? _advance;

    internal LoadedFont(Font font, int pixelSize, bool owned)
    {
        Font = font;
        PixelSize = pixelSize;
        _owned = owned;
        Scale = (float)pixelSize / Math.Max(1, font.BaseSize);
        if (owned)
        {
            _advance = new float[font.GlyphCount];
            for (int i = 0; i < font.GlyphCount; i++)
                _advance[i] = font.Glyphs[i].AdvanceX != 0 ? font.Glyphs[i].AdvanceX : font.Recs[i].Width;
        }
    }

    public Font Font { get; }
    public int PixelSize { get; }
    /// <summary>Built-in font only: how much its glyphs are scaled up to reach the pixel size.</summary>
    public float Scale { get; }
    internal long LastUsed;

    /// <summary>Horizontal advance of a character in pixels.</summary>
    public float Advance(int codepoint)
    {
        if (_advance is not null)
        {
            int i = FontLibrary.IndexOf(codepoint);
            return i < _advance.Length ? _advance[i] : PixelSize * 0.5f;
        }
        int g = Raylib.GetGlyphIndex(Font, codepoint);
        var glyph = Font.Glyphs[g];
        return (glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[g].Width) * Scale + Scale;
    }

    /// <summary>False once the library let the font go; layouts made with it must be made again.</summary>
    public bool IsLoaded { get; private set; } = true;

    /// <summary>The glyph's rectangle in the atlas and its drawing offset, in the font's base pixels.</summary>
    internal (Rectangle rec, float offsetX, float offsetY) GlyphBox(int codepoint)
    {
        int i = _advance is not null ? FontLibrary.IndexOf(codepoint) : Raylib.GetGlyphIndex(Font, codepoint);
        if (i < 0 || i >= Font.GlyphCount) i = 0;
        var g = Font.Glyphs[i];
        return (Font.Recs[i], g.OffsetX, g.OffsetY);
    }

    internal void Unload()
    {
        IsLoaded = false;
        if (_owned) Raylib.UnloadFont(Font);
    }
}
