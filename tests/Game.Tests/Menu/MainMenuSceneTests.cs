/*
 * Plays the registered main menu scene from start to finish by tapping scene objects found by
 * name, then checks stored settings, active panels, loaded scene indices and recorded clicks. The
 * first class goes through its Menu helper, which seeds settings, registers and loads the scenes,
 * and returns lists that event handlers keep filling; the later classes build the engine
 * themselves and partly call MenuManager directly. MenuManager.instance is static, so a test has
 * to load the menu before reading it, and read it again after a reload. Waits of a little over
 * three seconds let the loading panel give way to the next screen.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content.Menu;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Tests.Menu;

/// <summary>The real menu scene, played through its buttons by name.</summary>
public class MainMenuSceneTests
{
    /// <summary>
    /// The stored callback runs before the scenes are registered and loaded, so the menu's start
    /// already sees the seeded values. Both lists are live: they go on growing after this method
    /// returns.
    /// </summary>
    private static (EngineContext e, List<string> clicks, List<int> loads) Menu(Action<SettingsStore>? stored = null)
    {
        var e = TestEngines.Create();
        stored?.Invoke(e.Settings);
        GameScenes.Register(e);
        var loads = new List<int>();
        // Starting a level needs a scene to load, so an empty gameplay scene is added unless
        // registration already supplied one.
        if (!e.Scenes.Has(SceneTable.Gameplay)) e.Scenes.Register(SceneTable.Gameplay, SceneTable.GameplayName, _ => { });
        // Subscribed before LoadNow, so the menu's own load is the first entry in the list.
        e.Scenes.SceneLoaded += s => loads.Add(s.Index);
        var clicks = new List<string>();
        e.UI.Clicked += o => clicks.Add(o.Name);
        e.Scenes.LoadNow(MainMenuSceneBuilder.Index);
        e.Frames(2);
        return (e, clicks, loads);
    }

    private static void Click(EngineContext e, string name)
    {
        // Inactive objects and objects without a Selectable are passed over, since a name alone
        // does not prove that the player could tap it. A missing button throws with its name.
        var target = e.Objects.All.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy && o.GetComponent<Selectable>() is not null)
            ?? throw new InvalidOperationException($"no active button \"{name}\"");
        e.Tap(target);
    }

    [Fact]
    public void Play_browse_fail_to_buy_then_start_level_1()
    {
        var (e, clicks, loads) = Menu(s => s.SetInt("coins", 1000));
        using var _ = e;
        var menu = MenuManager.instance!;
        Assert.Equal("1000", menu.coins[0].Content);

        Click(e, "Play");
        e.Seconds(3.2f);
        Assert.True(menu.CarSelection_P!.ActiveSelf);
        // The shown car goes 0, 1, 2 and back to 1, and currentCar follows it while browsing,
        // before anything is bought.
        Click(e, "NextCar");
        Click(e, "NextCar");
        Click(e, "PreviousCar");
        Assert.Equal(1, e.Settings.GetInt("currentCar"));
        Click(e, "Buy");
        Assert.True(menu.LessBalance!.ActiveSelf);
        Assert.Equal(1000, e.Settings.GetInt("coins"));
        Click(e, "LessBalanceOk");
        // Car 1 is still for sale after the refused purchase, so the test returns to car 0, where
        // Select is offered.
        Click(e, "PreviousCar");
        Click(e, "Select");
        e.Seconds(3.2f);
        Assert.True(menu.LevelSelection_P!.ActiveSelf);

        Click(e, "LevelButton2"); // locked: the lock takes the tap
        Assert.True(menu.LevelSelection_P.ActiveSelf);
        Click(e, "LevelButton1");
        e.Seconds(3.2f);
        // The stored level is zero-based: LevelButton1 stores 0.
        Assert.Equal(0, e.Settings.GetInt("level"));
        Assert.Equal(new[] { 1, 2 }, loads);
        Assert.Equal(new[] { "Play", "NextCar", "NextCar", "PreviousCar", "Buy", "LessBalanceOk", "PreviousCar", "Select", "Lock", "LevelButton1" }, clicks);
    }

    [Fact]
    public void The_garage_view_dragged_before_a_level_is_the_view_on_return()
    {
        var (e, _, loads) = Menu();
        using var _ = e;
        Click(e, "Play");
        e.Seconds(3.2f);
        var orbit = MenuManager.instance!.CameraCarSelection!.GetComponent<garageOrbit>()!;
        float yaw = orbit.Yaw;
        // drag across the touch panel above the buttons, then a wheel notch
        var from = e.UI.ScreenCenterOf(e.Objects.All.First(o => o.Name == "GarageTouchPanel"))!.Value + new Vector2(0, 150);
        // The pointer is placed and pressed for a frame before it moves, so the drag begins on the
        // panel and not on a button.
        e.Input.SetPointer(from);
        e.Input.SetPointerButton(true);
        e.Frames(1);
        // Moves 25, 50, 75 and 100 units right of the start, one step per frame, so the orbit sees
        // motion spread over several frames.
        for (int k = 1; k <= 4; k++)
        {
            e.Input.SetPointer(from + new Vector2(25 * k, 0));
            e.Frames(1);
        }
        e.Input.SetPointerButton(false);
        e.Input.AddScroll(1f);
        e.Seconds(3f);
        Assert.NotEqual(yaw, orbit.Yaw, 1);
        Click(e, "Select");
        e.Seconds(3.2f);
        // Read before the level loads, because the return to the menu builds a new orbit component
        // and these numbers are the only link to the old view.
        float leftYaw = orbit.Yaw, leftPitch = orbit.Pitch, leftDistance = orbit.TargetDistance;
        Click(e, "LevelButton1");
        e.Seconds(3.2f);
        Assert.Equal(2, loads[^1]);

        e.Scenes.LoadNow(MainMenuSceneBuilder.Index);
        e.Frames(2);
        Click(e, "Play");
        // One frame is enough: the garage camera comes on with the loading panel, so the view can
        // be read before the garage itself opens.
        e.Frames(1);
        var back = MenuManager.instance!.CameraCarSelection!.GetComponent<garageOrbit>()!;
        // A different component with the same angles shows that the view was carried over between
        // scenes, not that the old object survived.
        Assert.NotSame(orbit, back);
        Assert.Equal(leftYaw, back.Yaw, 2); // the spin has all but died away by now
        Assert.Equal(leftPitch, back.Pitch, 2);
        Assert.Equal(leftDistance, back.TargetDistance);
    }

    [Fact]
    public void Settings_switches_and_control_buttons_store_the_choices()
    {
        // Both switches are seeded as On, so a single tap on each has to store Off.
        var (e, _, _) = Menu(s => { s.SetString("Music", "On"); s.SetString("Sounds", "On"); });
        using var __ = e;
        Click(e, "Settings");
        Click(e, "MusicToggle");
        Click(e, "SoundsToggle");
        Click(e, "SteeringControl");
        Assert.Equal("Off", e.Settings.GetString("Music"));
        Assert.Equal("Off", e.Settings.GetString("Sounds"));
        Assert.Equal(1, e.Settings.GetInt("ControlType"));
        // The switch must also stop the music that is playing, not just store the choice.
        Assert.False(e.Objects.All.First(o => o.Name == "BGMusic").GetComponent<AudioSource>()!.IsPlaying);
        Click(e, "ButtonsControl");
        Assert.Equal(0, e.Settings.GetInt("ControlType"));
        Click(e, "SettingsClose");
        Assert.True(e.Objects.All.First(o => o.Name == "Play").ActiveInHierarchy);
    }

    [Fact]
    public void Quit_confirm_closes_the_game_and_links_open_pages()
    {
        var (e, _, _) = Menu();
        using var __ = e;
        Click(e, "RateUs");
        Click(e, "RateYes");
        Click(e, "Privacy");
        Click(e, "PrivacyRead");
        var config = Skyramp.Game.PlatformLayer.GameServices.Configuration(e);
        Assert.Equal(new[] { config.StoreUrl, config.PrivacyPolicyUrl },
            ((RecordingUrlOpener)e.Platform.UrlOpener).Opened.Select(u => u.OriginalString));
        // Refusing comes first, to show that neither opening the prompt nor answering no requests
        // a quit.
        Click(e, "Quit");
        Click(e, "QuitNo");
        Assert.False(e.Platform.QuitRequested);
        Click(e, "Quit");
        Click(e, "QuitYes");
        Assert.True(e.Platform.QuitRequested);
    }
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel with one another.
/// </summary>
[Collection(AllocationChecks.Name)]
public class MainMenuAllocationTests
{
    [Fact]
    public void Menu_and_garage_frames_allocate_nothing_once_running()
    {
        using var e = TestEngines.Create();
        GameScenes.Register(e);
        e.Scenes.LoadNow(MainMenuSceneBuilder.Index);
        e.Frames(120); // past the runtime's own warm-up
        // This counter covers the current thread alone, so allocations made on other threads
        // during the 300 frames would not show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Frames(300);
        long menu = GC.GetAllocatedBytesForCurrentThread() - before;

        MenuManager.instance!.play(true);
        // Passes the three-second loading, then runs 120 more frames so that first-use allocations
        // in the garage fall outside the measurement.
        e.Seconds(3.5f);
        e.Frames(120);
        before = GC.GetAllocatedBytesForCurrentThread();
        e.Frames(300);
        long garage = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((0L, 0L), (menu, garage));
    }
}

public class MenuBackKeyTests
{
    [Fact]
    public void Escape_steps_back_one_screen_at_a_time()
    {
        using var e = TestEngines.Create();
        GameScenes.Register(e);
        e.Scenes.LoadNow(MainMenuSceneBuilder.Index);
        e.Frames(2);
        var m = MenuManager.instance!;
        // Holds the key for one frame and releases it for another, so that each call counts as a
        // new press.
        void Back() { e.Input.SetKey(Key.Escape, true); e.Frames(1); e.Input.SetKey(Key.Escape, false); e.Frames(1); }

        m.play(true);
        Back(); // loading: ignored
        Assert.True(m.Loading_P!.ActiveSelf);
        e.Seconds(3.1f);
        // Puts the not-enough-coins notice over the level board over the garage; the next three
        // presses take them away in that order.
        m.LevelSelection(false);
        m.Fail_Buy_Car(true);
        Back();
        Assert.False(m.LessBalance!.ActiveSelf);
        Back();
        Assert.False(m.LevelSelection_P!.ActiveSelf);
        Assert.True(m.CarSelection_P!.ActiveSelf);
        Back();
        Assert.False(m.CarSelection_P.ActiveSelf);
        Assert.True(m.MainMenu_P!.ActiveSelf);
        Assert.False(m.CameraCarSelection!.ActiveSelf);
        // On the bare main menu Escape opens the quit prompt, and a second press closes it again.
        Back();
        Assert.True(m.Quit_P!.ActiveSelf);
        Back();
        Assert.False(m.Quit_P.ActiveSelf);
    }
}

public class GraphicsOptionsTests
{
    [Fact]
    public void Graphics_buttons_step_through_their_choices_and_store_them()
    {
        using var e = TestEngines.Create();
        GameScenes.Register(e);
        e.Scenes.LoadNow(MainMenuSceneBuilder.Index);
        e.Frames(2);
        MenuManager.instance!.Setting(true);
        e.Frames(2);
        var quality = e.Objects.Find("QualityOption")!;
        var label = quality.Transform.Find("Label")!.Owner.GetComponent<Text>()!;
        // With nothing stored the quality reads AUTO; taps then go low, medium, high and back to
        // auto, so the loop below closes the cycle.
        Assert.Equal("QUALITY: AUTO", label.Content);
        e.Tap(quality);
        Assert.Equal("low", e.Settings.GetString(GraphicsSettings.QualityKey));
        Assert.Equal("QUALITY: LOW", label.Content);
        foreach (var expected in new[] { "medium", "high", "auto" })
        {
            e.Tap(quality);
            Assert.Equal(expected, e.Settings.GetString(GraphicsSettings.QualityKey));
        }
        // The frame cap is stored as text, the frame-time switch as an integer.
        e.Tap(e.Objects.Find("FrameCapOption")!);
        Assert.Equal("30", e.Settings.GetString(GraphicsSettings.FrameCapKey));
        e.Tap(e.Objects.Find("FrameTimeOption")!);
        Assert.Equal(1, e.Settings.GetInt(GraphicsSettings.FrameTimeKey));
    }
}
