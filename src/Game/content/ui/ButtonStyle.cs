namespace Skyramp.Game.Content.UI;

/// <summary>What a button means on screen: the main action, a side action, a small round icon
/// action, a confirm of something final, or a reward action.</summary>
public enum ButtonStyle { Primary, Secondary, Icon, Danger, Reward }
