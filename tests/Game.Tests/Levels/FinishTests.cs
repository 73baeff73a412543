/*
 * Brings the car into the finish trigger and checks what an arrival does to the coins, the
 * unlocked levels, the sounds, the camera and the buttons. Scene stores the unlock count and the
 * sound setting through the setup callback, Arrive makes the entry from outside, and the tests
 * then read settings and objects. Timing matters: the payment shows after one frame, the car is
 * taken away at about 0.1 s, and its body becomes kinematic at about 1 s.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Content.Levels;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Gameplay.Levels;

namespace Skyramp.Game.Tests.Levels;

public class FinishTests
{
    private static LevelTestScene Scene(int level, int unlocked, string sounds = "On")
    {
        var scene = LevelTestScene.Load(level, definition: FailZoneTests.Straights, setup: e =>
        {
            e.Settings.SetInt("Unlockedlevel", unlocked);
            e.Settings.SetString("Sounds", sounds);
        });
        scene.Engine.Frames(5);
        // Started here whatever the sound setting says, so that a test can see whether the finish
        // stops the music.
        scene.Sounds.Gameplay!.Play();
        return scene;
    }

    private static Vector3 FinishPoint(LevelTestScene scene) => scene.Find(TrackBuilder.FinishTriggerName).Transform.Position;

    /// <summary>Brings the car (again) into the finish trigger from outside it.</summary>
    private static void Arrive(LevelTestScene scene)
    {
        // An earlier arrival leaves the car inactive and its body kinematic; both are undone so
        // that it can enter the trigger again.
        scene.Car.SetActive(true);
        scene.Body.IsKinematic = false;
        scene.Teleport(FinishPoint(scene) - new Vector3(0, 0, 20));
        // Runs a single frame, so that the asserts that follow see the state before the completion
        // at 0.1 s removes the car.
        scene.Teleport(FinishPoint(scene), frames: 1);
    }

    [Fact]
    public void The_finish_pays_cheers_unlocks_from_the_newest_level_and_hands_over_to_the_completion()
    {
        // Level indexes count from 0, so index 2 is the third level and, with three unlocked, the
        // newest: finishing it raises the count to 4.
        using var scene = Scene(level: 2, unlocked: 3);
        Arrive(scene);
        var s = scene.Engine.Settings;
        Assert.Equal(500, s.GetInt("coins"));
        Assert.Equal(4, s.GetInt("Unlockedlevel"));
        Assert.False(s.HasKey("CustomAds"));
        Assert.Null(scene.Camera.Target);
        Assert.False(scene.Manager.UiButtons!.ActiveSelf);
        Assert.False(scene.Sounds.Gameplay!.IsPlaying);
        Assert.True(scene.Sounds.LevelWin!.IsPlaying);
        Assert.True(scene.Sounds.CrowdSound!.IsPlaying);
        var detector = LevelCompleteDector.instance!;
        Assert.Same(scene.Car, detector.PlayerCar);
        Assert.All(detector.winEffects, e => Assert.True(e!.ActiveInHierarchy));
        Assert.True(scene.Car.ActiveSelf);

        scene.Engine.Seconds(0.15f);   // the controller's completion at 0.1 s takes the car away
        Assert.False(scene.Car.ActiveSelf);
        Assert.Equal(1, s.GetInt("Complete"));
        Assert.False(scene.Body.IsKinematic);
        scene.Engine.Seconds(0.9f);    // and the finish stops it at 1 s
        Assert.True(scene.Body.IsKinematic);

        Arrive(scene);                 // no once-only guard: paid again, the unlock stays
        Assert.Equal(1000, s.GetInt("coins"));
        // Four levels are unlocked by now, so the third is no longer the newest and a second
        // finish opens nothing.
        Assert.Equal(4, s.GetInt("Unlockedlevel"));
    }

    [Theory]
    [InlineData(2, 5, 5, true)]    // above four unlocked: the custom ads switch is written
    [InlineData(3, 4, 5, false)]   // four unlocked, the newest level: opens the fifth, no switch
    [InlineData(0, 4, 4, false)]   // an old level opens nothing
    public void The_custom_ads_switch_and_the_unlock_read_the_count_before_the_raise(int level, int unlocked, int expectedUnlocked, bool customAds)
    {
        using var scene = Scene(level, unlocked);
        Arrive(scene);
        var s = scene.Engine.Settings;
        Assert.Equal(expectedUnlocked, s.GetInt("Unlockedlevel"));
        // The second case proves the order: the count is 4 on arrival and 5 after the raise, so a
        // switch decided after the raise would be written there as well.
        Assert.Equal(customAds, s.HasKey("CustomAds"));
        if (customAds) Assert.Equal(5, s.GetInt("CustomAds"));
    }

    [Fact]
    public void With_sounds_off_the_music_plays_on_and_no_win_sound_plays()
    {
        using var scene = Scene(level: 0, unlocked: 1, sounds: "Off");
        Arrive(scene);
        Assert.Equal(500, scene.Engine.Settings.GetInt("coins"));
        // The music plays on because, with sounds off, the finish leaves it alone; the coins are
        // paid all the same.
        Assert.True(scene.Sounds.Gameplay!.IsPlaying);
        Assert.False(scene.Sounds.LevelWin!.IsPlaying);
        Assert.False(scene.Sounds.CrowdSound!.IsPlaying);
    }

    [Fact]
    public void Anything_but_the_player_is_only_logged()
    {
        using var scene = Scene(level: 0, unlocked: 1);
        var crate = scene.Engine.CreateObject("Crate");
        // Puts the crate 2 m beside the trigger's centre, with a body and a collider of its own
        // but without the Player tag.
        crate.Transform.Position = FinishPoint(scene) + new Vector3(2, 0, 0);
        crate.AddComponent(new Rigidbody { Mass = 20 });
        crate.AddComponent(new BoxCollider { Size = Vector3.One });
        scene.Engine.Frames(3);
        Assert.Contains("we are hitting with Crate", scene.LogLines);
        Assert.Equal(0, scene.Engine.Settings.GetInt("coins"));
        Assert.True(scene.Manager.UiButtons!.ActiveSelf);
        // Beyond the unpaid coins, this shows that no completion was scheduled which would take
        // effect later.
        Assert.False(scene.Manager.IsDelayedCallPending(nameof(GameplayManager.Complete)));
        // The car's arrival is logged in the same form, so the log line alone does not tell the
        // player from a crate.
        Arrive(scene);
        Assert.Contains("we are hitting with " + scene.Car.Name, scene.LogLines);
    }

    [Fact]
    public void A_stored_level_past_the_last_plays_the_last_level()
    {
        // The stored 34 lies past the last index, 29, and must be brought down to it; the logged
        // name counts from 1, hence Level30.
        using var scene = LevelTestScene.Load(level: 29, setup: e => e.Settings.SetInt("level", 34));
        scene.Engine.Frames(2);
        Assert.Equal(29, scene.Levels.CurrentLevel);
        Assert.True(scene.Levels.Levels[29]!.ActiveSelf);
        Assert.Contains("Level30", scene.LogLines);
    }
}
