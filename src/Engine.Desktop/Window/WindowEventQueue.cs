using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyramp.Engine.Desktop.Window;

/// <summary>One mouse-button or key change as the window system delivered it.</summary>
internal readonly record struct WindowInputEvent(bool IsKey, int Code, bool Down, Vector2 Mouse);

/// <summary>Sees every mouse-button and key change of the game window, in order, however close together.
/// The window library itself only keeps the state at the end of each frame, so a click whose press and
/// release arrive within one frame (a quick tap, or any click while a frame takes long) would vanish. We
/// put our own handlers in front of the library's (they still run first, so its state stays right) and
/// queue what they see. Needs the library's internal entry points, which only its Linux build lists; where
/// they cannot be found <see cref="TryInstall"/> returns null and the caller compares states instead.</summary>
internal sealed unsafe class WindowEventQueue
{
    private const int Capacity = 256;
    private const int Release = 0, Press = 1; // the window system's action codes (2 is a key repeat)

    // The window system calls plain functions with no context; one game window per process, so one queue.
    private static WindowEventQueue? s_active;

    private readonly WindowInputEvent[] _ring = new WindowInputEvent[Capacity];
    private int _head, _count;
    private readonly delegate* unmanaged<nint, int, int, int, void> _libraryMouse;
    private readonly delegate* unmanaged<nint, int, int, int, int, void> _libraryKey;

    private WindowEventQueue(nint libraryMouse, nint libraryKey)
    {
        _libraryMouse = (delegate* unmanaged<nint, int, int, int, void>)libraryMouse;
        _libraryKey = (delegate* unmanaged<nint, int, int, int, int, void>)libraryKey;
    }

    /// <summary>Events dropped because more than the queue holds arrived in one frame.</summary>
    public int Dropped { get; private set; }

    /// <summary>Hooks the open game window, or returns null (with the reason) where that is not possible.</summary>
    public static WindowEventQueue? TryInstall(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux()) { whyNot = "only the Linux build of the window library lists its event entry points"; return null; }
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, nameof(Raylib.GetWindowHandle), out var exported))
        { whyNot = "the window library is not loaded"; return null; }
        if (dladdr(exported, out var info) == 0 || info.FileName == 0)
        { whyNot = "the window library's file could not be located"; return null; }
        string path = Marshal.PtrToStringUTF8(info.FileName)!;
        var names = new HashSet<string>(StringComparer.Ordinal)
            { nameof(Raylib.GetWindowHandle), "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback" };
        var offsets = ElfSymbols.Find(path, names);
        if (offsets.Count != names.Count) { whyNot = $"{path} does not list the event entry points"; return null; }
        // The symbol table must describe the library actually loaded.
        if ((nint)(info.Base + (nint)offsets[nameof(Raylib.GetWindowHandle)]) != exported)
        { whyNot = $"{path} on disk does not match the loaded library"; return null; }

        var current = (delegate* unmanaged<nint>)(info.Base + (nint)offsets["glfwGetCurrentContext"]);
        var setMouse = (delegate* unmanaged<nint, nint, nint>)(info.Base + (nint)offsets["glfwSetMouseButtonCallback"]);
        var setKey = (delegate* unmanaged<nint, nint, nint>)(info.Base + (nint)offsets["glfwSetKeyCallback"]);
        nint window = current();
        if (window == 0) { whyNot = "no window is open"; return null; }

        delegate* unmanaged<nint, int, int, int, void> onMouse = &OnMouseButton;
        delegate* unmanaged<nint, int, int, int, int, void> onKey = &OnKey;
        nint libraryMouse = setMouse(window, (nint)onMouse);
        nint libraryKey = setKey(window, (nint)onKey);
        var queue = new WindowEventQueue(libraryMouse, libraryKey);
        s_active = queue;
        return queue;
    }

    /// <summary>Takes the oldest queued event, if any.</summary>
    public bool TryTake(out WindowInputEvent e)
    {
        if (_count == 0) { e = default; return false; }
        e = _ring[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return true;
    }

    /// <summary>Stops queueing (the window is closing).</summary>
    public void Uninstall()
    {
        if (s_active == this) s_active = null;
    }

    private void Add(in WindowInputEvent e)
    {
        if (_count == Capacity) { Dropped++; return; }
        _ring[(_head + _count) % Capacity] = e;
        _count++;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        var q = s_active;
        if (q is null) return;
        if (q._libraryMouse is not null) q._libraryMouse(window, button, action, mods);
        if (action != Press && action != Release) return;
        try { q.Add(new WindowInputEvent(false, button, action == Press, Raylib.GetMousePosition())); }
        catch (Exception) { /* never let an error cross back into the window library */ }
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        var q = s_active;
        if (q is null) return;
        if (q._libraryKey is not null) q._libraryKey(window, key, scancode, action, mods);
        if (action != Press && action != Release) return;
        q.Add(new WindowInputEvent(true, key, action == Press, default));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, out DlInfo info);
}
