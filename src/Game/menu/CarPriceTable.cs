namespace Skyramp.Game.Menu;

/// <summary>What each car costs and how its three stat bars are filled. The price on the
/// badge and the amount a purchase takes are separate columns: for cars 5 to 9 they differ.</summary>
public static class CarPriceTable
{
    public readonly record struct Entry(string Shown, int Charged, float Bar0, float Bar1, float Bar2);

    private static readonly Entry[] Entries =
    {
        new("", 0, 0.3f, 0.5f, 0.2f),
        new("6000", 6000, 0.5f, 0.7f, 0.6f),
        new("8000", 8000, 0.7f, 0.9f, 0.8f),
        new("10000", 10000, 0.7f, 0.9f, 0.8f),
        new("15000", 15000, 0.7f, 0.9f, 0.8f),
        new("18000", 25000, 0.7f, 0.9f, 0.8f),
        new("25000", 35000, 0.7f, 0.9f, 0.8f),
        new("35000", 50000, 0.7f, 0.9f, 0.8f),
        new("50000", 70000, 0.7f, 0.9f, 0.8f),
        new("70000", 20000, 0.7f, 0.9f, 0.8f),
        new("22000", 22000, 0.7f, 0.9f, 0.8f),
        new("24000", 24000, 0.7f, 0.9f, 0.8f),
    };

    public static int Count => Entries.Length;

    /// <summary>The car's row; car 0 is free and not for sale.</summary>
    public static Entry For(int carIndex) => Entries[carIndex];

    public static bool IsForSale(int carIndex) => carIndex >= 1 && carIndex < Entries.Length;
}
