namespace Skyramp.Services.Ads;

/// <summary>How the device is held; the game is played in landscape.</summary>
public enum ScreenOrientation { Landscape, Portrait }

/// <summary>The app moving to the background or coming back to the foreground.</summary>
public enum AppState { Background, Foreground }

/// <summary>A banner's size in density-independent units (dp). A full-width size takes the
/// whole screen width, whatever <see cref="Width"/> says.</summary>
public readonly record struct AdSize(int Width, int Height, bool FullWidth = false)
{
    /// <summary>Passed as the width of an adaptive size: the whole screen width.</summary>
    public const int FullWidthMarker = -1;

    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>Canvas pixels per dp: the reference canvas (1080 high) is a 720 dp tall screen, so at
    /// the default 1280x720 window one dp is one pixel, a desktop's density.</summary>
    public const float CanvasPixelsPerDp = 1080f / 720f;

    /// <summary>The anchored adaptive size for the given orientation and width (dp, or the full-width marker).
    /// The height follows the width (15 % of it) between 50 and 90 dp, and never more than 15 % of the screen height.</summary>
    public static AdSize AnchoredAdaptive(ScreenOrientation orientation, int width, float screenWidthDp, float screenHeightDp)
    {
        float w = width == FullWidthMarker ? screenWidthDp : width;
        float shortSide = orientation == ScreenOrientation.Landscape ? MathF.Min(screenWidthDp, screenHeightDp) : MathF.Max(screenWidthDp, screenHeightDp);
        float h = Math.Clamp(w * 0.15f, 50f, 90f);
        h = MathF.Max(50f, MathF.Min(h, shortSide * 0.15f));
        return new AdSize((int)MathF.Round(w), (int)MathF.Round(h), width == FullWidthMarker);
    }

    public override string ToString() => FullWidth ? $"full width x {Height}" : $"{Width}x{Height}";
}

/// <summary>What the game asks an ad for: targeting keywords and nothing else.</summary>
public sealed class AdRequest
{
    private readonly List<string> _keywords = new();
    public IReadOnlyList<string> Keywords => _keywords;

    public AdRequest AddKeyword(string keyword)
    {
        if (!string.IsNullOrWhiteSpace(keyword)) _keywords.Add(keyword);
        return this;
    }
}

/// <summary>Why an ad could not be loaded or shown.</summary>
public enum AdErrorCode
{
    InternalError = 0,
    InvalidRequest = 1,
    NetworkError = 2,
    NoFill = 3,
    InvalidUnitId = 4,
    AlreadyShown = 5,
    NotReady = 6,
    ShowFailed = 7,
}

public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => $"{Message} (code {(int)Code})";
}

/// <summary>Money an impression earned: an integer amount in millionths of the currency unit.</summary>
public readonly record struct AdValue(long Amount, string CurrencyCode);

/// <summary>What the network tells about the answer that filled an ad.</summary>
public sealed record ResponseInfo(string ResponseId, string Source, int LatencyMs)
{
    public override string ToString() => $" [response {ResponseId}, source {Source}, {LatencyMs} ms]";
}

/// <summary>The reward a rewarded ad grants when watched to the end.</summary>
public readonly record struct RewardItem(string Type, int Amount);
