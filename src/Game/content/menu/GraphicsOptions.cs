/*
 * Builds a column of buttons from the Options table, plus a separate one for the frame-time
 * display. Each table button remembers the position of its current choice; a click moves that
 * position on by one, wraps at the end, stores the new value under the option's key and rewrites
 * the caption. The frame-time button keeps no position and reads the stored number again whenever
 * it needs it.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content.UI;
using static Skyramp.Game.Content.UI.UiFactory;

namespace Skyramp.Game.Content.Menu;

/// <summary>The graphics column of the settings dialog: quality, shadows, antialiasing, frame cap and the
/// frame-time display, each a button that steps through its choices. They are stored in the settings
/// (the "Graphics..." keys), where the window picks them up within half a second.</summary>
public static class GraphicsOptions
{
    /// <summary>
    /// Values holds what is stored and Labels what is shown, matched by position, so both need the
    /// same length and order. Values[0] is the fallback, and values must be lower case because the
    /// stored text is lowered before the lookup.
    /// </summary>
    private sealed record Option(string Name, string Caption, string Key, string[] Values, string[] Labels);

    private static readonly Option[] Options =
    [
        new("QualityOption", "QUALITY", GraphicsSettings.QualityKey, ["auto", "low", "medium", "high"], ["AUTO", "LOW", "MEDIUM", "HIGH"]),
        new("ShadowsOption", "SHADOWS", GraphicsSettings.ShadowsKey, ["auto", "on", "off"], ["AUTO", "ON", "OFF"]),
        new("AntialiasingOption", "SMOOTH EDGES", GraphicsSettings.AntialiasingKey, ["auto", "on", "off"], ["AUTO", "ON", "OFF"]),
        new("FrameCapOption", "FRAME CAP", GraphicsSettings.FrameCapKey, ["vsync", "30", "60", "120", "uncapped"], ["VSYNC", "30", "60", "120", "NONE"]),
    ];

    /// <summary>Adds the column under <paramref name="parent"/>, its caption at <paramref name="top"/>.</summary>
    public static void Build(Transform parent, Vector2 top)
    {
        var settings = parent.Owner.Engine.Settings;
        Label(parent, "GraphicsCaption", "GRAPHICS", Top, top, new Vector2(600, 60), 40f, color: UiPalette.TextMuted);
        for (int k = 0; k < Options.Length; k++)
        {
            var o = Options[k];
            // Unknown stored text gives -1 from IndexOf, which Max turns into 0, the first choice.
            // "HIGH" is lowered to "high" and found at 3.
            int current = Math.Max(0, Array.IndexOf(o.Values, settings.GetString(o.Key, o.Values[0]).ToLowerInvariant()));
            // Rows are 90 high and 105 apart, leaving a gap of 15: offsets run -95, -200, -305,
            // -410, and the frame-time button follows at -515.
            var button = Button(parent, o.Name, $"{o.Caption}: {o.Labels[current]}", Top, top + new Vector2(0, -95 - k * 105),
                new Vector2(600, 90), ButtonStyle.Secondary, 34f);
            var label = button.Owner.Transform.Find("Label")?.Owner.GetComponent<Text>();
            // Both current and o are declared inside the loop, so each button steps through its
            // own option.
            button.Clicked += () =>
            {
                current = (current + 1) % o.Values.Length;
                settings.SetString(o.Key, o.Values[current]);
                if (label is not null) label.Content = $"{o.Caption}: {o.Labels[current]}";
            };
        }
        var frameTime = Button(parent, "FrameTimeOption", "FRAME TIME", Top, top + new Vector2(0, -95 - Options.Length * 105), new Vector2(600, 90), ButtonStyle.Secondary, 34f);
        var frameLabel = frameTime.Owner.Transform.Find("Label")?.Owner.GetComponent<Text>();
        void Show() { if (frameLabel is not null) frameLabel.Content = settings.GetInt(GraphicsSettings.FrameTimeKey) != 0 ? "FRAME TIME: ON (F3)" : "FRAME TIME: OFF (F3)"; }
        Show();
        frameTime.Clicked += () =>
        {
            settings.SetInt(GraphicsSettings.FrameTimeKey, settings.GetInt(GraphicsSettings.FrameTimeKey) != 0 ? 0 : 1);
            Show();
        };
    }
}
