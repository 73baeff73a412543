using System.Numerics;
using Raylib_cs;
using PadAxis = Raylib_cs.GamepadAxis;
using PadButton = Raylib_cs.GamepadButton;

namespace Skyramp.Engine.Desktop.Window;

/// <summary>Hands the mouse and keyboard to the engine's input each frame: the mouse as touch 0 (screen
/// pixels, origin bottom-left), its wheel as scroll, keys as key state. Button and key changes come from
/// the window's event queue when it could be hooked, so a press and release within one frame both count;
/// otherwise from comparing states between frames. Only changes are fed (a moved mouse, a pressed or
/// released button or key), so scripted input fed the same frame is not overwritten.</summary>
internal sealed class InputFeeder
{
    private readonly InputState _input;
    private readonly WindowEventQueue? _events;
    private Vector2 _lastMouse = new(float.NaN);

    public InputFeeder(InputState input, WindowEventQueue? events)
    {
        _input = input;
        _events = events;
    }

    /// <summary>True when every press is seen, however short.</summary>
    public bool Queued => _events is not null;

    public void Feed(int screenHeight)
    {
        // The mouse reports window points; the engine's screen is the framebuffer's pixels (they differ on
        // high-density displays).
        var scale = new Vector2((float)Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetScreenWidth()),
            (float)Raylib.GetRenderHeight() / Math.Max(1, Raylib.GetScreenHeight()));
        if (_events is not null) FeedQueued(screenHeight, scale);
        else FeedStates(screenHeight, scale);
        var m = Raylib.GetMousePosition() * scale;
        if (m != _lastMouse)
        {
            if (!float.IsNaN(_lastMouse.X)) _input.SetPointer(new Vector2(m.X, screenHeight - m.Y));
            _lastMouse = m;
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) _input.AddScroll(wheel);
    }

    private void FeedQueued(int screenHeight, Vector2 scale)
    {
        while (_events!.TryTake(out var e))
        {
            if (e.IsKey)
            {
                if (KeyMap.TryGet(e.Code, out var key)) _input.SetKey(key, e.Down);
            }
            else if (e.Code == (int)MouseButton.Left)
            {
                if (e.Down)
                {
                    var m = e.Mouse * scale;
                    _input.SetPointer(new Vector2(m.X, screenHeight - m.Y));
                }
                _input.SetPointerButton(e.Down);
            }
        }
    }

    private void FeedStates(int screenHeight, Vector2 scale)
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            var m = Raylib.GetMousePosition() * scale;
            _input.SetPointer(new Vector2(m.X, screenHeight - m.Y));
            _input.SetPointerButton(true);
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _input.SetPointerButton(false);
        foreach (var (key, code) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyPressed(code)) _input.SetKey(key, true);
            else if (Raylib.IsKeyReleased(code)) _input.SetKey(key, false);
        }
        FeedGamepad();
    }

    private static readonly (Engine.GamepadButton button, PadButton code)[] PadButtons =
    {
        (Engine.GamepadButton.South, PadButton.RightFaceDown), (Engine.GamepadButton.East, PadButton.RightFaceRight),
        (Engine.GamepadButton.West, PadButton.RightFaceLeft), (Engine.GamepadButton.North, PadButton.RightFaceUp),
        (Engine.GamepadButton.LeftShoulder, PadButton.LeftTrigger1), (Engine.GamepadButton.RightShoulder, PadButton.RightTrigger1),
        (Engine.GamepadButton.Start, PadButton.MiddleRight), (Engine.GamepadButton.Select, PadButton.MiddleLeft),
    };

    private bool _padSeen;

    /// <summary>The first gamepad: sticks with the window library's y (down positive) turned up, and
    /// triggers from its -1..1 to 0..1. Nothing is fed while none was ever connected.</summary>
    private void FeedGamepad()
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        if (!connected && !_padSeen) return;
        _padSeen = connected;
        _input.SetGamepadConnected(connected);
        if (!connected) return;
        _input.SetGamepadAxis(Engine.GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, PadAxis.LeftX));
        _input.SetGamepadAxis(Engine.GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, PadAxis.LeftY));
        _input.SetGamepadAxis(Engine.GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(0, PadAxis.RightX));
        _input.SetGamepadAxis(Engine.GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(0, PadAxis.RightY));
        _input.SetGamepadAxis(Engine.GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, PadAxis.LeftTrigger) + 1f) / 2f);
        _input.SetGamepadAxis(Engine.GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, PadAxis.RightTrigger) + 1f) / 2f);
        foreach (var (button, code) in PadButtons) _input.SetGamepadButton(button, Raylib.IsGamepadButtonDown(0, code));
    }
}
