using System.Globalization;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Boot;
using Skyramp.Game.Content.Cars;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Content.Menu;

/// <summary>Fills the not-enough-coins notice each time it opens: which car, what it costs and how many
/// coins are still missing (a purchase needs more coins than the price, so one over it).</summary>
public sealed class LessBalanceMessage : Component
{
    public MenuManager? Menu { get; set; }
    public Text? Message { get; set; }

    protected override void OnEnable()
    {
        if (Menu is null || Message is null) return;
        int car = Menu.ShownCar;
        if (!CarPriceTable.IsForSale(car)) return;
        int price = CarPriceTable.For(car).Charged;
        int balance = Engine.Settings.GetInt(SettingsKeys.coins);
        int missing = Math.Max(1, price + 1 - balance);
        string name = car < CarCatalog.Count ? CarCatalog.Designs[car].Name : "This car";
        Message.Content = string.Create(CultureInfo.InvariantCulture,
            $"{name} costs {price} coins: you need {missing} more.\nFinish levels or watch a video to earn them.");
    }
}
