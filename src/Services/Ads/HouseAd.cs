/*
 * A fixed table of games is turned into ready-to-draw creatives by Catalogue, which parses the hex
 * colours and pairs each game with a link by position. The records are immutable, so one creative
 * can be shared between loads and screens.
 */
using Skyramp.Engine;

namespace Skyramp.Services.Ads;

/// <summary>One creative the networks fill their slots with: a game of the studio's, its colours and its store page.</summary>
public sealed record HouseAd(string Title, string Tagline, string Initials, Color Top, Color Bottom, Color Accent, string Url)
{
    /// <summary>
    /// Order matters: a game's index here is the index of its address in the list given to
    /// Catalogue, so inserting or moving a row shifts the links of the rows after it.
    /// </summary>
    private static readonly (string title, string tagline, string initials, string top, string bottom, string accent)[] Games =
    [
        ("Harbour Rush", "Beat the tide to the last ferry", "HR", "#1FB5C9", "#0B4F7A", "#FFD23F"),
        ("Cargo Climb", "Stack it high, drive it home", "CC", "#F29E38", "#8A3B12", "#FFF1C1"),
        ("Sky Bus", "Passengers above the clouds", "SB", "#7CC6FF", "#2B5FB8", "#FF6B6B"),
        ("Police Chase", "Sirens on, nowhere to hide", "PC", "#4A6CF7", "#141E55", "#FF3B3B"),
        ("Desert Drift", "Sand, sun and sideways", "DD", "#FFC36B", "#B5561E", "#3DD6C0"),
        ("Tow Truck", "Every wreck needs a hero", "TT", "#9BD64B", "#2F6B1E", "#FFE14D"),
        ("Monster Ramps", "Big wheels, bigger jumps", "MR", "#C86BFA", "#4A1773", "#7CFF6B"),
        ("Bike Loops", "Flip it, loop it, land it", "BL", "#FF7AA8", "#8C1446", "#FFE066"),
        ("City Taxi", "Fares waiting all over town", "CT", "#FFE04A", "#9C7A00", "#2B2B2B"),
    ];

    public const string DefaultUrl = "https://ads.skyramp.example/house";

    /// <summary>The nine games, each leading to the matching address of <paramref name="urls"/> (or a house page).</summary>
    public static IReadOnlyList<HouseAd> Catalogue(IReadOnlyList<string>? urls)
    {
        var list = new HouseAd[Games.Length];
        for (int i = 0; i < Games.Length; i++)
        {
            var g = Games[i];
            // A null or short list is fine. With three addresses, the first three games get them
            // and the other six get DefaultUrl; addresses past the ninth are not read.
            string url = urls is not null && i < urls.Count ? urls[i] : DefaultUrl;
            list[i] = new HouseAd(g.title, g.tagline, g.initials, Color.FromHex(g.top), Color.FromHex(g.bottom), Color.FromHex(g.accent), url);
        }
        return list;
    }
}
