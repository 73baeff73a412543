/*
 * Follows a running engine and writes one JSON object a line to a file. Open creates the file, and
 * the constructor hooks the writer to scene loads, UI clicks and the end of each frame. The
 * handlers go through Guarded, which gives up at the first failed write, and build each line
 * between Begin and End. The end-of-frame step looks at keys and the player's movement every time,
 * but writes a sample only when one is due.
 */
using System.Numerics;
using System.Text.Json;
using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Cli;

/// <summary>Writes what happened as JSON lines: scene loads, UI clicks, key presses and releases, and
/// every 0.5 s of unscaled time the scene, the player's position and speed, and "frameMs": the mean time
/// a frame really took since the previous sample (in a window, the unscaled frame time; headless, what
/// the frames cost to compute), so a run can be measured from outside.</summary>
public sealed class TraceWriter : IDisposable
{
    private const double Interval = 0.5;
    /// <summary>
    /// Fetched once, because Enum.GetValues builds a new array at each call and the keys are gone
    /// through every frame.
    /// </summary>
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private readonly FileStream _stream;
    private readonly Utf8JsonWriter _json;
    private readonly EngineContext _engine;
    /// <summary>
    /// In unscaled engine seconds. It starts at 0, so the first frame end already gives a sample.
    /// </summary>
    private double _nextSample;
    private Vector3 _lastPos;
    /// <summary>
    /// False when _lastPos must not be used for a speed: after a scene load or a frame without a
    /// player.
    /// </summary>
    private bool _hasLast;
    private float _speed;
    /// <summary>
    /// Real clock time, unlike _nextSample, since headless frames take less time than they
    /// simulate.
    /// </summary>
    private long _sampleStartTicks = System.Diagnostics.Stopwatch.GetTimestamp();
    private int _framesSinceSample;
    private bool _failed;

    private TraceWriter(FileStream stream, EngineContext engine)
    {
        _stream = stream;
        _engine = engine;
        _json = new Utf8JsonWriter(stream);
        engine.Scenes.SceneLoaded += OnSceneLoaded;
        engine.UI.Clicked += OnClicked;
        engine.AddEndOfFrame(OnFrameEnd);
    }

    /// <summary>
    /// Returns null once the reason is on the console; the launcher then ends the run with status
    /// 2.
    /// </summary>
    public static TraceWriter? Open(string path, EngineContext engine)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // An existing file is emptied. FileShare.Read lets another program read the trace
            // while the game runs.
            return new TraceWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read), engine);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"skyramp: --trace \"{path}\" cannot be written: {ex.Message}");
            return null;
        }
    }

    private void Begin(string kind)
    {
        // A Utf8JsonWriter accepts one top-level value, so it has to be reset before each new
        // line's object.
        _json.Reset(_stream);
        _json.WriteStartObject();
        _json.WriteNumber("t", Math.Round(_engine.Time.UnscaledTimeSinceStart, 3));
        _json.WriteString("event", kind);
    }

    private void End()
    {
        _json.WriteEndObject();
        // The writer has its own buffer, which must reach the stream before the newline is written
        // there directly; otherwise the line break would land ahead of its object.
        _json.Flush();
        _stream.WriteByte((byte)'\n');
        _stream.Flush();
    }

    /// <summary>Runs one write; a trace that cannot be written any more (a full disk, a closed pipe)
    /// stops with one warning and the run goes on without it.</summary>
    private void Guarded<T>(Action<T> write, T arg)
    {
        if (_failed) return;
        try { write(arg); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _failed = true;
            _engine.Log.Warning($"Trace {_stream.Name} could not be written ({ex.Message}); the run goes on without it.");
        }
    }

    private void OnSceneLoaded(SceneEntry e) => Guarded(WriteScene, e);

    private void OnClicked(SceneObject o) => Guarded(WriteClick, o);

    private void OnFrameEnd() => Guarded(WriteFrameEnd, this);

    private void WriteScene(SceneEntry e)
    {
        Begin("scene");
        _json.WriteString("scene", e.Name);
        _json.WriteNumber("index", e.Index);
        End();
        // Without this, the jump from the old scene's player to the new one's would count as
        // speed.
        _hasLast = false;
    }

    private void WriteClick(SceneObject o)
    {
        Begin("click");
        _json.WriteString("name", o.Name);
        // Screen, rect, toggle and slider are written only where they apply, so a reader must
        // expect them to be absent.
        if (UiCatalog.ScreenOf(o) is { } screen) _json.WriteString("screen", screen.Name);
        if (o.GetComponent<RectTransform>() is { } rt)
        {
            // where it was on the screen: left, bottom, width, height in pixels (origin bottom-left)
            var r = rt.GetScaledRect();
            float k = Canvas.ScaleFor(_engine.Platform.ScreenWidth, _engine.Platform.ScreenHeight);
            _json.WriteStartArray("rect");
            _json.WriteNumberValue(MathF.Round(r.X * k, 1)); _json.WriteNumberValue(MathF.Round(r.Y * k, 1));
            _json.WriteNumberValue(MathF.Round(r.Width * k, 1)); _json.WriteNumberValue(MathF.Round(r.Height * k, 1));
            _json.WriteEndArray();
        }
        if (o.GetComponent<Toggle>() is { } toggle) _json.WriteBoolean("toggle", toggle.IsOn);
        if (o.GetComponent<Slider>() is { } slider) _json.WriteNumber("slider", slider.Value);
        End();
    }

    /// <summary>
    /// Gives Guarded the one-argument method it needs, with the writer itself as the argument.
    /// </summary>
    private static void WriteFrameEnd(TraceWriter self) => self.WriteFrameEnd();

    private void WriteFrameEnd()
    {
        var input = _engine.Input;
        foreach (var k in Keys)
        {
            if (k == Key.None || !(input.GetKeyDown(k) || input.GetKeyUp(k))) continue;
            Begin("key");
            _json.WriteString("key", k.ToString());
            _json.WriteBoolean("down", input.GetKeyDown(k));
            End();
        }

        var player = _engine.Objects.FindWithTag("Player");
        if (player is not null)
        {
            var pos = player.Transform.Position;
            float dt = _engine.Time.DeltaTime;
            // Moving 0.5 units in 0.02 s gives 25. With no earlier position, or when time stood
            // still, the previous speed is kept.
            if (_hasLast && dt > 0) _speed = Vector3.Distance(pos, _lastPos) / dt;
            _lastPos = pos;
            _hasLast = true;
        }
        else _hasLast = false;

        _framesSinceSample++;
        // The small allowance stops rounding in the summed time from delaying a due sample by a
        // frame: 0.4999999999 counts as 0.5.
        if (_engine.Time.UnscaledTimeSinceStart + 1e-9 < _nextSample) return;
        // Steps from the due time, not the current one, so samples do not drift: one taken at 0.51
        // is followed by one due at 1.0. After a long stall the overdue samples come one a frame.
        _nextSample += Interval;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        // The count was raised just above, so it is at least 1 here; 30 frames in 480 ms give 16.
        double frameMs = System.Diagnostics.Stopwatch.GetElapsedTime(_sampleStartTicks, now).TotalMilliseconds / _framesSinceSample;
        _sampleStartTicks = now;
        _framesSinceSample = 0;
        Begin("sample");
        _json.WriteString("scene", _engine.Scenes.ActiveName);
        _json.WriteNumber("index", _engine.Scenes.ActiveIndex);
        _json.WriteNumber("frameMs", Math.Round(frameMs, 4));
        if (player is null) _json.WriteNull("player");
        else
        {
            var p = player.Transform.Position;
            _json.WriteStartObject("player");
            _json.WriteStartArray("pos");
            _json.WriteNumberValue(MathF.Round(p.X, 3)); _json.WriteNumberValue(MathF.Round(p.Y, 3)); _json.WriteNumberValue(MathF.Round(p.Z, 3));
            _json.WriteEndArray();
            _json.WriteNumber("speed", MathF.Round(_speed, 3));
            _json.WriteEndObject();
        }
        End();
    }

    public void Dispose()
    {
        _engine.Scenes.SceneLoaded -= OnSceneLoaded;
        _engine.UI.Clicked -= OnClicked;
        try
        {
            // Disposing the JSON writer flushes into the stream, so the stream has to be closed
            // second.
            _json.Dispose();
            _stream.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* already reported, or nothing left to lose */ }
    }
}
