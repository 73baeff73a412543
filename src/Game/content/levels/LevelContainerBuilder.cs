using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Gameplay.Levels;

namespace Skyramp.Game.Content.Levels;

/// <summary>Builds the gameplay scene's level container: the <see cref="LevelsManager"/> with one
/// inactive child a level, whose track is built when it is first activated.</summary>
public static class LevelContainerBuilder
{
    public const string ContainerName = "Levels";
    /// <summary>How far along the track the car starts, metres.</summary>
    public const float StartDistance = 6f;
    /// <summary>How high above the road a car (or its respawn marker) is put down.</summary>
    public const float DropHeight = 1.1f;

    public static string LevelObjectName(int levelIndex) => "Level" + (levelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static SceneObject Build(EngineContext engine)
    {
        var container = engine.CreateObject(ContainerName);
        for (int i = 0; i < LevelLibrary.Count; i++)
        {
            var level = new SceneObject(engine, LevelObjectName(i), container.Transform, active: false);
            level.AddComponent(new LevelTrack { LevelIndex = i });
        }
        container.AddComponent(new LevelsManager { Levels = new SceneObject?[LevelLibrary.Count] });
        return container;
    }

    /// <summary>Where the car starts on level <paramref name="levelIndex"/> (0..29).</summary>
    public static (Vector3 Position, Quaternion Rotation) StartPose(int levelIndex) => StartPose(LevelLibrary.LineOf(LevelLibrary.Get(levelIndex)));

    public static (Vector3 Position, Quaternion Rotation) StartPose(TrackLine line) => PoseAt(line, StartDistance);

    /// <summary>A car's pose above the road at <paramref name="distance"/> along the line, facing along it.</summary>
    public static (Vector3 Position, Quaternion Rotation) PoseAt(TrackLine line, float distance)
    {
        int i = 0;
        var samples = line.Samples;
        while (i + 1 < samples.Count && samples[i + 1].Distance <= distance) i++;
        var s = samples[i];
        // half way between two rows of the road's triangles: a wheel resting exactly on a row's
        // edge can be missed by the physics' ray, and the car would sit on its belly
        if (i + 1 < samples.Count) distance = (samples[i].Distance + samples[i + 1].Distance) / 2f;
        var p = line.PointAt(distance, i);
        var flat = new Vector3(s.Forward.X, 0f, s.Forward.Z);
        if (flat.LengthSquared() < 1e-4f) flat = Vector3.UnitZ;
        return (p + MathX.Up * DropHeight, Euler.LookRotation(Vector3.Normalize(flat), MathX.Up));
    }
}
