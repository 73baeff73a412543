using System.Reflection;
using System.Runtime.InteropServices;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>The GL calls the drawing library does not offer: clearing only the depth buffer (cameras
/// that draw over an earlier camera's image), reading the screen back, the name of the renderer
/// behind the window and reading a one-channel texture as alpha over white (font atlases).</summary>
internal static unsafe partial class Gl
{
    private const string Library = "skyramp-gl";
    private const uint DepthBufferBit = 0x00000100;

    static Gl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Gl).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var c in candidates)
            if (NativeLibrary.TryLoad(c, out var handle)) return handle;
        return IntPtr.Zero;
    }

    [LibraryImport(Library, EntryPoint = "wglGetProcAddress", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr WglGetProcAddress(string name);

    private static IntPtr _library;

    /// <summary>The address of a GL entry point newer than what every system's GL library exports by name (on
    /// Windows those come from the context); zero when this system has none.</summary>
    public static IntPtr Proc(string name)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                // The context hands out what is newer than GL 1.1; a few small values mean "none" there too.
                var p = WglGetProcAddress(name);
                if (p is not (0 or 1 or 2 or 3 or -1)) return p;
            }
            if (_library == IntPtr.Zero)
            {
                _library = Resolve(Library, typeof(Gl).Assembly, null);
                if (_library == IntPtr.Zero) return IntPtr.Zero;
            }
            return NativeLibrary.TryGetExport(_library, name, out var address) ? address : IntPtr.Zero;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    [LibraryImport(Library, EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    [LibraryImport(Library, EntryPoint = "glTexParameteriv")]
    private static partial void GlTexParameteriv(uint target, uint name, int* values);

    private const uint Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46;
    private const int One = 1, Red = 0x1903;

    /// <summary>Makes the one-channel texture <paramref name="id"/> sample as white with its channel as alpha
    /// (what a grey-and-alpha texture of white glyphs gives, at half the memory); false if the GL library
    /// could not be reached.</summary>
    public static bool CoverageAsAlpha(uint id)
    {
        if (_missing) return false;
        try
        {
            int* swizzle = stackalloc int[] { One, One, One, Red };
            Raylib_cs.Rlgl.EnableTexture(id);
            GlTexParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
            Raylib_cs.Rlgl.DisableTexture();
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            Raylib_cs.Rlgl.DisableTexture();
            return false;
        }
    }

    [LibraryImport(Library, EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    private const uint RendererString = 0x1F01;

    /// <summary>The GL renderer's name (e.g. a software rasteriser's), or null when it cannot be asked.</summary>
    public static string? RendererName()
    {
        if (_missing) return null;
        try
        {
            var p = GlGetString(RendererString);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return null;
        }
    }

    private static bool _missing;

    /// <summary>Clears the depth buffer of the current target; false if the GL library could not be reached.</summary>
    public static bool ClearDepth()
    {
        if (_missing) return false;
        try
        {
            GlClear(DepthBufferBit);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    private const uint Rgba = 0x1908, UnsignedByte = 0x1401;

    [LibraryImport(Library, EntryPoint = "glReadPixels")]
    private static unsafe partial void GlReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    /// <summary>Reads a band of the current framebuffer's colour, bottom row first, as RGBA bytes (rows of four-byte pixels
    /// need no packing setting; a multisampled one is averaged as it is shown); false if the GL library could
    /// not be reached.</summary>
    public static bool ReadPixels(int x, int y, int width, int height, void* into)
    {
        if (_missing) return false;
        try
        {
            GlReadPixels(x, y, width, height, Rgba, UnsignedByte, into);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }
}
