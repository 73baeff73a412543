using System.Globalization;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Content.Menu;

/// <summary>Shows the stored coin balance on a text of its own object (for the screens beyond the
/// two labels the menu controller keeps up to date).</summary>
public sealed class CoinBalanceLabel : Component
{
    private Text? _text;
    private int _shown = int.MinValue;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        int coins = Engine.Settings.GetInt(SettingsKeys.coins);
        if (coins == _shown || _text is null) return;
        _shown = coins;
        _text.Content = coins.ToString(CultureInfo.InvariantCulture);
    }
}
