using System.Numerics;

namespace Skyramp.Engine;

/// <summary>What the player is doing this frame: keys, touches (the mouse is touch 0), pointer axes.</summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _released = new bool[Enum.GetValues<Key>().Length];
    private readonly Touch[] _touches = new Touch[10];
    private int _touchCount;

    public int TouchCount => _touchCount;
    public Touch GetTouch(int index) => index < _touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Pointer (mouse) position in screen pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float ScrollWheel { get; private set; }

    /// <summary>While true the keys read as up: something on top of the game (a full-screen ad) takes them.</summary>
    public bool KeysBlocked { get; set; }

    public bool GetKey(Key k) => !KeysBlocked && _down[(int)k];
    public bool GetKeyDown(Key k) => !KeysBlocked && _pressed[(int)k];
    public bool GetKeyUp(Key k) => !KeysBlocked && _released[(int)k];

    /// <summary>True while a gamepad is connected (the first one the backend finds).</summary>
    public bool GamepadConnected { get; private set; }
    public float GetGamepadAxis(GamepadAxis a) => GamepadConnected && !KeysBlocked ? _padAxes[(int)a] : 0f;
    public bool GetGamepadButton(GamepadButton b) => GamepadConnected && !KeysBlocked && _padDown[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => GamepadConnected && !KeysBlocked && _padPressed[(int)b];
    public bool GetGamepadButtonUp(GamepadButton b) => GamepadConnected && !KeysBlocked && _padReleased[(int)b];

    /// <summary>"Mouse X", "Mouse Y" (pointer movement this frame, in screen pixels scaled by 0.1 as a
    /// phone's drag axes are) and "Mouse ScrollWheel".</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => PointerDelta.X * 0.1f,
        "Mouse Y" => PointerDelta.Y * 0.1f,
        "Mouse ScrollWheel" => ScrollWheel,
        "Horizontal" => (GetKey(Key.D) || GetKey(Key.Right) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.Left) ? 1f : 0f),
        "Vertical" => (GetKey(Key.W) || GetKey(Key.Up) ? 1f : 0f) - (GetKey(Key.S) || GetKey(Key.Down) ? 1f : 0f),
        _ => 0f,
    };

    // ---- feeding (backends and scripted input) --------------------------------------------

    private readonly bool[] _nextDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _changedThisFrame = new bool[Enum.GetValues<Key>().Length];
    private readonly Queue<(Key key, bool down)> _keyChanges = new();
    private static readonly int PadButtons = Enum.GetValues<GamepadButton>().Length, PadAxes = Enum.GetValues<GamepadAxis>().Length;
    private readonly bool[] _padDown = new bool[PadButtons], _padPressed = new bool[PadButtons], _padReleased = new bool[PadButtons], _padNextDown = new bool[PadButtons];
    private readonly float[] _padAxes = new float[PadAxes], _padNextAxes = new float[PadAxes];
    private bool _padNextConnected;
    private readonly Queue<bool> _buttonChanges = new();
    private Vector2 _nextPointer;
    private float _nextScroll;
    private bool _pointerMoved;

    /// <summary>Queues a key going down (true) or up (false). Each key takes one change per frame, so
    /// a tap fed within one frame shows as a press now and a release next frame.</summary>
    public void SetKey(Key k, bool down) => _keyChanges.Enqueue((k, down));

    public void SetPointer(Vector2 screenPosition)
    {
        _nextPointer = screenPosition;
        _pointerMoved = true;
    }

    /// <summary>Queues a press (true) or release (false). One change is taken per frame, so a
    /// press and release fed together show as a press now and a release next frame.</summary>
    public void SetPointerButton(bool held) => _buttonChanges.Enqueue(held);

    public void AddScroll(float amount) => _nextScroll += amount;

    public void SetGamepadConnected(bool connected) => _padNextConnected = connected;
    public void SetGamepadButton(GamepadButton b, bool down) => _padNextDown[(int)b] = down;
    /// <summary>Feeds an axis; values are clamped to the axis's range.</summary>
    public void SetGamepadAxis(GamepadAxis a, float value) =>
        _padNextAxes[(int)a] = !float.IsFinite(value) ? 0f : a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? Math.Clamp(value, 0f, 1f) : Math.Clamp(value, -1f, 1f);

    /// <summary>Turns what was fed since the last frame into this frame's state.</summary>
    internal void BeginFrame()
    {
        TakeKeyChanges();
        for (int i = 0; i < _down.Length; i++)
        {
            _pressed[i] = _nextDown[i] && !_down[i];
            _released[i] = !_nextDown[i] && _down[i];
            _down[i] = _nextDown[i];
        }
        GamepadConnected = _padNextConnected;
        for (int i = 0; i < _padDown.Length; i++)
        {
            bool next = _padNextConnected && _padNextDown[i];
            _padPressed[i] = next && !_padDown[i];
            _padReleased[i] = !next && _padDown[i];
            _padDown[i] = next;
        }
        for (int i = 0; i < _padAxes.Length; i++) _padAxes[i] = _padNextConnected ? _padNextAxes[i] : 0f;
        var prev = PointerPosition;
        if (_pointerMoved) PointerPosition = _nextPointer;
        _pointerMoved = false;
        PointerDelta = PointerPosition - prev;
        PointerPressed = PointerReleased = false;
        while (_buttonChanges.Count > 0)
        {
            bool held = _buttonChanges.Dequeue();
            if (held == PointerHeld) continue;
            PointerHeld = held;
            if (held) PointerPressed = true; else PointerReleased = true;
            break;
        }
        ScrollWheel = _nextScroll;
        _nextScroll = 0;

        _touchCount = 0;
        if (PointerPressed) _touches[_touchCount++] = new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Began);
        else if (PointerReleased) _touches[_touchCount++] = new Touch(0, PointerPosition, PointerDelta, TouchPhase.Ended);
        else if (PointerHeld) _touches[_touchCount++] = new Touch(0, PointerPosition, PointerDelta,
            PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
    }

    // One change per key per frame; later changes of a key already changed wait, in order, for the next frame.
    private void TakeKeyChanges()
    {
        Array.Clear(_changedThisFrame);
        for (int n = _keyChanges.Count; n > 0; n--)
        {
            var (key, down) = _keyChanges.Dequeue();
            int i = (int)key;
            if (_changedThisFrame[i]) { _keyChanges.Enqueue((key, down)); continue; }
            if (_nextDown[i] == down) continue;
            _nextDown[i] = down;
            _changedThisFrame[i] = true;
        }
    }
}
