/*
 * Turns a text script into time-ordered events and replays them on a running engine. Load reads
 * the file and passes its lines to Parse, which gives back either a script or the message for the
 * first bad line. Attach then hooks Feed to the start of the engine's frames, where a cursor walks
 * the sorted list and hands over the events that are due. Pointer gestures span frames, so the
 * running drag and a cooldown carry over from one Feed to the next.
 */
using System.Globalization;
using System.Numerics;

namespace Skyramp.Engine;

/// <summary>Input events read from a file and fed to the engine at their times (seconds of
/// unscaled game time), through the same path as the mouse and keyboard.</summary>
public sealed class ScriptedInput
{
    public abstract record Event(double Time, int Line);
    public sealed record Click(double Time, int Line, string Name) : Event(Time, Line);
    public sealed record Tap(double Time, int Line, Vector2 At) : Event(Time, Line);
    public sealed record DragMove(double Time, int Line, Vector2 From, Vector2 To, double Seconds) : Event(Time, Line);
    public sealed record KeyChange(double Time, int Line, Key Key, bool Down) : Event(Time, Line);
    /// <summary>The app going to the background (losing focus) or coming back.</summary>
    public sealed record AppFocus(double Time, int Line, bool Foreground) : Event(Time, Line);

    /// <summary>
    /// Sorted by time; _next indexes the first event not yet fed.
    /// </summary>
    private readonly List<Event> _events;
    private int _next;
    private EngineContext? _engine;
    private DragMove? _drag;
    private double _dragStart;
    private int _gestureCooldown; // frames to wait before the next pointer gesture

    /// <summary>
    /// Script lines may be out of time order; events with equal times run in line order.
    /// </summary>
    public ScriptedInput(IEnumerable<Event> events) => _events = events.OrderBy(e => e.Time).ThenBy(e => e.Line).ToList();

    public IReadOnlyList<Event> Events => _events;

    /// <summary>
    /// Only I/O and access failures become an error text; other exceptions reach the caller.
    /// </summary>
    public static (ScriptedInput? script, string? error) Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, $"cannot read \"{path}\": {ex.Message}");
        }
        return Parse(lines, path);
    }

    public static (ScriptedInput? script, string? error) Parse(IReadOnlyList<string> lines, string source = "input")
    {
        var events = new List<Event>();
        for (int n = 0; n < lines.Count; n++)
        {
            string raw = lines[n];
            // A # starts a comment anywhere in a line, so an element name cannot contain one.
            int hash = raw.IndexOf('#');
            string line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{source} line {n + 1}";
            if (f.Length < 2 || !TryNumber(f[0], out double t) || t < 0)
                return (null, $"{Where()}: expected \"TIME event ...\" with a time of 0 or more seconds: \"{line}\"");
            switch (f[1])
            {
                case "click" when f.Length == 3:
                    events.Add(new Click(t, n + 1, f[2]));
                    break;
                case "tap" when f.Length == 4 && TryNumber(f[2], out double x) && TryNumber(f[3], out double y):
                    events.Add(new Tap(t, n + 1, new Vector2((float)x, (float)y)));
                    break;
                // The duration must be above zero because Feed divides by it.
                case "drag" when f.Length == 7 && TryNumber(f[2], out double x1) && TryNumber(f[3], out double y1)
                                 && TryNumber(f[4], out double x2) && TryNumber(f[5], out double y2)
                                 && TryNumber(f[6], out double secs) && secs > 0:
                    events.Add(new DragMove(t, n + 1, new Vector2((float)x1, (float)y1), new Vector2((float)x2, (float)y2), secs));
                    break;
                case "key" when f.Length == 4 && (f[2] == "down" || f[2] == "up"):
                    if (!TryKey(f[3], out var key)) return (null, $"{Where()}: unknown key \"{f[3]}\"");
                    events.Add(new KeyChange(t, n + 1, key, f[2] == "down"));
                    break;
                case "app" when f.Length == 3 && (f[2] == "background" || f[2] == "foreground"):
                    events.Add(new AppFocus(t, n + 1, f[2] == "foreground"));
                    break;
                // Also reached by a known event whose arguments fail its guard, such as a tap with
                // one number.
                default:
                    return (null, $"{Where()}: not an event: \"{line}\" (click NAME | tap X Y | drag X1 Y1 X2 Y2 SECONDS | key down|up KEY | app background|foreground)");
            }
        }
        return (new ScriptedInput(events), null);
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal separator on any machine; the finite check
    /// rejects NaN and infinities, which TryParse accepts.
    /// </summary>
    private static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    private static bool TryKey(string name, out Key key)
    {
        // Enum.TryParse would read a bare digit as a numeric value, making "5" the key E; the
        // prefix makes it D5.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) name = "D" + name;
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    public void Attach(EngineContext engine)
    {
        _engine = engine;
        engine.AddFrameStart(Feed);
    }

    private void Feed()
    {
        var engine = _engine!;
        // The small tolerance keeps rounding in the summed frame times from delaying an event by a
        // frame.
        double now = engine.Time.UnscaledTimeSinceStart + 1e-9;
        var input = engine.Input;
        // Tested before the decrement: a tap in frame N sets the cooldown to 1, frame N+1 is still
        // busy, and N+2 may start the next gesture.
        bool pointerBusy = _gestureCooldown > 0;
        if (pointerBusy) _gestureCooldown--;
        if (_drag is not null)
        {
            // Progress capped at 1, so the last move lands exactly on To before the release; 0.25
            // s into a 0.5 s drag gives 0.5.
            double k = Math.Min(1.0, (now - _dragStart) / _drag.Seconds);
            input.SetPointer(engine.UI.CanvasToScreen(Vector2.Lerp(_drag.From, _drag.To, (float)k)));
            if (k >= 1.0)
            {
                PointerGestures.Release(input);
                _drag = null;
                _gestureCooldown = PointerGestures.PressReleaseFrames - 1;
            }
            pointerBusy = true; // a drag holds the pointer until it ends; keys still go through
        }
        while (_next < _events.Count && _events[_next].Time <= now)
        {
            var e = _events[_next];
            // The next gesture waits until the last one's release has been read.
            if (pointerBusy && e is not (KeyChange or AppFocus)) return;
            // Advanced only past the busy check, so a waiting gesture is retried next frame; later
            // events, keys included, wait behind it to keep their order.
            _next++;
            switch (e)
            {
                case AppFocus app:
                    engine.Platform.RaiseFocus(app.Foreground);
                    break;
                case KeyChange k:
                    input.SetKey(k.Key, k.Down);
                    break;
                case Tap tap:
                    PressAndRelease(engine.UI.CanvasToScreen(tap.At));
                    return; // one pointer gesture per frame
                case Click c:
                    var target = PointerGestures.FindElement(engine, c.Name);
                    // The name is looked up when the click fires, so the element may appear after
                    // the script is loaded. A failed click is logged and dropped, and the loop
                    // goes on to the next event.
                    var at = target is null ? null : engine.UI.ScreenCenterOf(target);
                    if (at is null)
                    {
                        engine.Log.Warning($"Scripted click at {c.Time:0.###} s: no active UI element named \"{c.Name}\"");
                        break;
                    }
                    PressAndRelease(at.Value);
                    return;
                case DragMove d:
                    _drag = d;
                    // Counted from the actual start, not the scripted time, so a delayed drag
                    // still lasts its full duration.
                    _dragStart = now;
                    PointerGestures.Press(input, engine.UI.CanvasToScreen(d.From));
                    _gestureCooldown = PointerGestures.PressReleaseFrames - 1;
                    return;
            }
        }

        void PressAndRelease(Vector2 screen)
        {
            PointerGestures.PressAndRelease(input, screen);
            _gestureCooldown = PointerGestures.PressReleaseFrames - 1;
        }
    }
}
