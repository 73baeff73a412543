/*
 * Pairs the engine's keys with the window library's codes in one table, which InputFeeder searches
 * by code for queued events or polls entry by entry when there is no queue.
 */
using Raylib_cs;

namespace Skyramp.Engine.Desktop.Window;

/// <summary>The keyboard keys the engine knows, paired with the window library's codes.</summary>
internal static class KeyMap
{
    public static readonly (Key key, KeyboardKey code)[] Pairs = Build();
    /// <summary>
    /// Must stay below Pairs, since static initialisers run in textual order; a code listed twice
    /// would make ToDictionary throw.
    /// </summary>
    private static readonly Dictionary<int, Key> ByCode = Pairs.ToDictionary(p => (int)p.code, p => p.key);

    /// <summary>
    /// Returns false for a code not in the table, and FeedQueued then skips that event.
    /// </summary>
    public static bool TryGet(int code, out Key key) => ByCode.TryGetValue(code, out key);

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Offsets carry over, so the third key gives KeyboardKey.A + 2; both enums must number
        // these runs consecutively.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.D0; k <= Key.D9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.D0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        return list.ToArray();
    }
}
