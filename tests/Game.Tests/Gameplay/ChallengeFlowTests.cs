/*
 * Exercises the scripts behind the stunt challenge screens: the level-complete button, the pause
 * dialog and the panel controller. A test puts a script on the shared Flow engine, usually steps
 * one frame so that its start-up code runs, calls the button handler directly, then checks
 * settings, time scale, active objects and scene. Scene changes are asserted after a further
 * frame, because the handlers only request them. PauseMenuScript.isGamePaused and
 * MenuCOntroller.instance are static and so not tied to one engine. The internet checks talk to a
 * small server on the loopback interface, with StepUntil running frames until the answer arrives.
 */
using System.Net;
using System.Net.Sockets;
using Skyramp.Engine;
using Skyramp.Game.Gameplay.Stunts;

namespace Skyramp.Game.Tests.Gameplay;

public class ChallengeFlowTests
{
    /// <summary>An engine with the scenes the flow loads registered as empty scenes, a click sound and
    /// the flow's scripts on one object.</summary>
    private sealed class Flow : IDisposable
    {
        public readonly EngineContext E = TestEngines.Create();
        public readonly AudioSource Click;
        public readonly SceneObject Screens;

        public Flow()
        {
            // The builders do nothing, so loading one of these scenes changes the active scene
            // without creating content.
            E.Scenes.Register(SceneTable.MainMenu, SceneTable.MainMenuName, _ => { });
            E.Scenes.Register(SceneTable.Gameplay, SceneTable.GameplayName, _ => { });
            E.Scenes.Register(SceneTable.StuntArena, SceneTable.StuntArenaName, _ => { });
            // Registers stunt levels 1 to 3 only; a test that moves on to a higher level needs
            // more of them.
            for (int n = 1; n <= 3; n++) E.Scenes.Register(SceneTable.StuntLevelIndex(n), SceneTable.StuntLevelName(n), _ => { });
            // Loaded before the objects below are created. Tests that expect to stay in the level,
            // or to reload it, look for its name, Level1.
            E.Scenes.LoadNow(SceneTable.StuntLevelIndex(1));
            // No test hands this source to a script, yet the next button must make it play, so the
            // script has to find it in the scene by itself.
            Click = (AudioSource)new SceneObject(E, "buttonclick").AddComponent(new AudioSource { Clip = new AudioClip("click", new float[441]) });
            Screens = new SceneObject(E, "Screens");
        }

        /// <summary>
        /// The cast gives the caller back the concrete script type, so handlers can be called
        /// without another lookup.
        /// </summary>
        public T Add<T>(T c) where T : Component => (T)Screens.AddComponent(c);

        public void Dispose() => E.Dispose();
    }

    /// <summary>
    /// With nothing stored the challenge counts as 1, so next is 2. From 30 the stored number still
    /// rises to 31, but the main menu loads instead of a level.
    /// </summary>
    [Theory]
    [InlineData(null, 2, "Level2")]
    [InlineData(2, 3, "Level3")]
    [InlineData(30, 31, "MainMenu")]
    public void Next_counts_on_from_the_stored_challenge_and_leaves_after_the_last(int? stored, int next, string scene)
    {
        using var f = new Flow();
        if (stored is { } s) f.E.Settings.SetInt("CurrentLevel", s);
        var complete = f.Add(new GameCompleteScript());
        // Starts at half speed so that the final 1 proves a reset and not just an untouched
        // default.
        f.E.Time.TimeScale = 0.5f;
        complete.NextButtonClicked();
        // Checked before the frame step, while the scene that holds the source is still the active
        // one.
        Assert.True(f.Click.IsPlaying);
        f.E.Frames(1);
        Assert.Equal(next, f.E.Settings.GetInt("CurrentLevel"));
        Assert.Equal(scene, f.E.Scenes.ActiveName);
        Assert.Equal(1f, f.E.Time.TimeScale);
    }

    [Fact]
    public void The_pause_dialog_stops_time_and_restart_runs_the_reloaded_scene_at_full_speed()
    {
        using var f = new Flow();
        var dialog = new SceneObject(f.E, "PauseDialog", active: false);
        var pause = f.Add(new PauseMenuScript { PauseDialog = dialog });
        f.E.Frames(1);

        pause.PauseButtonClicked();
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(0f, f.E.Time.TimeScale);
        Assert.True(PauseMenuScript.isGamePaused);
        double before = f.E.Time.TimeSinceStart;
        f.E.Frames(30);
        // With a time scale of 0 the engine clock stands still although 30 frames are stepped, so
        // the two readings are exactly equal.
        Assert.Equal(before, f.E.Time.TimeSinceStart);

        // An unusual volume makes the reset to 1 after the restart visible.
        f.E.Audio.ListenerVolume = 0.2f;
        pause.RestartButtonClicked();
        // The time scale is back to 1 as soon as the handler returns; scene name, pause flag and
        // volume are checked after the frame that performs the load.
        Assert.Equal(1f, f.E.Time.TimeScale);
        f.E.Frames(1);
        Assert.Equal("Level1", f.E.Scenes.ActiveName);
        Assert.False(PauseMenuScript.isGamePaused);
        Assert.Equal(1f, f.E.Audio.ListenerVolume);
        f.E.Frames(10);
        // A clock that moves after the reload shows that the pause did not carry over into the new
        // scene.
        Assert.True(f.E.Time.TimeSinceSceneLoad > 0);
    }

    [Fact]
    public void Resume_without_a_meter_still_closes_the_dialog_and_restarts_time()
    {
        using var f = new Flow();
        var dialog = new SceneObject(f.E, "PauseDialog", active: false);
        var pause = f.Add(new PauseMenuScript { PauseDialog = dialog });
        f.E.Frames(1);
        pause.PauseButtonClicked();
        // No object called Meter exists yet, so resuming must cope with the failed lookup and
        // still finish its other work.
        pause.ResumeButtonClicked();
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(1f, f.E.Time.TimeScale);
        Assert.False(PauseMenuScript.isGamePaused);

        // With the object present, one pause and resume leaves it hidden.
        var meter = new SceneObject(f.E, "Meter");
        pause.PauseButtonClicked();
        pause.ResumeButtonClicked();
        Assert.False(meter.ActiveSelf);
    }

    /// <summary>
    /// A missing setting is treated like 2, the buttons; 1 means the steering wheel. A number
    /// outside those two, such as 7, ticks neither option.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData(2, true, false)]
    [InlineData(1, false, true)]
    [InlineData(7, false, false)]
    public void The_pause_dialog_ticks_the_stored_control_option(int? controls, bool buttonsTicked, bool steeringTicked)
    {
        using var f = new Flow();
        if (controls is { } c) f.E.Settings.SetInt("Controls", c);
        var buttons = new SceneObject(f.E, "ButtonsTick", active: false);
        var steering = new SceneObject(f.E, "SteeringTick", active: false);
        f.Add(new PauseMenuScript { buttonsTick = buttons, steeringTick = steering });
        // The ticks are set by the script's start-up code, so the setting has to be stored before
        // this frame.
        f.E.Frames(1);
        Assert.Equal(buttonsTicked, buttons.ActiveSelf);
        Assert.Equal(steeringTicked, steering.ActiveSelf);
    }

    [Fact]
    public void The_control_options_swap_the_steering_controls_and_store_the_choice()
    {
        using var f = new Flow();
        SceneObject O(string n) => new(f.E, n);
        var (bt, st, left, right, wheel) = (O("bt"), O("st"), O("left"), O("right"), O("wheel"));
        var pause = f.Add(new PauseMenuScript { buttonsTick = bt, steeringTick = st, LeftButton = left, RightButton = right, Steering = wheel });
        f.E.Frames(1);
        pause.SteeringOptionClicked();
        // The order inside the tuples is buttons tick, steering tick, left, right, wheel. Choosing
        // steering hides both arrow buttons and shows the wheel; choosing buttons does the
        // reverse.
        Assert.Equal((false, true, false, false, true), (bt.ActiveSelf, st.ActiveSelf, left.ActiveSelf, right.ActiveSelf, wheel.ActiveSelf));
        Assert.Equal(1, f.E.Settings.GetInt("Controls"));
        pause.ButtonsOptionClicked();
        Assert.Equal((true, false, true, true, false), (bt.ActiveSelf, st.ActiveSelf, left.ActiveSelf, right.ActiveSelf, wheel.ActiveSelf));
        Assert.Equal(2, f.E.Settings.GetInt("Controls"));
    }

    /// <summary>
    /// Index 1 shows leftRightBtns and hides steeringsMain, while btns goes off and steering on;
    /// index 0 gives the exact opposite. Index 4 selects no set, so all four objects stay active as
    /// they were created.
    /// </summary>
    [Theory]
    [InlineData(1, "button", false, true, true, false)]
    [InlineData(0, "steering", true, false, false, true)]
    [InlineData(4, "", true, true, true, true)]
    public void Switching_controls_stores_and_shows_the_chosen_set(int i, string stored, bool btns, bool steering, bool leftRight, bool steeringsMain)
    {
        using var f = new Flow();
        SceneObject O(string n) => new(f.E, n);
        var (b, s, lr, sm) = (O("btns"), O("steering"), O("leftRight"), O("steeringsMain"));
        var menu = f.Add(new MenuCOntroller { btns = b, steering = s, leftRightBtns = lr, steeringsMain = sm });
        f.E.Frames(1);
        menu.SwithControl(i);
        Assert.Equal(stored, f.E.Settings.GetString("CarControls"));
        Assert.Equal((btns, steering, leftRight, steeringsMain), (b.ActiveSelf, s.ActiveSelf, lr.ActiveSelf, sm.ActiveSelf));
        Assert.Contains(f.E.Log.Captured, l => l.Message == "YOU SET CONTROLS TO " + stored);
    }

    [Fact]
    public void The_panel_controller_pays_for_each_failure_and_loads_by_index()
    {
        using var f = new Flow();
        // Position matters: panel 0 opens on failure, 2 on pause and 3 on the next level.
        var panels = Enumerable.Range(0, 4).Select(k => new SceneObject(f.E, "Panel" + k, active: false)).ToArray();
        var menu = f.Add(new MenuCOntroller { panels = panels });
        f.E.Frames(1);
        Assert.Same(menu, MenuCOntroller.instance);

        menu.LevelFailed();
        menu.LevelFailed();
        // The store starts without coins, so two calls add up to 1000; a second failure pays again
        // rather than being ignored.
        Assert.Equal(1000, f.E.Settings.GetInt("coins"));
        Assert.True(panels[0].ActiveSelf);

        menu.Pause();
        Assert.Equal(0f, f.E.Time.TimeScale);
        Assert.True(panels[2].ActiveSelf);
        menu.Resume();
        Assert.Equal(1f, f.E.Time.TimeScale);
        Assert.False(panels[2].ActiveSelf);

        // The two keys differ in the case of one letter and are separate entries: 3 stays under
        // Unlockedlevel, while UnlockedLevel becomes 1.
        f.E.Settings.SetInt("Unlockedlevel", 3);
        menu.NextLevel();
        Assert.Equal(1, f.E.Settings.GetInt("UnlockedLevel"));
        Assert.Equal(3, f.E.Settings.GetInt("Unlockedlevel"));
        Assert.Equal(1, f.E.Settings.GetInt("NextLevel"));
        Assert.True(panels[3].ActiveSelf);
        f.E.Frames(1);
        Assert.Equal(SceneTable.Gameplay, f.E.Scenes.ActiveIndex);
    }

    [Fact]
    public void Music_follows_the_stored_setting_when_the_panel_controller_starts()
    {
        using var f = new Flow();
        f.E.Settings.SetString("Music", "Off");
        // PlayOnEnable would start the music by itself, so silence after the frame means the
        // controller acted on the stored Off.
        var music = (AudioSource)new SceneObject(f.E, "GamePlaySound").AddComponent(new AudioSource { Clip = new AudioClip("m", new float[441]), PlayOnEnable = true });
        f.Add(new MenuCOntroller());
        // The same start-up also has to bring a slowed clock back to 1.
        f.E.Time.TimeScale = 0.5f;
        f.E.Frames(1);
        Assert.False(music.IsPlaying);
        Assert.Equal(1f, f.E.Time.TimeScale);
    }

    [Fact]
    public void Skipping_offline_shows_the_notice_and_nothing_else()
    {
        using var f = new Flow();
        f.E.Platform.ForceOffline = true;
        var notice = new SceneObject(f.E, "NoInternet", active: false);
        // A loopback address keeps any request on this machine, whatever the platform's offline
        // flag does.
        var menu = f.Add(new MenuCOntroller { noInternet = notice, InternetCheckUrl = "http://127.0.0.1:9/" });
        f.E.Frames(1);
        int level = f.E.Settings.GetInt("CurrentLevel");
        menu.SkipLevel();
        // The notice may take several frames to appear, so the test polls for it instead of
        // stepping a fixed number.
        StepUntil(f.E, () => notice.ActiveSelf);
        Assert.True(notice.ActiveSelf);
        Assert.Equal(level, f.E.Settings.GetInt("CurrentLevel"));
        Assert.Equal("Level1", f.E.Scenes.ActiveName);
    }

    [Fact]
    public void The_internet_check_reports_a_real_answer_as_online_and_an_error_as_offline()
    {
        using var f = new Flow();
        // Content-Length must match the body, here the 2 bytes of "ok".
        using var server = new OneShotServer("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
        var notice = new SceneObject(f.E, "NoInternet", active: false);
        var menu = f.Add(new MenuCOntroller { noInternet = notice, InternetCheckUrl = server.Url });
        f.E.Frames(1);
        // Null means no answer yet, which keeps the wait apart from an answer of false.
        bool? online = null;
        menu.checkInternetConnection(ok => online = ok);
        StepUntil(f.E, () => online.HasValue);
        Assert.True(online);
        Assert.False(notice.ActiveSelf);

        // The first server has used up its single request, so the error case needs a new one. A
        // reply that arrives with status 503 still counts as offline.
        using var failing = new OneShotServer("HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        menu.InternetCheckUrl = failing.Url;
        online = null;
        menu.checkInternetConnection(ok => online = ok);
        StepUntil(f.E, () => online.HasValue);
        Assert.False(online);
        Assert.True(notice.ActiveSelf);
    }

    /// <summary>Steps frames while a real request is under way; the bound only keeps a broken
    /// network from hanging the test run.</summary>
    private static void StepUntil(EngineContext e, Func<bool> done)
    {
        // Measures real time, not engine time, because the request does not run on the engine
        // clock.
        var bound = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && bound.Elapsed < TimeSpan.FromSeconds(20))
        {
            e.Step(1f / 60f);
            // Gives other threads, such as the server task, a chance to run between frames.
            Thread.Yield();
        }
    }

    /// <summary>A local server that answers one request with a fixed response, then stops.</summary>
    private sealed class OneShotServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so parallel runs do not collide. The number is
        /// known only after Start, which is why Url is built afterwards.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly Task _serve;

        public OneShotServer(string response)
        {
            _listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
            _serve = Task.Run(async () =>
            {
                using var client = await _listener.AcceptTcpClientAsync();
                using var stream = client.GetStream();
                var buffer = new byte[4096];
                // Reads part of the request and discards it; the reply is the same whatever was
                // asked.
                _ = await stream.ReadAsync(buffer);
                await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(response));
            });
        }

        public string Url { get; }

        public void Dispose()
        {
            // Stopping first ends an accept that is still waiting, so the task cannot block the
            // wait below. The resulting error arrives as an AggregateException and is swallowed,
            // since an unused server is no failure.
            _listener.Stop();
            try { _serve.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        }
    }
}
