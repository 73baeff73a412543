using System.Numerics;
using Raylib_cs;

namespace Skyramp.Engine.Desktop.Window;

/// <summary>Hands the mouse and keyboard to the engine's input each frame: the mouse as touch 0 (screen
/// pixels, origin bottom-left), its wheel as scroll, keys as key state. Only changes are fed (a moved
/// mouse, a pressed or released button or key), so scripted input fed the same frame is not overwritten.</summary>
internal sealed class InputFeeder
{
    private readonly InputState _input;
    private Vector2 _lastMouse = new(float.NaN);

    public InputFeeder(InputState input) => _input = input;

    public void Feed(int screenHeight)
    {
        // The mouse reports window points; the engine's screen is the framebuffer's pixels (they differ on
        // high-density displays).
        var scale = new Vector2((float)Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetScreenWidth()),
            (float)Raylib.GetRenderHeight() / Math.Max(1, Raylib.GetScreenHeight()));
        var m = Raylib.GetMousePosition() * scale;
        if (m != _lastMouse)
        {
            if (!float.IsNaN(_lastMouse.X)) _input.SetPointer(new Vector2(m.X, screenHeight - m.Y));
            _lastMouse = m;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _input.SetPointer(new Vector2(m.X, screenHeight - m.Y));
            _input.SetPointerButton(true);
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _input.SetPointerButton(false);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) _input.AddScroll(wheel);
        foreach (var (key, code) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyPressed(code)) _input.SetKey(key, true);
            else if (Raylib.IsKeyReleased(code)) _input.SetKey(key, false);
        }
    }
}
