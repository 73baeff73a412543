using System.Numerics;

namespace Skyramp.Engine;

/// <summary>Drives a headless engine as a player would, one call a gesture: frames and seconds at
/// the headless frame time, taps and clicks on UI elements, drags and keys. Every gesture returns
/// once the engine has read all of it.</summary>
public static class Automation
{
    /// <summary>An in-memory engine for automation: no files unless <paramref name="dataDir"/> is
    /// given, no console, a captured log, a fixed seed.</summary>
    public static EngineContext NewEngine(string? dataDir = null, bool throwOnError = true, int seed = 1) => new(new EngineOptions
    {
        DataDir = dataDir,
        LogToConsole = false,
        CaptureLog = true,
        Seed = seed,
        ThrowOnComponentError = throwOnError,
    });

    public static void Frames(this EngineContext engine, int count, float dt = HeadlessHost.FrameTime)
    {
        for (int i = 0; i < count; i++) engine.Step(dt);
    }

    /// <summary>Steps as many headless frames as fit in <paramref name="seconds"/>.</summary>
    public static void Seconds(this EngineContext engine, float seconds) =>
        engine.Frames((int)MathF.Round(seconds / HeadlessHost.FrameTime));

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed since the engine started.</summary>
    public static void RunUntilGameTime(this EngineContext engine, double seconds)
    {
        while (engine.Time.TimeSinceStart < seconds - 1e-6) engine.Step(HeadlessHost.FrameTime);
    }

    /// <summary>Presses and releases the pointer on the centre of an active UI element.</summary>
    public static void Tap(this EngineContext engine, SceneObject element)
    {
        var at = engine.UI.ScreenCenterOf(element) ?? throw new InvalidOperationException($"\"{element.Name}\" is not on screen.");
        TapScreen(engine, at);
    }

    /// <summary>Presses and releases the pointer at a point of the reference canvas.</summary>
    public static void TapAt(this EngineContext engine, Vector2 canvas) => TapScreen(engine, engine.UI.CanvasToScreen(canvas));

    /// <summary>Taps the active UI element named <paramref name="name"/>.</summary>
    public static void Click(this EngineContext engine, string name) =>
        engine.Tap(PointerGestures.FindElement(engine, name) ?? throw new InvalidOperationException($"No active UI element is named \"{name}\"."));

    /// <summary>Holds the pointer from <paramref name="from"/> to <paramref name="to"/> (reference-canvas
    /// points) over <paramref name="seconds"/>, moving it every frame, then lets go.</summary>
    public static void Drag(this EngineContext engine, Vector2 from, Vector2 to, float seconds)
    {
        PointerGestures.Press(engine.Input, engine.UI.CanvasToScreen(from));
        engine.Frames(1);
        int steps = Math.Max(1, (int)MathF.Round(seconds / HeadlessHost.FrameTime));
        for (int i = 1; i <= steps; i++)
        {
            engine.Input.SetPointer(engine.UI.CanvasToScreen(Vector2.Lerp(from, to, i / (float)steps)));
            engine.Frames(1);
        }
        PointerGestures.Release(engine.Input);
        engine.Frames(PointerGestures.PressReleaseFrames - 1);
    }

    /// <summary>Holds <paramref name="key"/> down (or lets it go) from the next frame on.</summary>
    public static void HoldKey(this EngineContext engine, Key key, bool down)
    {
        engine.Input.SetKey(key, down);
        engine.Frames(1);
    }

    /// <summary>Presses and releases <paramref name="key"/>: down one frame, up the next.</summary>
    public static void PressKey(this EngineContext engine, Key key)
    {
        engine.HoldKey(key, true);
        engine.HoldKey(key, false);
    }

    private static void TapScreen(EngineContext engine, Vector2 screen)
    {
        PointerGestures.PressAndRelease(engine.Input, screen);
        engine.Frames(PointerGestures.PressReleaseFrames);
    }
}
