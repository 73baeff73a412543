namespace Skyramp.Game.Ads;

/// <summary>A main menu with coin labels that a type-1 rewarded video refreshes.</summary>
public interface ICoinLabelTarget
{
    /// <summary>The menu's coin labels; the first two are refreshed.</summary>
    IReadOnlyList<Engine.UI.Text> CoinLabels { get; }
}
