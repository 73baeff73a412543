namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>A texture's mipmap levels made on the CPU, each texel the rounded mean of the 2 x 2 texels above it,
/// down to 1 x 1, laid one after another as the drawing library uploads them. Asking the GPU driver to make
/// them instead costs a software renderer its blit shader's compile the first time: about 0.1 s, on the
/// first frame the game shows.</summary>
internal static class MipChain
{
    /// <summary>Levels of a <paramref name="width"/> x <paramref name="height"/> texture down to 1 x 1.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side >>= 1) levels++;
        return levels;
    }

    /// <summary>Bytes of every level of an RGBA texture, level 0 included.</summary>
    public static int Size(int width, int height)
    {
        int size = 0;
        for (int level = 0, w = width, h = height; level < Levels(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            size += w * h * 4;
        return size;
    }

    /// <summary>Writes every level of the RGBA <paramref name="pixels"/> (<paramref name="width"/> x
    /// <paramref name="height"/>, level 0 first) into <paramref name="chain"/>, which holds at least
    /// <see cref="Size"/> bytes.</summary>
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> chain)
    {
        if (pixels.Length < width * height * 4) throw new ArgumentException("fewer pixels than the size says", nameof(pixels));
        if (chain.Length < Size(width, height)) throw new ArgumentException("the chain is smaller than its levels", nameof(chain));
        pixels[..(width * height * 4)].CopyTo(chain);
        int from = 0, w = width, h = height;
        for (int level = 1; level < Levels(width, height); level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2), to = from + w * h * 4;
            Halve(chain.Slice(from, w * h * 4), w, h, chain.Slice(to, nw * nh * 4), nw, nh);
            (from, w, h) = (to, nw, nh);
        }
    }

    // A side already at 1 texel stays 1 and the other halves: its two neighbours are each taken twice.
    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                int o = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++) dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
