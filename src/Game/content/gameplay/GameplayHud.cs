/*
 * Builds the touch controls and read-outs shown while driving, all under one "UiButtons" group on
 * a canvas of sort order 5. Build places each control, then hands the held buttons to
 * GameplayDriveControls and the two steering layouts to ControlTypeSwitch. Clicks are not
 * connected here: GameplaySceneBuilder takes the buttons from the returned Result and subscribes
 * the controller, camera and respawn handlers. It calls Build before it makes the cars, because
 * they need the nitro object from that Result.
 */
using System.Globalization;
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Gameplay;
using static Skyramp.Game.Content.UI.UiFactory;

namespace Skyramp.Game.Content.Gameplay;

/// <summary>The in-game controls (the controller's <c>UiButtons</c>): pause, camera and respawn at
/// the top, the speedometer at the bottom centre, the steering (left and right buttons, or the wheel)
/// bottom left, gas, brake and the nitro (hidden until a pickup) bottom right.</summary>
public static class GameplayHud
{
    public const string UiButtonsName = "UiButtons";
    /// <summary>
    /// PauseName is more than a label: the pause button's click goes to the controller's dispatch,
    /// which tells buttons apart by object name, so renaming it here alone would break pausing.
    /// </summary>
    public const string PauseName = "Pause", CameraChangeName = "CameraChange", RespawnName = "Respawn", NitroName = "Nitro";
    public const string SteerLeftName = "SteerLeft", SteerRightName = "SteerRight", GasName = "Gas", BrakeName = "Brake";
    public const string SteeringWheelName = "SteeringWheel", SteerButtonsName = "SteerButtons", WheelGroupName = "WheelGroup";

    /// <summary>
    /// Nitro and NitroHold refer to the same object: the cars and the key handler receive the
    /// object, while the controller listens to the hold component's press and release.
    /// </summary>
    public sealed record Result(
        SceneObject Canvas, SceneObject UiButtons, Button Pause, Button CameraChange, Button Respawn, SceneObject Nitro, HoldButton NitroHold,
        SpeedMeter SpeedMeter, SceneObject SteerButtons, SceneObject WheelGroup, SteeringWheel Wheel,
        GameplayDriveControls DriveControls, ControlTypeSwitch ControlSwitch);

    /// <summary>
    /// The level is zero-based and is used only for the badge, so the caller must have brought it
    /// into range already; level 0 reads "LEVEL 1".
    /// </summary>
    public static Result Build(EngineContext engine, int level)
    {
        var canvas = Canvas(engine, "GameplayCanvas", sortOrder: 5);
        var ui = Group(canvas.Transform, UiButtonsName);
        var t = ui.Transform;

        // Offsets run from the named anchor with y up, so controls at the top need a negative y.
        // Camera and respawn share the right corner: their x values are 170 apart and each is 140
        // wide, which leaves a gap of 30.
        var pause = IconButton(t, PauseName, GameplayIcons.PauseIcon, TopLeft, new Vector2(110, -110), 140f);
        var camera = IconButton(t, CameraChangeName, GameplayIcons.CameraIcon, TopRight, new Vector2(-110, -110), 140f);
        var respawn = IconButton(t, RespawnName, GameplayIcons.RespawnIcon, TopRight, new Vector2(-280, -110), 140f);

        var badge = Panel(t, "LevelBadge", Top, new Vector2(0, -90), new Vector2(360, 100), 50f);
        // The badge is only for reading, so it must not catch taps.
        badge.GetComponent<Image>()!.RaycastTarget = false;
        Label(badge.Transform, "Label", "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture), Center, Vector2.Zero,
            new Vector2(320, 80), 52f);

        var meter = BuildSpeedMeter(t);

        // steering: buttons or the wheel, chosen by the stored control type when the level starts
        var steerButtons = Group(t, SteerButtonsName, active: false);
        var left = HoldControl(steerButtons.Transform, SteerLeftName, BottomLeft, new Vector2(170, 170), new Vector2(240, 240), ButtonStyle.Secondary,
            UiTextures.ChevronLeft, "");
        var right = HoldControl(steerButtons.Transform, SteerRightName, BottomLeft, new Vector2(450, 170), new Vector2(240, 240), ButtonStyle.Secondary,
            UiTextures.ChevronRight, "");
        var wheelGroup = Group(t, WheelGroupName, active: false);
        // a dark disc under the wheel keeps it readable over the track; only the wheel turns
        var disc = new SceneObject(engine, "WheelBacking", wheelGroup.Transform);
        Place(disc, BottomLeft, new Vector2(300, 300), new Vector2(430, 430));
        // A corner radius of half the 430 side turns the square into a circle. With raycasts off,
        // the disc takes no touches meant for the wheel.
        disc.AddComponent(new Image { Color = UiPalette.Panel, GradientTop = UiPalette.PanelTop, CornerRadius = 215f, Shadow = true, RaycastTarget = false });
        var wheelObject = new SceneObject(engine, SteeringWheelName, wheelGroup.Transform);
        // The wheel is slightly larger than its disc, but its painted rim ends at 0.48 of the
        // picture's width: 0.48 * 440 = 211, inside the disc's radius of 215.
        Place(wheelObject, BottomLeft, new Vector2(300, 300), new Vector2(440, 440));
        // The tint is white so that the orange straight-ahead mark painted into the texture keeps
        // its colour; another tint would change it too.
        var wheelImage = wheelObject.AddComponent(new Image { Texture = GameplayIcons.SteeringWheel, Color = Color.White.WithAlpha(0.92f), Shadow = false });
        var wheel = wheelObject.AddComponent(new SteeringWheel { UI_Element = wheelImage });

        var brake = HoldControl(t, BrakeName, BottomRight, new Vector2(-440, 150), new Vector2(230, 200), ButtonStyle.Secondary, null, "BRAKE");
        var gas = HoldControl(t, GasName, BottomRight, new Vector2(-170, 180), new Vector2(250, 260), ButtonStyle.Primary, null, "GAS");

        var nitro = Button(t, NitroName, "", BottomRight, new Vector2(-170, 470), new Vector2(200, 200), ButtonStyle.Danger);
        // Half of the 200 side, which makes the button round; change both together.
        nitro.Owner.GetComponent<Image>()!.CornerRadius = 100f;
        Icon(nitro.Transform, "Icon", GameplayIcons.FlameIcon, Center, new Vector2(0, 12), new Vector2(120, 120), UiPalette.Gold);
        Label(nitro.Transform, "Caption", "NITRO", Bottom, new Vector2(0, 34), new Vector2(160, 40), 30f).RaycastTarget = false;
        // The nitro works for as long as it is held, so the scene builder listens to this
        // component's Pressed and Released and not to the button's click.
        var nitroHold = nitro.Owner.AddComponent(new HoldButton());
        nitro.Owner.SetActive(false);

        // Both components sit on the shared parent, not inside a steering group, because those
        // groups start inactive.
        var drive = ui.AddComponent(new GameplayDriveControls { SteerLeft = left, SteerRight = right, Gas = gas, Brake = brake });
        var switcher = ui.AddComponent(new ControlTypeSwitch { SteerButtons = steerButtons, Wheel = wheelGroup });
        return new Result(canvas, ui, pause, camera, respawn, nitro.Owner, nitroHold, meter, steerButtons, wheelGroup, wheel, drive, switcher);
    }

    /// <summary>A button that acts while held; with an icon, a label, or both.</summary>
    private static HoldButton HoldControl(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ButtonStyle style,
        Texture? icon, string label)
    {
        // An empty label gets font size 0, and the steering buttons rely on their icon instead.
        var b = Button(parent, name, label, anchor, position, size, style, label.Length > 0 ? 46f : 0f);
        // The icon scales with the button: 240 by 240 gives an icon of 132 by 132.
        if (icon is not null) Icon(b.Transform, "Icon", icon, Center, Vector2.Zero, size * 0.55f);
        return b.Owner.AddComponent(new HoldButton());
    }

    /// <summary>
    /// Children are created from back to front: dial, needle, hub, then the texts. Keep that order,
    /// or the hub would no longer cover the needle's foot.
    /// </summary>
    private static SpeedMeter BuildSpeedMeter(Transform parent)
    {
        var engine = parent.Owner.Engine;
        var o = new SceneObject(engine, "SpeedMeter", parent);
        Place(o, Bottom, new Vector2(0, 140), new Vector2(270, 270));
        o.AddComponent(new Image { Color = UiPalette.Panel, GradientTop = UiPalette.PanelTop, CornerRadius = 135f, Shadow = true, RaycastTarget = false });
        var dial = new SceneObject(engine, "Dial", o.Transform);
        Place(dial, Center, Vector2.Zero, new Vector2(262, 262));
        dial.AddComponent(new Image { Texture = GameplayIcons.SpeedDial, RaycastTarget = false });

        // the needle turns about its foot at the dial's centre; its base turns zero to the left end of the scale
        var zero = new SceneObject(engine, "NeedleZero", o.Transform);
        Place(zero, Center, Vector2.Zero, new Vector2(1, 1));
        // The dial spans 160 degrees for 0 to 200, so one unit is 0.8 degrees. This parent holds
        // the fixed 80 degree turn to the left; a needle rotation of 0 then points at zero, and
        // -80 points straight up at 100.
        zero.Transform.LocalEulerAngles = new Vector3(0, 0, GameplayIcons.DialZeroAngle);
        var needle = new SceneObject(engine, "Needle", zero.Transform);
        // The pivot lies 0.08 * 106 = 8.5 above the needle's lower end, leaving about 97.5 to the
        // tip. The long ticks begin at 0.36 * 262 = 94, so the tip just reaches them.
        Place(needle, Center, Vector2.Zero, new Vector2(10, 106), pivot: new Vector2(0.5f, 0.08f));
        needle.AddComponent(new Image { Color = UiPalette.Accent, GradientTop = UiPalette.AccentTop, CornerRadius = 6f, RaycastTarget = false });
        var hub = new SceneObject(engine, "Hub", o.Transform);
        Place(hub, Center, Vector2.Zero, new Vector2(34, 34));
        hub.AddComponent(new Image { Color = Color.FromHex("#E9EDF5"), CornerRadius = 17f, RaycastTarget = false });

        var number = Label(o.Transform, "Speed", "0", Center, new Vector2(0, -56), new Vector2(180, 70), 54f);
        Label(o.Transform, "Unit", "KM/H", Center, new Vector2(0, -100), new Vector2(120, 30), 22f, color: UiPalette.TextMuted);
        // The meter gets the inner needle, not "NeedleZero"; turning the outer object would lose
        // the zero offset.
        return o.AddComponent(new SpeedMeter { busSpeedText = number, needle = needle.Transform });
    }
}
