using System.Globalization;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Gameplay;

/// <summary>The speedometer: shows the stored "BusSpeed" times three as a whole number and turns
/// the needle 0.8 degrees clockwise per unit shown (with the default range).</summary>
public sealed class SpeedMeter : Component
{
    public float BusSpeed;
    public float maxSpeed = 100f;
    public float maxAngle = -160f;
    public float finalAngle;
    public Text? busSpeedText;
    public Transform? needle;

    private int _shown = int.MinValue;

    protected override void Awake() => Engine.Settings.MarkVolatile(SettingsKeys.BusSpeed);

    protected override void Update()
    {
        BusSpeed = MathF.Abs(Engine.Settings.GetFloat(SettingsKeys.BusSpeed) * 3f);
        int whole = float.IsFinite(BusSpeed) ? (int)MathF.Min(BusSpeed, int.MaxValue) : 0;
        if (whole != _shown && busSpeedText is not null)
        {
            _shown = whole;
            busSpeedText.Content = Figures.Of(whole);
        }
        finalAngle = BusSpeed / maxSpeed * maxAngle * 0.5f;
        if (needle is not null) needle.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, finalAngle);
    }

    /// <summary>The texts of the numbers a speedometer shows, made once, so a changing reading
    /// allocates nothing.</summary>
    private static class Figures
    {
        private static readonly string[] Small = Build(1000);

        private static string[] Build(int n)
        {
            var a = new string[n];
            for (int k = 0; k < n; k++) a[k] = k.ToString(CultureInfo.InvariantCulture);
            return a;
        }

        public static string Of(int value) => (uint)value < (uint)Small.Length ? Small[value] : value.ToString(CultureInfo.InvariantCulture);
    }
}
