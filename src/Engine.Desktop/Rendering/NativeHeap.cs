using System.Runtime.InteropServices;

namespace Skyramp.Engine.Desktop.Rendering;

/// <summary>Hands the native heap's free pages back to the system. The software renderer keeps the textures,
/// command memory and compiled shaders of the scene before in the C heap; after a scene load most of it is
/// free but still counted against the process.</summary>
internal static partial class NativeHeap
{
    private static bool _unavailable;

    public static void Trim()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; } // not the GNU C library
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
