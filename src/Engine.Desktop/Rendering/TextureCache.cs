using System.Runtime.InteropServices;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlFilter = Raylib_cs.TextureFilter;
using RlWrap = Raylib_cs.TextureWrap;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>Engine textures on the GPU (uploaded again when their <see cref="Texture.Version"/> changes,
/// mipmapped so tiled ground stays calm in the distance) and the GPU targets behind render textures.</summary>
public sealed unsafe class TextureCache : IDisposable
{

    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version = -1;
        public long LastUsed;
    }

    private sealed class Target
    {
        public RenderTexture2D Gpu;
        public long LastUsed;
    }

    private readonly Dictionary<Texture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _sweep = new();
    private long _frame;

    public int Count => _textures.Count + _targets.Count;

    /// <summary>The GPU texture to sample for <paramref name="texture"/>.</summary>
    public RlTexture Get(Texture texture)
    {
        if (texture is RenderTexture rt) return GetTarget(rt).Texture;
        if (!_textures.TryGetValue(texture, out var e))
        {
            e = new Entry();
            _textures.Add(texture, e);
        }
        e.LastUsed = _frame;
        if (e.Version != texture.Version)
        {
            // A mipmapped texture is made again, levels and all, rather than updated and its levels left to the driver.
            if (e.Texture.Id != 0 && e.Texture.Width == texture.Width && e.Texture.Height == texture.Height && e.Texture.Mipmaps == 1)
            {
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Texture, p);
            }
            else
            {
                if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
                e.Texture = Upload(texture);
            }
            e.Version = texture.Version;
        }
        return e.Texture;
    }

    /// <summary>Render textures get GPU targets this share of their size (the quality level's mirror scale).</summary>
    public float TargetScale { get; set; } = 1f;

    /// <summary>The GPU target a camera draws into for <paramref name="rt"/> (its size may be scaled down).</summary>
    public RenderTexture2D GetTarget(RenderTexture rt)
    {
        int w = Math.Max(1, (int)(rt.Width * TargetScale)), h = Math.Max(1, (int)(rt.Height * TargetScale));
        if (_targets.TryGetValue(rt, out var target) && (target.Gpu.Texture.Width != w || target.Gpu.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(target.Gpu);
            _targets.Remove(rt);
            target = null;
        }
        if (target is null)
        {
            target = new Target { Gpu = Raylib.LoadRenderTexture(w, h) };
            Raylib.SetTextureFilter(target.Gpu.Texture, RlFilter.Bilinear);
            Raylib.SetTextureWrap(target.Gpu.Texture, RlWrap.Clamp);
            _targets.Add(rt, target);
        }
        target.LastUsed = _frame;
        return target.Gpu;
    }

    /// <summary>Once a frame: counts frames. Nothing is freed while a scene runs (see <see cref="Sweep"/>).</summary>
    public void EndFrame() => _frame++;

    /// <summary>Frees textures and targets not used since frame <paramref name="usedSince"/> and not in
    /// <paramref name="keep"/> (those of an unloaded scene); one used again later is simply made again.</summary>
    public void Sweep(long usedSince, HashSet<Texture> keep)
    {
        foreach (var (t, e) in _textures)
            if (e.LastUsed < usedSince && !keep.Contains(t)) _sweep.Add(t);
        foreach (var (t, e) in _targets)
            if (e.LastUsed < usedSince && !keep.Contains(t)) _sweep.Add(t);
        foreach (var t in _sweep)
        {
            if (t is RenderTexture rt && _targets.Remove(rt, out var target)) Raylib.UnloadRenderTexture(target.Gpu);
            else if (_textures.Remove(t, out var e) && e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        }
        _sweep.Clear();
    }

    private static RlTexture Upload(Texture t)
    {
        RlTexture tex;
        bool pot = (t.Width & (t.Width - 1)) == 0 && (t.Height & (t.Height - 1)) == 0;
        bool mipmapped = t.Filter == Engine.TextureFilter.Bilinear && pot && t.Width > 4 && t.Height > 4;
        if (mipmapped)
        {
            // Off the collected heap: the chain lives only until the upload, and a large array would stay
            // committed until the next full collection.
            int size = MipChain.Size(t.Width, t.Height);
            byte* chain = (byte*)NativeMemory.Alloc((nuint)size);
            try
            {
                MipChain.Build(t.Pixels, t.Width, t.Height, new Span<byte>(chain, size));
                tex = Raylib.LoadTextureFromImage(new Image
                {
                    Data = chain, Width = t.Width, Height = t.Height, Mipmaps = MipChain.Levels(t.Width, t.Height),
                    Format = PixelFormat.UncompressedR8G8B8A8,
                });
            }
            finally { NativeMemory.Free(chain); }
            Raylib.SetTextureFilter(tex, RlFilter.Trilinear);
            Raylib.SetTextureFilter(tex, RlFilter.Anisotropic8X); // adds to trilinear: sharp roads at grazing angles
        }
        else
        {
            fixed (byte* p = t.Pixels)
            {
                var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(tex, t.Filter == Engine.TextureFilter.Point ? RlFilter.Point : RlFilter.Bilinear);
        }
        Raylib.SetTextureWrap(tex, t.Wrap == Engine.TextureWrap.Clamp ? RlWrap.Clamp : RlWrap.Repeat);
        return tex;
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t.Gpu);
        _textures.Clear();
        _targets.Clear();
    }
}
