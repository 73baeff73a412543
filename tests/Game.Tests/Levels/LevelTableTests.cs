/*
 * Drives the library's levels under the autopilot and checks how each run ends. Two lazy tables
 * hold the runs: one keyed by level, from the start line, and one keyed by level and checkpoint,
 * from a respawn pose. Both are filled in parallel by Drive, which owns a scene for one run and
 * boils it down to an Attempt. The theories only look up their Attempt and assert, so an exception
 * inside one run fails all the cases that read the same table.
 */
using System.Collections.Concurrent;
using Skyramp.Game.Content.Levels;

namespace Skyramp.Game.Tests.Levels;

/// <summary>Every shipped level loads, validates and is driven to its finish by the autopilot
/// within its par time without a fall; the twelve cars take turns over the table. The levels run
/// side by side, one engine a thread, the first case starting them all.</summary>
public class LevelTableTests
{
    /// <summary>
    /// FinishedAt is null when the run ended in game over or ran out of time. Trail only feeds the
    /// failure messages.
    /// </summary>
    public sealed record Attempt(int Level, int Car, float Par, float? FinishedAt, int Falls, int Coins, int Unlocked, int Completions, string Trail, int NitroLeft = 0);

    private static readonly Lazy<ConcurrentDictionary<int, Attempt>> s_attempts = new(RunAll);

    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelLibrary.Count; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// Level 13 gets car 1. The restarts pass level plus checkpoint instead, so the checkpoints of
    /// one level are driven by different cars: level 3 from checkpoint 2 gets car 5.
    /// </summary>
    public static int CarFor(int level) => level % 12;

    private static ConcurrentDictionary<int, Attempt> RunAll()
    {
        var results = new ConcurrentDictionary<int, Attempt>();
        Parallel.For(0, LevelLibrary.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount) },
            i => results[i] = Drive(i, CarFor(i)));
        return results;
    }

    /// <summary>Every checkpoint's respawn pose, level by level: a car put back there must still make
    /// every jump ahead of it, so each is driven to the finish from a standstill.</summary>
    private static readonly Lazy<ConcurrentDictionary<(int Level, int Checkpoint), Attempt>> s_restarts = new(() =>
    {
        var jobs = new List<(int, int)>();
        for (int i = 0; i < LevelLibrary.Count; i++)
            for (int c = 1; c <= LevelLibrary.Get(i).Pieces.Count(p => p.Checkpoint); c++) jobs.Add((i, c));
        var results = new ConcurrentDictionary<(int, int), Attempt>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount) },
            job => results[job] = Drive(job.Item1, CarFor(job.Item1 + job.Item2), job.Item2));
        return results;
    });

    public static Attempt Drive(int level, int car, int fromCheckpoint = 0)
    {
        var def = LevelLibrary.Get(level);
        // The setup overrides the count of 1 that Load stores, so the driven level is the last one
        // unlocked and finishing it has to raise the count.
        using var scene = LevelTestScene.Load(level, car, autopilot: true, setup: e => e.Settings.SetInt("Unlockedlevel", level + 1));
        var settings = scene.Engine.Settings;
        if (fromCheckpoint > 0)
        {
            scene.Engine.Frames(2);
            var pose = scene.Find("CheckPoint " + fromCheckpoint).Transform;
            // The respawn pose is the checkpoint's last child, so a child added after it would
            // move this start.
            var at = pose.GetChild(pose.ChildCount - 1);
            scene.Body.IsKinematic = true;
            scene.Car.Transform.SetPositionAndRotation(at.Position, at.Rotation);
            scene.Body.IsKinematic = false;
        }
        float? finishedAt = null;
        var trail = new System.Text.StringBuilder();
        // Invariant formatting keeps the decimal point apart from the commas between coordinates,
        // whatever the machine's culture.
        scene.Engine.Log.LineWritten += l =>
        {
            if (l.Message.StartsWith("Resetting car", StringComparison.Ordinal)) trail.Append(System.FormattableString.Invariant($"FELL@{scene.Engine.Time.TimeSinceStart:0.0}s near {scene.Body.Position.X:0},{scene.Body.Position.Y:0},{scene.Body.Position.Z:0} "));
        };
        int frame = 0;
        // Ten seconds beyond par let a slow run report its time: with a par of 40, a finish at 45
        // fails as 45.0 and not as "never".
        scene.RunUntil(() =>
        {
            if (++frame % 30 == 0) trail.Append(System.FormattableString.Invariant($"{scene.Engine.Time.TimeSinceStart:0.0}s:{scene.Body.Position.X:0},{scene.Body.Position.Y:0},{scene.Body.Position.Z:0}@{scene.Body.Velocity.Length():0} "));
            // The finish is recognised by the stored coins reaching the reward, not by the car's
            // position.
            if (settings.GetInt("coins") >= LevelCompleteReward) finishedAt ??= (float)scene.Engine.Time.TimeSinceStart;
            return finishedAt is not null || scene.LogLines.Any(l => l.StartsWith("calling game over", StringComparison.Ordinal));
        }, def.ParSeconds + 10f);
        // The results are read a little after the end, so a fall or a second payment in that time
        // still counts.
        scene.Engine.Seconds(0.3f);
        // Both messages count, so a reset followed by game over makes two falls.
        int falls = scene.LogLines.Count(l => l.StartsWith("Resetting car", StringComparison.Ordinal) || l.StartsWith("calling game over", StringComparison.Ordinal));
        // every pickup the car drove through has gone
        int nitroLeft = scene.Engine.Objects.FindAllWithTag("nitro").Count(o => o.ActiveInHierarchy);
        return new Attempt(level, car, def.ParSeconds, finishedAt, falls, settings.GetInt("coins"), settings.GetInt("Unlockedlevel"), settings.GetInt("Complete"), trail.ToString(), nitroLeft);
    }

    private const int LevelCompleteReward = Skyramp.Game.Gameplay.Levels.LevelCompleteDector.Reward;

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Each_level_file_validates_and_the_autopilot_finishes_it_within_par_without_a_fall(int level)
    {
        var def = LevelLibrary.Get(level);
        Assert.Equal(LevelLibrary.FileName(level), def.File);
        var a = s_attempts.Value[level];
        string where = $"level {level + 1} \"{def.Name}\" with car {a.Car}: finished at {a.FinishedAt?.ToString("0.0") ?? "never"} of par {a.Par}, {a.Falls} falls; {a.Trail}";
        Assert.True(a.FinishedAt is not null, where);
        Assert.True(a.FinishedAt <= a.Par, where);
        Assert.True(a.Falls == 0, where);
        // The literal 500 pins the reward, so changing it means changing this too. A double
        // payment would show here, and the unlock count must have risen by exactly one, from level
        // + 1, even on the last level.
        Assert.Equal(500, a.Coins);
        Assert.Equal(level + 2, a.Unlocked);
        Assert.Equal(1, a.Completions);
        Assert.Equal(0, a.NitroLeft);
    }

    public static TheoryData<int> LevelsWithCheckpoints() => AllLevels();

    [Theory]
    [MemberData(nameof(LevelsWithCheckpoints))]
    public void From_each_checkpoint_of_a_level_a_standing_start_still_makes_it_to_the_finish(int level)
    {
        var def = LevelLibrary.Get(level);
        int count = def.Pieces.Count(p => p.Checkpoint);
        // Par is not checked here, only a finish before the time limit. A level without
        // checkpoints passes with nothing to drive.
        for (int c = 1; c <= count; c++)
        {
            var a = s_restarts.Value[(level, c)];
            Assert.True(a.FinishedAt is not null && a.Falls == 0,
                $"level {level + 1} \"{def.Name}\" from checkpoint {c} with car {a.Car}: finished at {a.FinishedAt?.ToString("0.0") ?? "never"}, {a.Falls} falls; {a.Trail}");
        }
    }
}
