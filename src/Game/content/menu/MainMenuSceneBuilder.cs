/*
 * Assembles the main menu scene in dependency order. The showroom comes first because the
 * MenuManager is created with its cars, garage camera and sun. Each screen builder then adds its
 * panel to one shared canvas and connects it to that manager. What the builders return is passed
 * on: the coin labels to the menu, the sound toggles to the audio objects.
 */
using Skyramp.Engine;
using Skyramp.Game.Content.UI;
using Skyramp.Game.Menu;
using Skyramp.Game.PlatformLayer;

namespace Skyramp.Game.Content.Menu;

/// <summary>Builds scene 1, the main menu: the showroom with the garage cars and cameras, the menu
/// controller and every panel, the sound settings and the menu's music.</summary>
public static class MainMenuSceneBuilder
{
    public const int Index = SceneTable.MainMenu;
    public const string Name = "MainMenu";

    public static void Build(EngineContext engine)
    {
        var showroom = MenuShowroom.Build(engine);
        var controller = engine.CreateObject("MenuManager");
        var menu = controller.AddComponent(new MenuManager
        {
            players = showroom.Cars,
            CameraCarSelection = showroom.GarageCamera,
            DirectionalLight = showroom.Sun,
            Links = LinksFromConfiguration(engine),
        });

        var canvas = UiFactory.Canvas(engine, "MenuCanvas");
        var menuCoins = MainMenuScreen.Build(canvas, menu);
        var garageCoins = GarageScreen.Build(canvas, menu, showroom.Orbit, showroom.Turntable.Transform);
        // The labels exist only once both screens are built, so this list is filled here and not
        // in the MenuManager initializer.
        menu.coins = [menuCoins, garageCoins];
        LevelBoardScreen.Build(canvas, menu);
        var (music, sounds) = SettingsScreen.Build(canvas, menu);
        MenuDialogs.Build(canvas, menu);
        LoadingScreen.Build(canvas, menu);
        LinkToast.Build(canvas.Transform);
        BuildAudio(engine, music, sounds);
        // The back key reads the menu's panel properties on each Escape press to decide which
        // screen to leave.
        controller.AddComponent(new MenuBackKey { Menu = menu });
        Skyramp.Game.Ads.ScreenPlacements.ForMenu(menu);
    }

    private static MenuLinks LinksFromConfiguration(EngineContext engine)
    {
        var config = GameServices.Configuration(engine);
        return new MenuLinks(config.StoreUrl, config.DeveloperPageUrl, config.PrivacyPolicyUrl);
    }

    /// <summary>
    /// The music and the siren loop from the moment they are enabled, the siren at a far lower
    /// volume. The click source neither loops nor starts by itself and shares its object with
    /// ClickSound.
    /// </summary>
    private static void BuildAudio(EngineContext engine, Engine.UI.Toggle music, Engine.UI.Toggle sounds)
    {
        var bg = engine.CreateObject("BGMusic");
        bg.AddComponent(new AudioSource { Clip = MenuSounds.Music, Loop = true, Volume = 0.55f, PlayOnEnable = true });
        var sirenObject = engine.CreateObject("Siren");
        var siren = sirenObject.AddComponent(new AudioSource { Clip = MenuSounds.Siren, Loop = true, Volume = 0.06f, PlayOnEnable = true });
        var click = engine.CreateObject("UiClick");
        click.AddComponent(new AudioSource { Clip = MenuSounds.Click, Volume = 0.7f });
        click.AddComponent<ClickSound>();

        var soundObject = engine.CreateObject("SoundScript");
        var script = soundObject.AddComponent(new SoundScript { musicToggle = music, soundsToggle = sounds, BGMusic = bg, Siren = siren });
        // The handlers drop the event's argument, as the setters take none. They are attached
        // after the script has been given its toggles and sources.
        music.ValueChanged += _ => script.MusicSetter();
        sounds.ValueChanged += _ => script.SoundsSetter();
    }
}
