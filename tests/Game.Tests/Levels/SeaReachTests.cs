using System.Numerics;
using Skyramp.Game.Content.Gameplay.Cameras;
using Skyramp.Game.Content.Levels;
using Skyramp.Game.Content.Stunts;

namespace Skyramp.Game.Tests.Levels;

/// <summary>The driving cameras draw the sky only above the sea, which is right only while the sea fills
/// their view out to the far clip: every track must lie far enough inside its sea for that.</summary>
public class SeaReachTests
{
    // The farthest a floor point inside the far clip can be from the camera, for a window up to 32:9.
    private static float Reach(float farClip)
    {
        float tanV = MathF.Tan(GameplayCameraRig.FieldOfView * MathF.PI / 360f), tanH = tanV * 32f / 9f;
        return farClip * MathF.Sqrt(1f + tanV * tanV + tanH * tanH);
    }

    public static IEnumerable<object[]> Tracks()
    {
        for (int i = 0; i < LevelLibrary.Count; i++) yield return ["level " + (i + 1), LevelLibrary.Get(i)];
        for (int n = 1; n <= Skyramp.Game.SceneTable.StuntLevelCount; n++) yield return ["stunt " + n, StuntLibrary.Get(n).Track];
        yield return ["stunt arena", StuntLibrary.Arena.Track];
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_sea_reaches_past_the_far_clip_from_anywhere_on_the_track(string name, LevelDefinition track)
    {
        var line = TrackLine.Build(track, LevelLibrary.Origin(track));
        var seaCentre = new Vector2(TrackBuilder.SeaCentre.X, TrackBuilder.SeaCentre.Z);
        // the camera trails the car; a car off the track and falling is caught by the sea long before this
        float margin = Reach(GameplayCameraRig.FarClip) + 100f;
        foreach (var s in line.Samples)
        {
            var d = new Vector2(s.Position.X, s.Position.Z) - seaCentre;
            Assert.True(MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)) + margin <= TrackBuilder.SeaSize / 2f,
                $"{name}: the track at {s.Position} is too near the sea's edge");
            Assert.True(s.Position.Y > TrackBuilder.SeaHeight, $"{name}: the track at {s.Position} is under the sea");
        }
    }

    [Fact]
    public void The_driving_cameras_know_the_sea_and_the_sea_is_where_they_think()
    {
        using var e = TestEngines.Create();
        GameScenes.Register(e);
        e.Scenes.LoadNow(Skyramp.Game.SceneTable.Gameplay);
        e.Frames(2);
        var water = e.Objects.All.First(o => o.Name == "Water" && o.ActiveInHierarchy);
        Assert.Equal(TrackBuilder.SeaHeight, water.Transform.Position.Y, 3);
        var cameras = e.Objects.FindComponents<Skyramp.Engine.Camera>(includeInactive: true);
        var driving = cameras.Where(c => c.Owner.Name is GameplayCameraRig.MainCameraName or GameplayCameraRig.OrbitCameraName).ToList();
        Assert.Equal(2, driving.Count);
        Assert.All(driving, c => Assert.Equal(TrackBuilder.SeaHeight, c.OpaqueFloorHeight));
        // the intro's own camera flies about freely: it draws the whole sky
        Assert.Contains(cameras, c => c.OpaqueFloorHeight is null);
    }
}
