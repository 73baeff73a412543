using System.Numerics;
using Skyramp.Engine.UI;

namespace Skyramp.Engine;

/// <summary>How scripted pointer gestures reach the engine, shared by the input script and the
/// automation harness so both follow the same timing.</summary>
public static class PointerGestures
{
    /// <summary>A press and its release fed together show as a press one frame and a release the
    /// next (the input state takes one button change a frame). Nothing may move the pointer until
    /// both have been read, or the release lands somewhere else.</summary>
    public const int PressReleaseFrames = 2;

    /// <summary>Queues a press and its release at <paramref name="screen"/> (screen pixels).</summary>
    public static void PressAndRelease(InputState input, Vector2 screen)
    {
        input.SetPointer(screen);
        input.SetPointerButton(true);
        input.SetPointerButton(false);
    }

    public static void Press(InputState input, Vector2 screen)
    {
        input.SetPointer(screen);
        input.SetPointerButton(true);
    }

    public static void Release(InputState input) => input.SetPointerButton(false);

    /// <summary>The active UI element named <paramref name="name"/>, a selectable one first; null when none is active.</summary>
    public static SceneObject? FindElement(EngineContext engine, string name)
    {
        SceneObject? fallback = null;
        foreach (var o in engine.Objects.All)
        {
            if (o.Name != name || !o.ActiveInHierarchy || o.GetComponent<RectTransform>() is null) continue;
            if (o.GetComponent<Selectable>() is not null) return o;
            fallback ??= o;
        }
        return fallback;
    }
}
