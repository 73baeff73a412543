namespace Skyramp.Services.Ads;

/// <summary>The seven places a banner can sit on screen; <see cref="Top"/> is the first.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }
