namespace Skyramp.Game.Menu;

/// <summary>The web addresses the menu opens: the game's own store page, the studio's page with
/// its other games, and the privacy policy.</summary>
public sealed record MenuLinks(string StorePage, string DeveloperPage, string PrivacyPolicy)
{
    public static MenuLinks Default { get; } = new(
        "https://skyramp.example/store",
        "https://skyramp.example/studio",
        "https://skyramp.example/privacy");
}
