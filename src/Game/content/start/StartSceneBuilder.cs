/*
 * Assembles the start scene in one pass: scenery first, then the service objects, then the canvas
 * with logo, consent panel and loading group. The helpers only create interface objects and hand
 * them back. Build then joins them through the privacyPolicy component, which holds both the
 * consent panel and the loading group and receives the clicks of the two consent buttons.
 */
using System.Numerics;
using Orbvale;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Boot;
using Skyramp.Game.Content.Remote;
using Skyramp.Game.Content.UI;

namespace Skyramp.Game.Content.Start;

/// <summary>Scene 0: the consent screen over a floating stunt track, the loading bar, the
/// no-internet flag holder, the launch counter, the host scene reports and the cloud services
/// (start-up check, push messages, remote parameters, low-memory warning).</summary>
public static class StartSceneBuilder
{
    public const int Index = SceneTable.Start;
    public const string Name = SceneTable.StartName;

    public const string ConsentPanelName = "PrivacyPanel";
    public const string AcceptButtonName = "Accept";
    public const string ReadMoreButtonName = "ReadMore";
    public const string LoadingObjectName = "Loading";
    public const string LoadingBarName = "LoadingBar";

    public static void Build(EngineContext engine)
    {
        StartScenery.Build(engine);

        // Services that outlive the start screen.
        engine.CreateObject("mainmenu").AddComponent<mainmenu>();
        engine.CreateObject("PrefListner").AddComponent<UseOfPrefListner>();
        engine.CreateObject("LaunchCounter").AddComponent<UseOfRemoteConfig>();
        // A frame counter may already exist when this scene is built, and a second one must not be
        // added. The search includes inactive objects because a switched-off counter still counts
        // as present.
        if (engine.Objects.Find(Display.FrameCounterBuilder.ObjectName, includeInactive: true) is null) Display.FrameCounterBuilder.Build(engine);
        RemoteServicesBuilder.Build(engine);
        Skyramp.Game.Ads.AdsSceneObjects.Build(engine);

        var canvas = UiFactory.Canvas(engine, "StartCanvas");
        var root = canvas.Transform;
        Logo(root);

        // The panel is built before the policy component exists, so its buttons come back through
        // out parameters and are wired at the end of Build.
        var consent = ConsentPanel(root, out var accept, out var readMore);
        var loadingObject = LoadingGroup(root);
        LinkToast.Build(root, fromBottom: 420f); // above the loading card

        var policy = engine.CreateObject("PrivacyPolicy").AddComponent<privacyPolicy>();
        // The component works on these two references, so both are set before its handlers are
        // attached to the buttons.
        policy.pravacy_policy = consent;
        policy.loading = loadingObject;
        accept.Clicked += policy.privacy_accept;
        readMore.Clicked += policy.read_more;
    }

    /// <summary>
    /// Title and ribbon are children of one logo object placed from the top of the canvas, so
    /// moving that object moves the whole group.
    /// </summary>
    private static void Logo(Transform root)
    {
        var logo = new SceneObject(root.Owner.Engine, "Logo", root);
        UiFactory.Place(logo, UiFactory.Top, new Vector2(0, -200), new Vector2(1200, 300));
        UiFactory.Label(logo.Transform, "Title", "SKYRAMP", UiFactory.Center, new Vector2(0, 30), new Vector2(1200, 210), 200f);
        var ribbon = new SceneObject(root.Owner.Engine, "Ribbon", logo.Transform);
        UiFactory.Place(ribbon, UiFactory.Center, new Vector2(0, -105), new Vector2(560, 70));
        // The corner radius is half the ribbon's height of 70, which makes its ends full half
        // circles. Change the two together.
        ribbon.AddComponent(new Image { Color = UiPalette.Accent, GradientTop = UiPalette.AccentTop, CornerRadius = 35f, Shadow = true, RaycastTarget = false });
        UiFactory.Label(ribbon.Transform, "Subtitle", "STUNT  DRIVING", UiFactory.Center, Vector2.Zero, new Vector2(520, 56), 44f);
    }

    /// <summary>
    /// Returns the panel so that the policy component can hold it, and gives out both buttons for
    /// Build to wire. No click does anything until then.
    /// </summary>
    private static SceneObject ConsentPanel(Transform root, out Button accept, out Button readMore)
    {
        var panel = UiFactory.Panel(root, ConsentPanelName, UiFactory.Center, new Vector2(0, -170), new Vector2(1180, 500));
        var t = panel.Transform;
        UiFactory.Title(t, "Heading", "Before you drive", UiFactory.Top, new Vector2(0, -80), new Vector2(1000, 90), 66f);
        UiFactory.Label(t, "Message",
            "We use your data to show ads and keep the game free.\nRead our privacy policy to see what we collect and why.",
            UiFactory.Center, new Vector2(0, 40), new Vector2(1060, 130), 42f, color: UiPalette.TextMuted);
        // The two buttons sit 520 apart and are 440 wide, which leaves a gap of 80 between them. A
        // wider caption box needs larger offsets on both sides.
        readMore = UiFactory.Button(t, ReadMoreButtonName, "READ MORE", UiFactory.Bottom, new Vector2(-260, 110), new Vector2(440, 130), ButtonStyle.Secondary);
        accept = UiFactory.Button(t, AcceptButtonName, "ACCEPT", UiFactory.Bottom, new Vector2(260, 110), new Vector2(440, 130));
        return panel;
    }

    /// <summary>
    /// Builds the loading card inside a group that starts inactive, so the card stays hidden while
    /// consent is being asked. The returned group is what the policy component holds as its loading
    /// object.
    /// </summary>
    private static SceneObject LoadingGroup(Transform root)
    {
        var group = UiFactory.Group(root, LoadingObjectName, active: false);
        var t = group.Transform;
        // The link toast's offset of 420 in Build equals this card's offset of 190 plus its height
        // of 230. If the card moves or grows, that number has to follow.
        var card = UiFactory.Panel(t, "Card", UiFactory.Bottom, new Vector2(0, 190), new Vector2(1240, 230));
        UiFactory.Label(card.Transform, "Caption", "LOADING", UiFactory.Top, new Vector2(0, -62), new Vector2(800, 70), 50f);
        var fill = UiFactory.ProgressBar(card.Transform, LoadingBarName, UiFactory.Bottom, new Vector2(0, 70), new Vector2(1080, 56));
        // the menu arrives when the consent screen's wait is over: the bar fills over that wait
        fill.Owner.AddComponent(new loading { Seconds = privacyPolicy.MenuDelay });
        return group;
    }
}
