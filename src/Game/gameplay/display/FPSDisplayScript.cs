using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Game.Gameplay.Display;

/// <summary>Counts drawn frames per window of just over a second and shows the last count. It lives
/// for the rest of the run once its first scene has started. The window runs on unscaled time since
/// the game started, so the count stays right across scene loads and while the game is paused.</summary>
public sealed class FPSDisplayScript : Component
{
    // A frame time of 1/60 s rounds up slightly in single precision, so sixty frames can already
    // add up to a hair over a second; the window must really pass the second.
    private const float WindowSlack = 1e-4f;

    private float timeA;
    public int fps;
    public int lastFPS;
    public Text? fpsDisplay;

    // Counts below this are formatted once, so a steady frame allocates nothing.
    private static readonly string[] Numbers = BuildNumbers(1000);
    private int _shown = -1;

    protected override void Awake() => Log.Info("Awake");

    protected override void OnEnable() => Log.Info("Enabled");

    protected override void Start()
    {
        Log.Info("start");
        timeA = Time.UnscaledNow;
        Owner.KeepAcrossSceneLoads();
    }

    protected override void Update()
    {
        int n = fps + 1;
        float now = Time.UnscaledNow;
        if (now - timeA > 1f + WindowSlack)
        {
            lastFPS = n;
            timeA = now;
            n = 0;
        }
        fps = n;
        if (fpsDisplay is not null && _shown != lastFPS)
        {
            _shown = lastFPS;
            fpsDisplay.Content = (uint)lastFPS < Numbers.Length ? Numbers[lastFPS] : lastFPS.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static string[] BuildNumbers(int count)
    {
        var a = new string[count];
        for (int i = 0; i < count; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }
}
