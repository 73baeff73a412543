namespace Skyramp.Engine;

/// <summary>Axes of a gamepad: sticks -1..1 (right and up positive), triggers 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Buttons of a gamepad, by position: the four face buttons, the shoulders, Start and Select.</summary>
public enum GamepadButton { South, East, West, North, LeftShoulder, RightShoulder, Start, Select }
