using Skyramp.Game.Ads;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Menu;

// The garage: browsing the twelve cars, buying them with coins, coins for a video.
public sealed partial class MenuManager
{
    public void Next_car()
    {
        if (i >= players.Length - 1) return;
        players[i]?.SetActive(false);
        players[i + 1]?.SetActive(true);
        i++;
        check_carlock();
        Settings.SetInt(SettingsKeys.currentCar, i);
    }

    public void Privous_car()
    {
        if (i < 1) return;
        players[i]?.SetActive(false);
        players[i - 1]?.SetActive(true);
        i--;
        check_carlock();
        Settings.SetInt(SettingsKeys.currentCar, i);
    }

    /// <summary>Shows the garage's view of the shown car: select or buy, price badge, bars.</summary>
    public void check_carlock()
    {
        Settings.SetInt(SettingsKeys.Current_Car, i);
        priceImage?.SetActive(true);
        if (i > 11 || i >= CarPriceTable.Count) return;
        var row = CarPriceTable.For(i);
        SetBar(0, row.Bar0);
        SetBar(1, row.Bar1);
        SetBar(2, row.Bar2);
        if (i == 0)
        {
            Select_btn?.SetActive(true);
            Buy_btn?.SetActive(false);
            priceImage?.SetActive(false);
            return;
        }
        if (Settings.GetInt(SettingsKeys.unlockCar(i)) == 1)
        {
            Select_btn?.SetActive(true);
            Buy_btn?.SetActive(false);
            if (price is not null) price.Content = i == 1 ? " " : "";
            // the last car's badge stays up, showing no price
            if (i != 11) priceImage?.SetActive(false);
        }
        else
        {
            Select_btn?.SetActive(false);
            Buy_btn?.SetActive(true);
            if (price is not null) price.Content = row.Shown;
        }
    }

    public void Click_buy()
    {
        if (CarPriceTable.IsForSale(i))
        {
            int charged = CarPriceTable.For(i).Charged;
            int balance = Settings.GetInt(SettingsKeys.coins);
            if (balance > charged)
            {
                Settings.SetInt(SettingsKeys.unlockCar(i), 1);
                Settings.SetInt(SettingsKeys.coins, balance - charged);
                check_carlock();
                return;
            }
        }
        Fail_Buy_Car(true);
    }

    public void Fail_Buy_Car(bool b) => LessBalance?.SetActive(b);

    /// <summary>Asks for a rewarded video that pays 500 coins when watched to the end.</summary>
    public void CoinsOnViewAd() => AdsManager.Instance.ShowRewardBasedVideo(1);

    private void SetBar(int index, float value)
    {
        if (index < specification.Length && specification[index] is { } bar) bar.FillAmount = value;
    }
}
