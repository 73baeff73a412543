namespace Skyramp.Vehicles;

/// <summary>Which on-screen controls a driver gets besides the keyboard.</summary>
public enum MobileInputMode
{
    /// <summary>Left, right, gas and brake buttons.</summary>
    TouchButtons = 0,
    /// <summary>No on-screen controls: keyboard (or an outside steering source) only.</summary>
    KeyboardOnly = 1,
    /// <summary>A steering wheel to turn with a finger, with gas and brake pedals.</summary>
    SteeringWheel = 2,
}
