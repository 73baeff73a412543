using Raylib_cs;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>The world's views drawn with 4x multisampling into a texture of their own instead of into a
/// multisampled window. The window then stays single-sampled: the UI over it blends one value a pixel instead
/// of four, and the pass that averages the samples onto the window can put a kept picture of the UI on in the
/// same go. Also the antialiasing switch takes effect at once instead of when the window next opens.</summary>
public sealed unsafe class MultisampleTarget : IDisposable
{
    public const int Samples = 4;

    private const uint TextureMultisample = 0x9100, Rgba8 = 0x8058, DepthComponent24 = 0x81A6, DepthComponent32F = 0x8CAC;
    // Float depth first: a float's steps near 1, where the far part of a view's depths lies, are those of
    // 24-bit depth, and a software renderer tests it per sample for less (about 3 % of a high-quality frame).
    private static readonly uint[] DepthFormats = [DepthComponent32F, DepthComponent24];
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    private const uint ColorBufferBit = 0x4000, Nearest = 0x2600;

    private static Procs? _procs;
    private static bool _looked;

    private uint _framebuffer, _color, _depth;
    private int _width, _height;

    /// <summary>False once this system could not make the target (no such GL entry points, an incomplete
    /// framebuffer): the views are then drawn without antialiasing.</summary>
    public bool Usable { get; private set; } = true;

    /// <summary>The multisampled colour texture (0 before the first <see cref="Ensure"/>).</summary>
    public uint ColorTexture => _color;

    /// <summary>The target as the drawing library's render target (its colour texture is not one the library
    /// can sample: the views' picture leaves through <see cref="MultisampleViewShader"/> or <see cref="ResolveInto"/>).</summary>
    public RenderTexture2D Target => new()
    {
        Id = _framebuffer,
        Texture = new Texture2D { Id = 0, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };

    /// <summary>Makes sure the target is <paramref name="width"/> x <paramref name="height"/>; false when it cannot be made
    /// (or the size is empty: a minimised window, which does not make the target unusable).</summary>
    public bool Ensure(int width, int height)
    {
        if (!Usable || width <= 0 || height <= 0) return false;
        if (_framebuffer != 0 && _width == width && _height == height) return true;
        Release();
        var gl = Load();
        if (gl is null) return Usable = false;
        Rlgl.DrawRenderBatchActive();
        uint id;
        gl.GenTextures(1, &id);
        _color = id;
        gl.BindTexture(TextureMultisample, _color);
        gl.TexImage2DMultisample(TextureMultisample, Samples, Rgba8, width, height, 1);
        gl.BindTexture(TextureMultisample, 0);
        gl.GenRenderbuffers(1, &id);
        _depth = id;
        gl.GenFramebuffers(1, &id);
        _framebuffer = id;
        gl.BindFramebuffer(Framebuffer, _framebuffer);
        gl.FramebufferTexture2D(Framebuffer, ColorAttachment0, TextureMultisample, _color, 0);
        bool complete = false;
        foreach (uint format in DepthFormats)
        {
            gl.BindRenderbuffer(Renderbuffer, _depth);
            gl.RenderbufferStorageMultisample(Renderbuffer, Samples, format, width, height);
            gl.BindRenderbuffer(Renderbuffer, 0);
            gl.FramebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, _depth);
            complete = gl.CheckFramebufferStatus(Framebuffer) == FramebufferComplete;
            if (complete) break;
        }
        gl.BindFramebuffer(Framebuffer, 0);
        (_width, _height) = (width, height);
        if (complete) return true;
        Release();
        return Usable = false;
    }

    /// <summary>Averages the samples into the colour of <paramref name="framebuffer"/> (same size; 0 is the window)
    /// with the GL's own copy.</summary>
    public void ResolveInto(uint framebuffer)
    {
        var gl = _procs!;
        Rlgl.DrawRenderBatchActive();
        gl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        gl.BindFramebuffer(DrawFramebuffer, framebuffer);
        gl.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        gl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Binds the colour texture to texture unit <paramref name="unit"/> (0 unbinds it).</summary>
    public void BindColor(int unit, bool bind)
    {
        var gl = _procs!;
        Rlgl.ActiveTextureSlot(unit);
        gl.BindTexture(TextureMultisample, bind ? _color : 0);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Frees the target (it is made again at the next <see cref="Ensure"/>).</summary>
    public void Release()
    {
        var gl = _procs;
        if (gl is not null && _framebuffer != 0)
        {
            uint id = _framebuffer;
            gl.DeleteFramebuffers(1, &id);
            id = _depth;
            gl.DeleteRenderbuffers(1, &id);
            id = _color;
            gl.DeleteTextures(1, &id);
        }
        _framebuffer = _color = _depth = 0;
        _width = _height = 0;
    }

    public void Dispose() => Release();

    private static Procs? Load()
    {
        if (_looked) return _procs;
        _looked = true;
        var p = new Procs();
        return _procs = p.Load() ? p : null;
    }

    /// <summary>The GL entry points the target needs beyond what the drawing library wraps.</summary>
    private sealed class Procs
    {
        public delegate* unmanaged<int, uint*, void> GenTextures, GenRenderbuffers, GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteTextures, DeleteRenderbuffers, DeleteFramebuffers;
        public delegate* unmanaged<uint, uint, void> BindTexture, BindRenderbuffer, BindFramebuffer;
        public delegate* unmanaged<uint, int, uint, int, int, byte, void> TexImage2DMultisample;
        public delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
        public delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<uint, uint> CheckFramebufferStatus;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;

        public bool Load()
        {
            bool ok = true;
            IntPtr P(string name)
            {
                var p = Gl.Proc(name);
                ok &= p != IntPtr.Zero;
                return p;
            }
            GenTextures = (delegate* unmanaged<int, uint*, void>)P("glGenTextures");
            GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("glGenRenderbuffers");
            GenFramebuffers = (delegate* unmanaged<int, uint*, void>)P("glGenFramebuffers");
            DeleteTextures = (delegate* unmanaged<int, uint*, void>)P("glDeleteTextures");
            DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("glDeleteRenderbuffers");
            DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)P("glDeleteFramebuffers");
            BindTexture = (delegate* unmanaged<uint, uint, void>)P("glBindTexture");
            BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)P("glBindRenderbuffer");
            BindFramebuffer = (delegate* unmanaged<uint, uint, void>)P("glBindFramebuffer");
            TexImage2DMultisample = (delegate* unmanaged<uint, int, uint, int, int, byte, void>)P("glTexImage2DMultisample");
            RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)P("glRenderbufferStorageMultisample");
            FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)P("glFramebufferTexture2D");
            FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)P("glFramebufferRenderbuffer");
            CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)P("glCheckFramebufferStatus");
            BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)P("glBlitFramebuffer");
            return ok;
        }
    }
}
