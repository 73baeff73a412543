/*
 * Drives the gameplay controller inside the fully built scene and watches what follows a pause, an
 * outcome or a button. Each test builds a GameplayFixture, which loads the scene and ends the
 * intro before handing over, then triggers something through Dispatch, Click, Complete or Failed.
 * It steps engine time and reads panels, stored settings, ad counters and scene loads. Starting
 * settings go in through the fixture's constructor because they must be stored before the scene is
 * built. The fixture's own load makes GameplayLoads start at 1, so a reload shows as 2.
 */
using Skyramp.Engine;
using Skyramp.Game.Boot;
using Skyramp.Game.Gameplay;

namespace Skyramp.Game.Tests.Gameplay;

public class GameplayManagerTests
{
    /// <summary>
    /// Times are engine seconds counted from the trigger. "menu" and "gameplay" stand for scene
    /// loads, while any other last value is the name of a panel object to look up.
    /// </summary>
    public static TheoryData<string, float, float, string> Timelines() => new()
    {
        // trigger, interstitial asked at (-1: none), panel or scene at, what arrives
        { "Pause", 2f, 3f, "PausePanel" },
        { "Complete", 4f, 5f, "CompletePanel" },
        { "Failed", 2f, 3f, "FailPanel" },
        { "Home", 1f, 3f, "menu" },
        { "Restart", -1f, 2f, "gameplay" },
        { "RestartComplete", -1f, 2f, "gameplay" },
        { "RestartFail", -1f, 2f, "gameplay" },
        { "Next", -1f, 2f, "gameplay" },
        { "Skip", -1f, 2f, "gameplay" },
    };

    /// <summary>
    /// Brackets each moment by 0.05 s on both sides. For Pause (ad at 2, panel at 3) it sees no ad
    /// at 1.95 s, one at 2.05 s, no panel at 2.95 s and the panel at 3.05 s. A delay moved by more
    /// than 0.05 s therefore fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timelines))]
    public void Every_transition_keeps_its_timeline(string trigger, float adAt, float arriveAt, string arrives)
    {
        // Level 4 with 5 unlocked is the newest level and not the last, so Next and Skip both have
        // a level 5 to move to.
        using var f = new GameplayFixture(s => { s.SetInt(SettingsKeys.level, 4); s.SetInt(SettingsKeys.Unlockedlevel, 5); });
        if (trigger == "Complete") f.M.Complete();
        else if (trigger == "Failed") f.M.Failed();
        else f.Dispatch(trigger);
        // The panel is still inactive when the "came early" check runs, so the lookup has to
        // include inactive objects or it would return null.
        bool Arrived() => arrives switch
        {
            "menu" => f.MenuLoads == 1,
            "gameplay" => f.GameplayLoads == 2,
            _ => f.E.Objects.Find(arrives, includeInactive: true)!.ActiveSelf,
        };
        // Triggers that change scene show the loading panel in the same call, before any time
        // passes; the other three must leave it off.
        bool loading = trigger is not ("Pause" or "Complete" or "Failed");
        Assert.Equal(loading, f.S.Panels.LoadingPanel.ActiveSelf);
        if (adAt > 0f)
        {
            f.E.Seconds(adAt - 0.05f);
            Assert.Equal(0, f.Ad.Shown);
            f.E.Seconds(0.1f);
            Assert.Equal(1, f.Ad.Shown);
            f.E.Seconds(arriveAt - adAt - 0.1f);
        }
        else f.E.Seconds(arriveAt - 0.05f);
        Assert.False(Arrived(), $"{arrives} came early");
        f.E.Seconds(0.1f);
        Assert.True(Arrived(), $"{arrives} did not come at {arriveAt} s");
        // Skip shows a rewarded video, which the fixture counts in Rewarded, so its interstitial
        // count stays 0.
        Assert.Equal(adAt > 0f ? 1 : 0, f.Ad.Shown);
        if (trigger == "Next" || trigger == "Skip") Assert.Equal(5, f.Store.GetInt(SettingsKeys.level));
    }

    /// <summary>
    /// Six seconds outlasts the slowest panel, Complete's at 5 s, so the overlay is shown to
    /// survive the panel's arrival.
    /// </summary>
    [Theory]
    [InlineData("Pause", "GAME PAUSED")]
    [InlineData("Complete", "LEVEL COMPLETED")]
    [InlineData("Failed", "LEVEL FAILED")]
    public void The_overlay_shows_its_message_at_once_and_stays_under_the_panel(string trigger, string message)
    {
        using var f = new GameplayFixture();
        if (trigger == "Pause") f.Dispatch("Pause");
        else if (trigger == "Complete") f.M.Complete();
        else f.M.Failed();
        Assert.True(f.S.Panels.Overlay.ActiveSelf);
        Assert.Equal(message, f.OverlayText);
        Assert.False(f.Car.ActiveSelf);
        f.E.Seconds(6f);
        Assert.True(f.S.Panels.Overlay.ActiveSelf);
    }

    /// <summary>
    /// Music is stored as "Off" so that hearing it after Resume proves that resuming ignores the
    /// setting. W stays held through the pause, so the car must move on afterwards without any new
    /// key press.
    /// </summary>
    [Fact]
    public void Pause_freezes_the_car_and_resume_puts_it_back_driving()
    {
        using var f = new GameplayFixture(s => s.SetString(SettingsKeys.Music, "Off"));
        f.E.Input.SetKey(Key.W, true);
        f.E.Seconds(2f);
        var where = f.Car.Transform.Position;
        Assert.True(f.Body.Velocity.Length() > 5f);

        f.Click("Pause");
        Assert.False(f.S.Hud.UiButtons.ActiveSelf);
        Assert.False(f.Car.ActiveSelf);
        Assert.True(f.Body.IsKinematic);
        Assert.False(f.S.Sounds.Gameplay!.IsPlaying);
        Assert.False(f.S.Sounds.PoliceSiren!.Owner.ActiveSelf);
        f.E.Seconds(3.1f);
        Assert.True(f.S.Panels.PausePanel.ActiveSelf);
        // At more than 5 units a second, an unfrozen car would have gone over 15 units in the 3.1
        // s, far beyond the 0.5 allowed.
        Assert.Equal(where.Z, f.Car.Transform.Position.Z, 0.5f);

        f.Click("Resume");
        Assert.True(f.Car.ActiveSelf);
        Assert.False(f.Body.IsKinematic);
        Assert.True(f.S.Hud.UiButtons.ActiveSelf);
        Assert.False(f.S.Panels.Overlay.ActiveSelf);
        Assert.False(f.S.Panels.PausePanel.ActiveSelf);
        Assert.True(f.S.Sounds.Gameplay!.IsPlaying, "resuming plays the music whatever the setting");
        f.E.Seconds(2f);
        Assert.True(f.Car.Transform.Position.Z > where.Z + 3f, "drives on after resuming");
    }

    /// <summary>
    /// Whether the siren's object is active and whether it plays are separate results. Cars 1 and 7
    /// sound at the start but stay silent on resume, car 0 sounds both times and car 3 neither; the
    /// object's state on resume must match IsSirenCar.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, true, false)]
    [InlineData(7, true, false)]
    [InlineData(3, false, false)]
    public void Siren_follows_the_police_cars_at_start_and_on_resume(int car, bool sirenAtStart, bool playsOnResume)
    {
        using var f = new GameplayFixture(s => s.SetInt(SettingsKeys.currentCar, car));
        f.E.Frames(1);
        var siren = f.S.Sounds.PoliceSiren!;
        Assert.Equal(sirenAtStart, siren.IsPlaying);
        siren.PlayOnEnable = false;   // so the source plays on resume only when the controller asks
        f.Dispatch("Pause");
        f.E.Frames(1);
        f.Dispatch("Resume");
        Assert.Equal(GameplayManager.IsSirenCar(car), siren.Owner.ActiveSelf);
        Assert.Equal(playsOnResume, siren.IsPlaying);
        Assert.Same(f.S.Cars[car], f.M.CurrentCar);
    }

    [Fact]
    public void Sounds_off_mutes_the_effect_children_but_not_the_first_and_music_off_stops_the_music()
    {
        using var f = new GameplayFixture(s => { s.SetString(SettingsKeys.Sounds, "Off"); s.SetString(SettingsKeys.Music, "Off"); });
        var holder = f.S.Sounds.Transform;
        // Guards the loop below, which would pass without checking anything if the holder had a
        // single child.
        Assert.True(holder.ChildCount >= 5);
        var first = holder.GetChild(0).Owner.GetComponent<AudioSource>()!;
        Assert.True(first.Volume > 0f);
        for (int k = 1; k < holder.ChildCount; k++) Assert.Equal(0f, holder.GetChild(k).Owner.GetComponent<AudioSource>()!.Volume);
        Assert.False(f.S.Sounds.Gameplay!.IsPlaying);
    }

    /// <summary>
    /// Here the loop starts at child 0. The test passes in no sound or music setting, so a fresh
    /// engine's settings must count as on.
    /// </summary>
    [Fact]
    public void Sounds_on_leaves_every_volume_and_the_music_plays()
    {
        using var f = new GameplayFixture();
        var holder = f.S.Sounds.Transform;
        for (int k = 0; k < holder.ChildCount; k++) Assert.True(holder.GetChild(k).Owner.GetComponent<AudioSource>()!.Volume > 0f);
        Assert.True(f.S.Sounds.Gameplay!.IsPlaying);
    }

    /// <summary>
    /// HasKey pins that the zero is really stored. The counts are read with no time stepped, so
    /// counting belongs to the call itself and must not wait for the panel.
    /// </summary>
    [Fact]
    public void Fail_and_complete_counters_start_at_zero_and_count_each_outcome()
    {
        using var f = new GameplayFixture();
        Assert.True(f.Store.HasKey(SettingsKeys.Fail));
        Assert.Equal(0, f.Store.GetInt(SettingsKeys.Fail));
        Assert.Equal(0, f.Store.GetInt(SettingsKeys.Complete));
        f.M.Complete();
        f.M.Failed();
        f.M.Failed();
        Assert.Equal(1, f.Store.GetInt(SettingsKeys.Complete));
        Assert.Equal(2, f.Store.GetInt(SettingsKeys.Fail));
    }

    /// <summary>
    /// A level is the newest when level + 1 equals the unlocked count: 4 with 5 moves to 5 with 6.
    /// Replaying level 2 with 5 unlocked changes neither number, yet the scene still reloads after
    /// 2 s.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 5, 6)]
    [InlineData(2, 5, 2, 5)]
    public void Skip_reward_moves_on_only_from_the_newest_level(int level, int unlocked, int levelAfter, int unlockedAfter)
    {
        using var f = new GameplayFixture(s => { s.SetInt(SettingsKeys.level, level); s.SetInt(SettingsKeys.Unlockedlevel, unlocked); });
        f.Dispatch("Skip");
        Assert.Equal(1, f.Rewarded.Shown);
        Assert.True(f.S.Panels.LoadingPanel.ActiveSelf);
        Assert.Equal(levelAfter, f.Store.GetInt(SettingsKeys.level));
        Assert.Equal(unlockedAfter, f.Store.GetInt(SettingsKeys.Unlockedlevel));
        f.E.Seconds(2.05f);
        Assert.Equal(2, f.GameplayLoads);
    }

    /// <summary>
    /// Without the fixture's ad set-up no reward is granted. Three seconds is past the 2 s at which
    /// a granted skip would have reloaded the scene.
    /// </summary>
    [Fact]
    public void A_skip_video_that_grants_nothing_leaves_the_level_attempt_alone()
    {
        using var f = new GameplayFixture(s => { s.SetInt(SettingsKeys.level, 4); s.SetInt(SettingsKeys.Unlockedlevel, 5); }, ads: false);
        f.Dispatch("Skip");
        f.E.Seconds(3f);
        Assert.Equal(4, f.Store.GetInt(SettingsKeys.level));
        Assert.False(f.S.Panels.LoadingPanel.ActiveSelf);
        Assert.Equal(1, f.GameplayLoads);
    }

    /// <summary>
    /// Levels count from zero, so 29 is the highest that moving on may leave stored. Going on from
    /// 29 keeps 29, and a stored 35 is brought down to 29; both load the menu instead of reloading
    /// the gameplay scene.
    /// </summary>
    [Theory]
    [InlineData("Next", 29, 30)]
    [InlineData("Skip", 29, 30)]
    [InlineData("Next", 35, 31)]
    public void Moving_on_from_the_last_level_returns_to_the_menu_with_the_level_kept_in_range(string how, int level, int unlocked)
    {
        using var f = new GameplayFixture(s => { s.SetInt(SettingsKeys.level, level); s.SetInt(SettingsKeys.Unlockedlevel, unlocked); });
        f.Dispatch(how);
        f.E.Seconds(2.05f);
        Assert.Equal(1, f.MenuLoads);
        Assert.Equal(1, f.GameplayLoads);
        Assert.Equal(29, f.Store.GetInt(SettingsKeys.level));
        Assert.True(f.Store.GetInt(SettingsKeys.Unlockedlevel) >= 30, "every level stays open on the board");
    }

    /// <summary>
    /// Matching is exact in case and spacing. Four seconds outlasts the slowest dispatched
    /// transition in the timeline table, 3 s, so a late effect would show too.
    /// </summary>
    [Theory]
    [InlineData("pause")]
    [InlineData("Pause ")]
    [InlineData("Nitro")]
    public void Names_outside_the_dispatch_do_nothing(string name)
    {
        using var f = new GameplayFixture();
        f.Dispatch(name);
        f.E.Seconds(4f);
        Assert.True(f.Car.ActiveSelf);
        Assert.False(f.S.Panels.Overlay.ActiveSelf);
        Assert.False(f.S.Panels.LoadingPanel.ActiveSelf);
        Assert.Equal(0, f.Ad.Shown);
        Assert.Equal(0, f.MenuLoads);
    }

    /// <summary>
    /// An index beyond the garage falls back to car 0, which must also be switched on, not just
    /// selected.
    /// </summary>
    [Fact]
    public void A_stored_car_that_does_not_exist_drives_the_free_car()
    {
        using var f = new GameplayFixture(s => s.SetInt(SettingsKeys.currentCar, 17));
        Assert.Same(f.S.Cars[0], f.M.CurrentCar);
        Assert.True(f.M.CurrentCar!.ActiveSelf);
    }
}
