/*
 * Open builds the whole view in the constructor, registers it with the runtime and attaches a
 * FullScreenAdTicker, which calls Tick on each frame update. Tick advances the elapsed time and
 * Refresh turns it into the progress bar, the countdown label and the visibility of the close
 * button. The ad does not close by itself: a button or the owner calls Close, which removes the
 * view and reports to onClosed exactly once. The give-up dialog's active state doubles as the
 * pause flag for time and clicks.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Services.Ads;

/// <summary>What kind of full-screen ad a screen plays.</summary>
internal enum FullScreenKind
{
    /// <summary>A still ad whose close button appears after a short countdown.</summary>
    Interstitial,
    /// <summary>A video that earns its reward when played to the end; closing early asks first.</summary>
    RewardedVideo,
    /// <summary>An ad with a continue button, shown as the app opens or comes back.</summary>
    AppOpen,
    /// <summary>A video that may be skipped after a short countdown.</summary>
    SkippableVideo,
}

/// <summary>A full-screen ad drawn over everything: a dark layer that takes every tap, the
/// creative (tapping it opens the game's page), and the controls of its kind. Time runs in
/// unscaled seconds, so the game behind may keep going at any speed.</summary>
internal sealed class FullScreenAdScreen
{
    public const string CloseName = "AdClose";
    public const string ClickName = "AdClick";
    public const string GiveUpName = "RewardGiveUp";
    public const string KeepWatchingName = "RewardKeepWatching";
    public const string ContinueName = "AppOpenContinue";

    private readonly AdRuntime _rt;
    private readonly FullScreenKind _kind;
    /// <summary>
    /// Seconds until a video counts as played to the end; an interstitial does not use it for its
    /// countdown.
    /// </summary>
    private readonly double _length;
    /// <summary>
    /// Seconds before the close or skip button appears. Open passes 0 for a rewarded video, whose
    /// button is there from the start because the dialog guards it.
    /// </summary>
    private readonly double _closeAfter;
    private readonly Action _onClick;
    private readonly Action _onEarned;
    private readonly Action<bool> _onClosed;
    private readonly SceneObject _root;
    private readonly string[] _secondsText;
    private SceneObject? _close, _dialog;
    private Text? _countdown;
    private Image? _progress;
    private double _elapsed;
    /// <summary>
    /// The second now on the label; -1 matches no real value, so the first Refresh writes the text.
    /// </summary>
    private int _shownSecond = -1;
    /// <summary>
    /// _earned means played to the end, for both video kinds. _closed is final: once set, ticks,
    /// taps and further closes do nothing.
    /// </summary>
    private bool _earned, _closed;

    private FullScreenAdScreen(AdRuntime rt, FullScreenKind kind, HouseAd ad, string brand, double length, double closeAfter,
        Action onClick, Action onEarned, Action<bool> onClosed)
    {
        _rt = rt;
        _kind = kind;
        _length = length;
        _closeAfter = closeAfter;
        _onClick = onClick;
        _onEarned = onEarned;
        _onClosed = onClosed;
        // One spare second is added above the longest countdown, and the array has one more slot
        // for zero. Example: a length of 15 and a close delay of 5 give 16 here and 17 labels, for
        // 0 to 16.
        int seconds = (int)Math.Ceiling(Math.Max(length, closeAfter)) + 1;
        _secondsText = new string[seconds + 1];
        for (int i = 0; i < _secondsText.Length; i++) _secondsText[i] = CountdownLabel(i);
        // Build needs _kind and the callbacks already set, and it fills in _close, _countdown,
        // _progress and _dialog, which Refresh reads. Keep it after the assignments and before
        // Refresh.
        _root = Build(ad, brand);
        _root.AddComponent<FullScreenAdTicker>().Screen = this;
        // Paired with FullScreenClosed in Close. The networks read the runtime's FullScreenShowing
        // before opening a screen, so each opening needs its closing.
        rt.FullScreenOpened();
        Refresh();
    }

    public static FullScreenAdScreen Open(AdRuntime rt, FullScreenKind kind, HouseAd ad, string brand, NetworkBehaviour b,
        Action onClick, Action onEarned, Action<bool> onClosed) =>
        new(rt, kind, ad, brand, b.VideoSeconds, kind == FullScreenKind.RewardedVideo ? 0 : b.CloseAfterSeconds, onClick, onEarned, onClosed);

    public SceneObject Root => _root;
    public bool IsOpen => !_closed;
    public bool Earned => _earned;
    public double Elapsed => _elapsed;

    private bool IsVideo => _kind is FullScreenKind.RewardedVideo or FullScreenKind.SkippableVideo;

    private SceneObject Build(HouseAd ad, string brand)
    {
        var engine = _rt.Engine;
        var root = AdUi.Blocker(_rt.FullScreenLayer, "FullScreenAd", AdUi.Dim);
        var t = root.Transform;

        // The creative, centred: poster, icon, name and call to action; a tap anywhere on it is a click.
        var card = AdUi.Box(t, "Creative", new(0.5f, 0.5f), new Vector2(0, 30), new Vector2(1240, 820), AdUi.Paper, 36f, blocks: true);
        card.GetComponent<Image>()!.Shadow = true;
        var art = AdUi.Layer(card.Transform, "Art");
        art.GetComponent<RectTransform>()!.Place(new(0.5f, 1f), new Vector2(0, -290), new Vector2(1180, 540));
        AdUi.Poster(art.Transform, ad, new Vector2(1180, 540));
        if (IsVideo) PlayMark(art.Transform);
        // Offsets written as sums are a margin plus half the element's size: 30 + 90 for the 180
        // wide icon, 250 + 300 for the 600 wide texts. Change the size and the second number has
        // to follow.
        AdUi.AppIcon(card.Transform, ad, new(0f, 0f), new Vector2(30 + 90, 130), 180f);
        AdUi.Label(card.Transform, "Title", ad.Title, new(0f, 0f), new Vector2(250 + 300, 168), new Vector2(600, 80), 62f, AdUi.Ink, TextAlign.Left);
        AdUi.Label(card.Transform, "Tagline", ad.Tagline, new(0f, 0f), new Vector2(250 + 300, 100), new Vector2(600, 56), 38f, AdUi.Muted, TextAlign.Left, bold: false);
        var cta = AdUi.Box(card.Transform, "Install", new(1f, 0f), new Vector2(-30 - 170, 130), new Vector2(340, 110), ad.Bottom, 55f, ad.Top);
        AdUi.Label(cta.Transform, "Label", "PLAY FREE", new(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 80), 44f, Color.White, shadow: true);
        // An invisible layer stretched over the whole card catches the tap, so poster, texts and
        // "PLAY FREE" share one handler. It ignores taps once the ad is closed or while the
        // give-up dialog is up.
        var click = new SceneObject(engine, ClickName, card.Transform);
        click.AddComponent<RectTransform>().Stretch();
        click.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
        click.AddComponent<Button>().Clicked += () => { if (!_closed && _dialog is not { ActiveSelf: true }) _onClick(); };

        AdUi.AdBadge(t, new(0f, 1f), new Vector2(40, -36), 1.2f);
        AdUi.Label(t, "Brand", brand, new(0f, 1f), new Vector2(120 + 260, -58), new Vector2(520, 50), 32f, AdUi.UiShade(Color.White, 0.8f), TextAlign.Left, bold: false);

        // The app-open kind returns early, so the countdown, close button, progress bar and dialog
        // stay null. Refresh leaves at once for this kind, and CONTINUE is the player's way out.
        if (_kind == FullScreenKind.AppOpen)
        {
            AdUi.Label(t, "Heading", "Welcome back", new(0.5f, 1f), new Vector2(0, -60), new Vector2(900, 70), 54f, Color.White, shadow: true);
            var go = AdUi.Button(t, ContinueName, "CONTINUE TO APP  >", new(0.5f, 0f), new Vector2(0, 70), new Vector2(620, 104), Color.White, AdUi.Ink, 42f);
            go.Clicked += () => Close();
            return root;
        }

        // Countdown at the top right; the close button takes its place when allowed.
        var pill = AdUi.Box(t, "Countdown", new(1f, 1f), new Vector2(IsVideo ? -440 : -150, -60), new Vector2(IsVideo ? 300 : 220, 76), Color.FromHex("#FFFFFF26"), 38f);
        _countdown = AdUi.Label(pill.Transform, "Text", "", new(0.5f, 0.5f), Vector2.Zero, new Vector2(IsVideo ? 290 : 210, 60), 36f, Color.White);
        var close = AdUi.Button(t, CloseName, _kind == FullScreenKind.SkippableVideo ? "SKIP  >" : "CLOSE  X", new(1f, 1f), new Vector2(-150, -60),
            new Vector2(220, 76), Color.White, AdUi.Ink, 34f);
        close.Clicked += OnCloseTapped;
        _close = close.Owner;
        // The other kinds start with the button hidden, and Refresh turns it on when _closeAfter
        // is reached.
        _close.SetActive(_kind == FullScreenKind.RewardedVideo);

        if (IsVideo)
        {
            var track = AdUi.Box(t, "Progress", new(0.5f, 0f), new Vector2(0, 40), new Vector2(1240, 16), Color.FromHex("#FFFFFF30"), 8f);
            var fill = AdUi.Box(track.Transform, "Fill", new(0.5f, 0.5f), Vector2.Zero, new Vector2(1240, 16), AdUi.Badge, 8f);
            fill.GetComponent<RectTransform>()!.Stretch();
            _progress = fill.GetComponent<Image>()!;
            _progress.FillMethod = FillMethod.Horizontal;
            _progress.FillAmount = 0f;
        }
        if (_kind == FullScreenKind.RewardedVideo) _dialog = GiveUpDialog(t);
        return root;
    }

    private static void PlayMark(Transform parent)
    {
        var ring = AdUi.Box(parent, "Play", new(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150), Color.FromHex("#00000066"), 75f);
        AdUi.Label(ring.Transform, "Glyph", ">", new(0.5f, 0.5f), new Vector2(6, 0), new Vector2(120, 120), 96f, Color.White);
    }

    private SceneObject GiveUpDialog(Transform t)
    {
        var dim = AdUi.Blocker(t, "GiveUpDialog", Color.FromHex("#000000A0"));
        var panel = AdUi.Box(dim.Transform, "Window", new(0.5f, 0.5f), Vector2.Zero, new Vector2(980, 460), AdUi.Paper, 36f, blocks: true);
        panel.GetComponent<Image>()!.Shadow = true;
        AdUi.Label(panel.Transform, "Title", "Close the video?", new(0.5f, 1f), new Vector2(0, -80), new Vector2(900, 80), 60f, AdUi.Ink);
        AdUi.Label(panel.Transform, "Message", "Watch to the end to get your reward.\nClosing now means you lose it.",
            new(0.5f, 0.5f), new Vector2(0, 20), new Vector2(900, 130), 38f, AdUi.Muted, bold: false);
        var giveUp = AdUi.Button(panel.Transform, GiveUpName, "CLOSE VIDEO", new(0.5f, 0f), new Vector2(-230, 90), new Vector2(400, 100), Color.FromHex("#E4E7EC"), AdUi.Ink, 38f);
        var keep = AdUi.Button(panel.Transform, KeepWatchingName, "KEEP WATCHING", new(0.5f, 0f), new Vector2(230, 90), new Vector2(400, 100), Color.FromHex("#1A73E8"), Color.White, 38f);
        giveUp.Clicked += () => Close();
        // Hiding the dialog is all it takes to resume: Tick tests its active state and carries on
        // from the same elapsed time.
        keep.Clicked += () => _dialog?.SetActive(false);
        // Built once and hidden, then shown on demand by OnCloseTapped.
        dim.SetActive(false);
        return dim;
    }

    private void OnCloseTapped()
    {
        if (_closed) return;
        // Once the reward is earned there is nothing to lose, so the tap closes directly, as it
        // does for the other kinds.
        if (_kind == FullScreenKind.RewardedVideo && !_earned)
        {
            _dialog?.SetActive(true); // the video waits while the player decides
            return;
        }
        Close();
    }

    /// <summary>Advances the countdown by <paramref name="dt"/> unscaled seconds.</summary>
    internal void Tick(float dt)
    {
        // Time spent in the dialog is not added, so waiting there brings the reward no nearer.
        if (_closed || _dialog is { ActiveSelf: true }) return;
        _elapsed += dt;
        // The !_earned test makes the reward fire a single time, though the screen stays open and
        // keeps ticking past the end. It fires here, not at closing, so _onEarned runs before
        // _onClosed.
        if (_kind == FullScreenKind.RewardedVideo && !_earned && _elapsed >= _length)
        {
            _earned = true;
            _onEarned();
        }
        Refresh();
    }

    private void Refresh()
    {
        if (_kind == FullScreenKind.AppOpen) return;
        if (_progress is not null) _progress.FillAmount = (float)Math.Min(1, _elapsed / _length);
        // A video counts down to its end, an interstitial to the moment it may be closed. With a
        // length of 15 and a close delay of 5, SKIP appears at 5 seconds while the label still
        // reads 10.
        double remaining = IsVideo ? _length - _elapsed : _closeAfter - _elapsed;
        // Rounded up, so zero shows when the time is really over: 14.2 of 15 seconds played leaves
        // 0.8, shown as 1.
        int second = (int)Math.Ceiling(Math.Max(0, remaining));
        bool closable = _kind == FullScreenKind.RewardedVideo || _elapsed >= _closeAfter;
        if (_close is not null && _close.ActiveSelf != closable) _close.SetActive(closable);
        if (_kind == FullScreenKind.SkippableVideo && _elapsed >= _length && !_closed)
        {
            // Sets the flag without calling _onEarned; a skippable video's result travels through
            // Close, which passes the flag to _onClosed.
            _earned = true; // played to the end
        }
        // The label changes at most when the whole second does. The button, progress and earned
        // steps stand above this return because they must run on every tick.
        if (second == _shownSecond || _countdown is null) return;
        _shownSecond = second;
        // The label's parent is the pill, so background and text hide together. A rewarded video
        // keeps it at zero to show "Reward earned"; a skippable video drops it at zero, and an
        // interstitial drops it when the button takes its place.
        _countdown.Owner.Transform.Parent!.Owner.SetActive(_kind == FullScreenKind.RewardedVideo || (IsVideo ? second > 0 : !closable));
        _countdown.Content = CountdownText(second);
    }

    // Every label is made when the ad opens, so the countdown allocates nothing while it runs.
    private string CountdownText(int second) => second < _secondsText.Length ? _secondsText[second] : CountdownLabel(second);

    /// <summary>
    /// The arm for second zero must stay ahead of the general rewarded arm, which would otherwise
    /// match it and give "Reward in 0 s".
    /// </summary>
    private string CountdownLabel(int second) => _kind switch
    {
        FullScreenKind.RewardedVideo when second == 0 => "Reward earned",
        FullScreenKind.RewardedVideo => $"Reward in {second} s",
        FullScreenKind.SkippableVideo => $"Video  {second} s",
        _ => $"{second} s",
    };

    /// <summary>Takes the ad off the screen; <c>onClosed</c> learns whether it was played to the end.</summary>
    public void Close()
    {
        // Several routes lead here, such as the close button, the dialog and the owner's Destroy,
        // and a handler may call Close again. Setting the flag before anything else keeps onClosed
        // to one call.
        if (_closed) return;
        _closed = true;
        _root.Destroy();
        // The runtime is told before the owner, so when _onClosed runs the screen has already been
        // reported as gone.
        _rt.FullScreenClosed();
        _onClosed(_earned);
    }
}

/// <summary>Drives a full-screen ad's countdown from the frame's unscaled time.</summary>
internal sealed class FullScreenAdTicker : Component
{
    internal FullScreenAdScreen? Screen { get; set; }
    /// <summary>
    /// Screen is assigned just after the component is added, so it is null until then and the tick
    /// is skipped.
    /// </summary>
    protected override void Update() => Screen?.Tick(Time.UnscaledDeltaTime);
}
