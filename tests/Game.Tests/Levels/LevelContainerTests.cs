/*
 * Checks that a container of thirty levels builds geometry just for the level being played. Each
 * level starts as an inactive child with an unbuilt LevelTrack; activating it in the scene builds
 * it, and BuildNow builds it on demand while it is still inactive. The first test loads a whole
 * scene, the others build the container or single tracks in a bare engine. The last one goes
 * through the library and checks the parts that gameplay looks up in a level.
 */
using Skyramp.Engine;
using Skyramp.Game.Content.Levels;

namespace Skyramp.Game.Tests.Levels;

public class LevelContainerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_stored_level_is_activated_built_and_logged_and_the_other_levels_stay_inactive_and_unbuilt(int level)
    {
        using var scene = LevelTestScene.Load(level);
        scene.Engine.Frames(2);
        var levels = scene.Levels;
        Assert.Equal(30, levels.Levels.Length);
        Assert.Equal(30, levels.Transform.ChildCount);
        Assert.Equal(level, levels.CurrentLevel);
        for (int i = 0; i < 30; i++)
        {
            // The array and the children must agree in order. The two asserts below then hold for
            // all 30: index i equals the stored level in one pass, and that level alone is active
            // and built.
            Assert.Same(levels.Transform.GetChild(i).Owner, levels.Levels[i]);
            Assert.Equal(i == level, levels.Levels[i]!.ActiveSelf);
            Assert.Equal(i == level, levels.Levels[i]!.GetComponent<LevelTrack>()!.IsBuilt);
        }
        // The log names levels from 1, so index 4 appears as "Level5".
        Assert.Contains("Level" + (level + 1), scene.LogLines);
        // the car starts on the road, facing along it, and stays there
        scene.Engine.Seconds(1f);
        Assert.True(scene.Car.GetComponent<Skyramp.Vehicles.CarController>()!.GroundedWheelCount == 4);
        Assert.True(scene.Body.Velocity.Length() < 0.5f);
    }

    [Fact]
    public void Thirty_levels_cost_the_scene_load_almost_nothing()
    {
        // The container's cost is that it builds no level geometry: each level is an empty inactive
        // object with its unbuilt track until it is activated. (Its time is in bench/LevelsBench.)
        using var engine = TestEngines.Create();
        SceneObject container = null!;
        engine.Build(() => container = LevelContainerBuilder.Build(engine));
        Assert.Equal(LevelLibrary.Count, container.Transform.ChildCount);
        var meshes = new List<MeshRenderer>();
        var colliders = new List<Collider>();
        for (int i = 0; i < container.Transform.ChildCount; i++)
        {
            var level = container.Transform.GetChild(i).Owner;
            Assert.False(level.ActiveSelf);
            Assert.Equal(0, level.Transform.ChildCount);
            // The asserts hand on what they checked: the level has a single component, that
            // component is exactly a LevelTrack, and it is not built.
            Assert.False(Assert.IsType<LevelTrack>(Assert.Single(level.Components)).IsBuilt);
        }
        // The levels are inactive, so without includeInactive the lists would be empty even if
        // geometry had been built, and the test would prove nothing.
        container.GetComponentsInChildren(meshes, includeInactive: true);
        container.GetComponentsInChildren(colliders, includeInactive: true);
        Assert.Empty(meshes);
        Assert.Empty(colliders);

        // what the counts above would see had a level been built with the container
        var built = container.Transform.GetChild(0).Owner;
        built.GetComponent<LevelTrack>()!.BuildNow();
        // Both lists were just shown to be empty, so what they hold now comes from this one level.
        built.GetComponentsInChildren(meshes, includeInactive: true);
        built.GetComponentsInChildren(colliders, includeInactive: true);
        Assert.NotEmpty(meshes);
        Assert.NotEmpty(colliders);
    }

    [Fact]
    public void Every_level_has_one_finish_a_marker_and_checkpoints_that_all_share_it()
    {
        using var engine = TestEngines.Create();
        for (int i = 0; i < LevelLibrary.Count; i++)
        {
            // Created inactive so that the explicit BuildNow does the building; this is also why
            // the searches below include inactive objects.
            var level = engine.CreateObject("L" + i, active: false);
            var track = (LevelTrack)level.AddComponent(new LevelTrack { LevelIndex = i });
            track.BuildNow();
            var markers = level.Transform.Children.Where(c => c.Owner.Name == TrackBuilder.SpawnPointName).ToList();
            Assert.Single(markers);
            var checkpoints = new List<Skyramp.Game.Gameplay.Levels.CheckPoints>();
            level.GetComponentsInChildren(checkpoints, includeInactive: true);
            Assert.NotEmpty(checkpoints);
            // Compares identity, not position: the checkpoints have to move one and the same
            // marker, the one a reset puts the car on.
            Assert.All(checkpoints, c => Assert.Same(markers[0].Owner, c.SpwanPoint));
            var finishes = new List<Skyramp.Game.Gameplay.Levels.LevelCompleteDector>();
            level.GetComponentsInChildren(finishes, includeInactive: true);
            Assert.Single(finishes);
            Assert.NotNull(level.Transform.FindDeep(TrackBuilder.CatchAllName));
            // the gameplay scene has no sea of its own: the level brings it
            Assert.NotNull(level.Transform.FindDeep(TrackBuilder.SeaName)!.Owner.GetComponentInChildren<MeshRenderer>(includeInactive: true));
            var nitro = new List<SceneObject>();
            foreach (var t in level.Transform.Children) if (t.Owner.CompareTag("nitro")) nitro.Add(t.Owner);
            // Assert.All passes on an empty list, so a level without nitro is accepted; where
            // there is nitro, it needs its FireMobile child.
            Assert.All(nitro, n => Assert.NotNull(n.Transform.Find("FireMobile")));
        }
    }
}
