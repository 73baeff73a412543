/*
 * Asks the player for consent and reports one yes or no through a callback. The constructor builds
 * a window with two pages, of which one is active at a time, and registers the form as a
 * full-screen ad so that keys are blocked. Agreeing on the first page, or confirming on the
 * second, leads to Answer, which removes the form, releases the input and then calls back. There
 * is no other way out, so the callback stays pending until the player chooses.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Services.Ads;

/// <summary>The consent form: agree to personalised ads, or manage the choices one by one. It
/// covers the screen and takes every tap until answered.</summary>
internal sealed class ConsentFormScreen
{
    public const string AgreeName = "ConsentAgree";
    public const string ManageName = "ConsentManage";
    public const string ConfirmName = "ConsentConfirm";
    public const string PersonalisedToggleName = "ConsentPersonalised";

    private static readonly Color Blue = Color.FromHex("#1A73E8");

    private readonly AdRuntime _rt;
    /// <summary>
    /// Receives true only for agreement to personalised ads.
    /// </summary>
    private readonly Action<bool> _onAnswer;
    private readonly SceneObject _root;
    /// <summary>
    /// Lets just the first answer through. A second one would lower AdRuntime's full-screen count
    /// again and could unblock keys beneath another ad.
    /// </summary>
    private bool _answered;

    private ConsentFormScreen(AdRuntime rt, Action<bool> onAnswer)
    {
        _rt = rt;
        _onAnswer = onAnswer;
        _root = AdUi.Blocker(rt.FullScreenLayer, "ConsentForm", Color.FromHex("#000000B8"));
        var t = _root.Transform;
        var card = AdUi.Box(t, "Window", new(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720), AdUi.Paper, 36f, blocks: true);
        card.GetComponent<Image>()!.Shadow = true;
        var main = AdUi.Layer(card.Transform, "Main");
        // Created before BuildMain, whose manage button captures it, and hidden until that button
        // is tapped.
        var manage = AdUi.Layer(card.Transform, "Manage", active: false);
        BuildMain(main.Transform, manage);
        BuildManage(manage.Transform);
        // Must come after FullScreenLayer has been read above: that getter may create the overlay,
        // which resets the count to 0 and would wipe out this increment.
        rt.FullScreenOpened();
    }

    /// <summary>
    /// The result arrives only through onAnswer; the form is already on screen when this returns.
    /// </summary>
    public static ConsentFormScreen Open(AdRuntime rt, Action<bool> onAnswer) => new(rt, onAnswer);

    private void BuildMain(Transform t, SceneObject manage)
    {
        var shield = AdUi.Box(t, "Icon", new(0.5f, 1f), new Vector2(0, -100), new Vector2(110, 110), Blue, 55f);
        AdUi.Label(shield.Transform, "Glyph", "i", new(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), 80f, Color.White);
        AdUi.Label(t, "Title", "Skyramp asks for your consent", new(0.5f, 1f), new Vector2(0, -210), new Vector2(1180, 80), 58f, AdUi.Ink);
        AdUi.Label(t, "Message",
            "We and our partners use data from this device to show ads that suit you,\n" +
            "to measure how ads perform and to keep the game free.\n" +
            "You can change your choices at any time in the game's settings.",
            new(0.5f, 0.5f), new Vector2(0, 0), new Vector2(1180, 200), 38f, AdUi.Muted, bold: false);
        var manageButton = AdUi.Button(t, ManageName, "MANAGE OPTIONS", new(0.5f, 0f), new Vector2(-290, 110), new Vector2(520, 110), Color.FromHex("#E4E7EC"), Blue, 40f);
        var agree = AdUi.Button(t, AgreeName, "AGREE", new(0.5f, 0f), new Vector2(290, 110), new Vector2(520, 110), Blue, Color.White, 44f);
        agree.Clicked += () => Answer(true);
        // Here t belongs to the main page, so its owner is the page to hide. The switch goes one
        // way: the second page is left only by confirming.
        manageButton.Clicked += () =>
        {
            t.Owner.SetActive(false);
            manage.SetActive(true);
        };
    }

    private void BuildManage(Transform t)
    {
        AdUi.Label(t, "Title", "Manage your choices", new(0.5f, 1f), new Vector2(0, -100), new Vector2(1180, 80), 58f, AdUi.Ink);
        // Starts off, so confirming without touching anything answers false.
        var personalised = Choice(t, PersonalisedToggleName, "Personalised ads", "Ads chosen from how you play", new Vector2(0, 120), false);
        Choice(t, "ConsentMeasurement", "Ad measurement", "Counting views and taps, nothing more", new Vector2(0, -60), true);
        var confirm = AdUi.Button(t, ConfirmName, "CONFIRM CHOICES", new(0.5f, 0f), new Vector2(0, 110), new Vector2(620, 110), Blue, Color.White, 42f);
        // Reads the toggle at the moment of the tap, not while the page is being built.
        confirm.Clicked += () => Answer(personalised.IsOn);
    }

    /// <summary>
    /// Gives the plain name to the tappable track and a Row suffix to the background, so looking up
    /// PersonalisedToggleName finds the object that holds the Toggle. The row itself does not
    /// block, so tapping its text changes nothing.
    /// </summary>
    private static Toggle Choice(Transform parent, string name, string title, string detail, Vector2 at, bool on)
    {
        var row = AdUi.Box(parent, name + "Row", new(0.5f, 0.5f), at, new Vector2(1120, 150), Color.FromHex("#ECEEF2"), 24f);
        AdUi.Label(row.Transform, "Title", title, new(0f, 0.5f), new Vector2(40 + 330, 26), new Vector2(660, 60), 44f, AdUi.Ink, TextAlign.Left);
        AdUi.Label(row.Transform, "Detail", detail, new(0f, 0.5f), new Vector2(40 + 330, -30), new Vector2(660, 44), 32f, AdUi.Muted, TextAlign.Left, bold: false);
        var track = AdUi.Box(row.Transform, name, new(1f, 0.5f), new Vector2(-120, 0), new Vector2(150, 76), Color.FromHex("#B8BEC8"), 38f, blocks: true);
        AdUi.Box(track.Transform, "KnobOff", new(0f, 0.5f), new Vector2(38, 0), new Vector2(60, 60), Color.White, 30f);
        // Covers the track exactly and is added after KnobOff, so it hides that knob while on. The
        // knob's centre thereby appears to move from 38 to 112 across the track's 150.
        var onFill = AdUi.Box(track.Transform, "On", new(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 76), Blue, 38f);
        AdUi.Box(onFill.Transform, "Knob", new(1f, 0.5f), new Vector2(-38, 0), new Vector2(60, 60), Color.White, 30f);
        var toggle = track.AddComponent<Toggle>();
        toggle.Checkmark = onFill;
        // Sets the starting state without raising a change event.
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    /// <summary>
    /// Cleans up before calling back, so the callback finds the form gone and its full-screen count
    /// released, and may open another full-screen ad at once. An exception in the callback cannot
    /// leave the form on screen.
    /// </summary>
    private void Answer(bool personalised)
    {
        if (_answered) return;
        _answered = true;
        _root.Destroy();
        _rt.FullScreenClosed();
        _onAnswer(personalised);
    }
}
