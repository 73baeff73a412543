namespace Skyramp.Engine;

public enum TextureWrap { Repeat, Clamp }
public enum TextureFilter { Point, Bilinear }

/// <summary>An RGBA8 image made in code. Bump <see cref="Version"/> (via <see cref="Apply"/>) after
/// changing pixels so the renderer uploads it again.</summary>
public class Texture
{
    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    private readonly byte[] _pixels;
    private Func<int, int, Color>? _paint;
    private bool _painting;
    private readonly object _paintLock = new();

    public string Name { get; set; } = "";
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major RGBA bytes; row 0 is the bottom row. Reading them paints what
    /// <see cref="Fill"/> left to paint.</summary>
    public byte[] Pixels
    {
        get
        {
            if (Volatile.Read(ref _paint) is not null) PaintNow();
            return _pixels;
        }
    }

    /// <summary>Whether a <see cref="Fill"/> is still waiting for someone to look at the pixels.</summary>
    public bool IsPaintPending => Volatile.Read(ref _paint) is not null;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Paints every pixel with <paramref name="paint"/>, bottom row first, when the pixels are
    /// first looked at (drawing, <see cref="GetPixel"/>, <see cref="SetPixel"/>): a run that draws
    /// nothing never pays for its textures. A later fill waits for an earlier one to be painted.</summary>
    public void Fill(Func<int, int, Color> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        lock (_paintLock)
        {
            PaintNow();
            Volatile.Write(ref _paint, paint);
        }
        Apply();
    }

    private void PaintNow()
    {
        lock (_paintLock)
        {
            // a painter that looks at its own texture sees it part painted, as it always has
            if (_painting || _paint is not { } paint) return;
            _painting = true;
            try
            {
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                    {
                        var (r, g, b, a) = paint(x, y).ToBytes();
                        int i = (y * Width + x) * 4;
                        _pixels[i] = r; _pixels[i + 1] = g; _pixels[i + 2] = b; _pixels[i + 3] = a;
                    }
            }
            finally
            {
                _painting = false;
                Volatile.Write(ref _paint, null);
            }
        }
    }

    public void Apply() => Version++;
}

/// <summary>A texture a camera renders into.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height) : base(width, height) { }
}
