/*
 * Keeps two texts in step with the menu's shown car by polling it each frame. Awake prepares the
 * strings for the whole catalogue, and Update writes them only when the index has changed.
 */
using System.Globalization;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content.Cars;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Content.Menu;

/// <summary>Names the car the garage shows and where it is in the line-up ("3 / 12").</summary>
public sealed class ShownCarLabel : Component
{
    /// <summary>
    /// No car has index -1, so the first valid index counts as a change and gets written.
    /// </summary>
    private int _shown = -1;
    private string[] _names = [];
    private string[] _counts = [];

    public MenuManager? Menu { get; set; }
    public Text? NameText { get; set; }
    public Text? CountText { get; set; }

    protected override void Awake()
    {
        int n = CarCatalog.Count;
        _names = new string[n];
        _counts = new string[n];
        for (int k = 0; k < n; k++)
        {
            _names[k] = CarCatalog.Designs[k].Name;
            _counts[k] = string.Create(CultureInfo.InvariantCulture, $"{k + 1} / {n}");
        }
    }

    protected override void Update()
    {
        if (Menu is null) return;
        int car = Menu.ShownCar;
        // The cast turns a negative index into a huge number, so one comparison rejects both ends
        // of the range, and the last valid car stays on display.
        if (car == _shown || (uint)car >= (uint)_names.Length) return;
        _shown = car;
        if (NameText is not null) NameText.Content = _names[car];
        if (CountText is not null) CountText.Content = _counts[car];
    }
}
