using System.Runtime.InteropServices;
using Raylib_cs;
using Skyramp.Engine.Desktop.Rendering;

namespace Skyramp.Engine.Desktop.UI;

/// <summary>Rasterises a TrueType font at one pixel size into a font of the drawing library whose atlas
/// holds one byte a texel (the glyph's coverage, read as alpha over white) and packs the glyphs in
/// shelves by height. The library's own loader keeps two bytes a texel in rows as tall as the pixel size
/// on a square-ish power-of-two sheet, which for a title at 133 px took a 2048x1024 atlas of 4 MiB; this
/// one takes 1024x1024 at 1 MiB. Glyph rectangles, offsets and padding mean what they mean in the
/// library's fonts, so layout and drawing do not change.</summary>
internal static unsafe class FontAtlas
{
    /// <summary>Empty texels kept around every glyph, as the library's loader keeps (filtering at the edges
    /// reads only empty texels).</summary>
    public const int Padding = 4;

    /// <summary>Loads <paramref name="count"/> glyphs of <paramref name="codepoints"/> from the font file at
    /// <paramref name="pixelSize"/>; null when the file cannot be read or has none of them.</summary>
    public static Font? Load(string path, int pixelSize, int[] codepoints, int count)
    {
        int dataSize = 0;
        byte* data = Raylib.LoadFileData(path, ref dataSize);
        if (data == null) return null;
        GlyphInfo* glyphs;
        try
        {
            fixed (int* cps = codepoints) glyphs = Raylib.LoadFontData(data, dataSize, pixelSize, cps, count, FontType.Default);
        }
        finally
        {
            Raylib.UnloadFileData(data);
        }
        if (glyphs == null) return null;

        var sizes = new (int w, int h)[count];
        for (int i = 0; i < count; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var (width, height, places) = Pack(sizes, Padding);
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var texels = (byte*)NativeMemory.AllocZeroed((nuint)width * (nuint)height);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var image = glyphs[i].Image;
                var (x, y) = places[i];
                recs[i] = new Rectangle(x, y, image.Width, image.Height);
                if (image.Data != null)
                {
                    var src = (byte*)image.Data;
                    for (int row = 0; row < image.Height; row++)
                        Buffer.MemoryCopy(src + row * image.Width, texels + (y + row) * width + x, image.Width, image.Width);
                }
                // The glyphs live in the atlas now; their separate bitmaps are only memory.
                Raylib.UnloadImage(image);
                glyphs[i].Image = default;
            }
            uint id = Rlgl.LoadTexture(texels, width, height, PixelFormat.UncompressedGrayscale, 1);
            var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            if (id == 0 || !Gl.CoverageAsAlpha(id))
            {
                Raylib.UnloadFontData(glyphs, count);
                Raylib.MemFree(recs);
                if (id != 0) Rlgl.UnloadTexture(id);
                return null;
            }
            return new Font { BaseSize = pixelSize, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        }
        finally
        {
            NativeMemory.Free(texels);
        }
    }

    /// <summary>Places boxes of the given sizes with <paramref name="padding"/> empty texels around each: tallest
    /// first, in shelves, on the power-of-two sheet of least area (the squarer one on a tie). Returns the sheet's
    /// size and each box's top-left corner.</summary>
    internal static (int width, int height, (int x, int y)[] places) Pack(IReadOnlyList<(int w, int h)> sizes, int padding)
    {
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => sizes[b].h != sizes[a].h ? sizes[b].h.CompareTo(sizes[a].h) : a.CompareTo(b));
        int widest = 1;
        long area = 0;
        foreach (var (w, h) in sizes)
        {
            widest = Math.Max(widest, w + 2 * padding);
            area += (long)(w + 2 * padding) * (h + 2 * padding);
        }
        (int width, int height, (int x, int y)[] places)? best = null;
        for (int width = NextPowerOfTwo(widest); width <= 8192; width *= 2)
        {
            var places = new (int x, int y)[sizes.Count];
            int used = Shelves(sizes, order, padding, width, places);
            int height = NextPowerOfTwo(used);
            if (best is null || (long)width * height < (long)best.Value.width * best.Value.height
                || ((long)width * height == (long)best.Value.width * best.Value.height && Math.Abs(width - height) < Math.Abs(best.Value.width - best.Value.height)))
                best = (width, height, places);
            if ((long)width * width >= 2 * area && width >= height) break; // wider sheets only grow from here
        }
        return best!.Value;
    }

    private static int Shelves(IReadOnlyList<(int w, int h)> sizes, int[] order, int padding, int width, (int x, int y)[] places)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (x + w + 2 * padding > width && x > 0)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            places[i] = (x + padding, y + padding);
            x += w + 2 * padding;
            shelf = Math.Max(shelf, h + 2 * padding);
        }
        return Math.Max(1, y + shelf);
    }

    private static int NextPowerOfTwo(int n)
    {
        int p = 1;
        while (p < n) p *= 2;
        return p;
    }
}
