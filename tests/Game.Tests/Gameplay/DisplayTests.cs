/*
 * Steps a test engine through fixed numbers of frames and checks what the frame counter and the
 * floor's mirror camera report afterwards. Each test creates its own engine, so no scene, setting
 * or log entry passes from one to the next. Objects are set up first, then frames are run, because
 * the components do their work as the engine steps.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Gameplay.Display;

namespace Skyramp.Game.Tests.Gameplay;

public class DisplayTests
{
    [Fact]
    public void The_frame_counter_shows_zero_for_the_first_second_then_the_frames_of_each_window()
    {
        using var e = TestEngines.Create();
        var o = new SceneObject(e, "FrameCounter");
        var label = o.AddComponent<Text>();
        var counter = (FPSDisplayScript)o.AddComponent(new FPSDisplayScript { fpsDisplay = label });
        e.Frames(60);
        Assert.Equal("0", label.Content);
        // Sixty frames leave the first one-second window open and the label at 0. Two more carry
        // it past the end, so the count comes out as 61 or 62.
        e.Frames(2);
        Assert.InRange(int.Parse(label.Content), 61, 62);
        e.Frames(240);
        Assert.InRange(counter.lastFPS, 61, 62);
        Assert.True(o.SurvivesSceneLoads);
        Assert.Contains(e.Log.Captured, l => l.Message == "start");
        Assert.Contains(e.Log.Captured, l => l.Message == "Enabled");
    }

    [Fact]
    public void The_frame_counter_keeps_counting_while_the_game_is_paused()
    {
        using var e = TestEngines.Create();
        var o = new SceneObject(e, "FrameCounter");
        var counter = (FPSDisplayScript)o.AddComponent(new FPSDisplayScript());
        // Scaled time stands still at zero, so a count can appear only if the window is measured
        // in unscaled time. The 150 frames, about 2.5 s, are enough to complete one.
        e.Time.TimeScale = 0f;
        e.Frames(150);
        Assert.InRange(counter.lastFPS, 61, 62);
    }

    [Fact]
    public void F3_shows_the_frame_counter_remembers_the_choice_and_the_badge_outlives_scene_loads()
    {
        using var e = TestEngines.Create();
        e.Scenes.Register(SceneTable.MainMenu, SceneTable.MainMenuName, _ => { });
        var counter = Skyramp.Game.Content.Display.FrameCounterBuilder.Build(e);
        var badge = counter.Owner.Transform.GetChild(0).Owner;
        e.Frames(2);
        Assert.False(badge.ActiveSelf);

        e.Input.SetKey(Key.F3, true);
        e.Frames(1);
        // The key is let go before the check, so a badge that is still visible shows a toggle and
        // not a key being held.
        e.Input.SetKey(Key.F3, false);
        e.Frames(1);
        Assert.True(badge.ActiveSelf);
        Assert.Equal(1, e.Settings.GetInt("FrameCounter"));

        e.Scenes.Load(SceneTable.MainMenu);
        // A window needs at most 62 frames, so 70 give the surviving counter time to replace its
        // initial zero.
        e.Frames(70);
        Assert.False(counter.IsDestroyed);
        Assert.True(badge.ActiveInHierarchy);
        Assert.NotEqual("0", badge.GetComponentInChildren<Text>()!.Content);
    }

    [Fact]
    public void The_mirror_camera_sits_as_far_below_the_floor_and_looks_up_as_steeply()
    {
        using var e = TestEngines.Create();
        var floor = new SceneObject(e, "Floor");
        // With the floor at y = 1 and the camera at y = 4, the camera is 3 above the plane, so its
        // mirror image lies at 1 - 3 = -2 with X and Z unchanged.
        floor.Transform.Position = new Vector3(0, 1, 0);
        var camObject = new SceneObject(e, "Main") { Tag = Camera.MainCameraTag };
        camObject.AddComponent<Camera>();
        camObject.Transform.Position = new Vector3(2, 4, -5);
        camObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, 30f * MathF.PI / 180f, 0);
        var material = new Material(Color.White);
        var mirror = (MyReflectionManager)camObject.AddComponent(new MyReflectionManager { reflectionPlane = floor, floorMaterial = material, reflectionFactor = 0.7f });
        e.Frames(2);

        var reflection = mirror.ReflectionCamera!;
        Assert.False(reflection.Enabled);
        Assert.Equal("ReflectionCamera", reflection.Owner.Name);
        var p = reflection.Transform.Position;
        Assert.Equal(2f, p.X, 3);
        Assert.Equal(-2f, p.Y, 3);
        Assert.Equal(-5f, p.Z, 3);
        var f = reflection.Transform.Forward;
        // A positive pitch of 30 degrees points the main camera down, with a forward Y of -0.5.
        // The reflection flips that to +0.5 and keeps the forward Z near 0.87.
        Assert.Equal(MathF.Sin(30f * MathF.PI / 180f), f.Y, 3);
        Assert.True(f.Z > 0.8f);
        Assert.Same(mirror.RenderTarget, material.GetTexture(Material.ReflectionTexture));
        Assert.Equal(0.7f, e.RenderSettings.GetGlobalFloat(Material.ReflectionFactor), 5);

        // Changing the factor after setup shows that it is written again as frames run, not just
        // once at the start.
        mirror.reflectionFactor = 0.2f;
        e.Frames(1);
        Assert.Equal(0.2f, e.RenderSettings.GetGlobalFloat(Material.ReflectionFactor), 5);
    }
}
