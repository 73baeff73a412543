/*
 * Steps a loaded level once and counts its active mesh renderers, to show that merging the fixed
 * scenery really saves draw calls.
 */
using Skyramp.Engine;
using Xunit.Abstractions;

namespace Skyramp.Game.Tests.Levels;

/// <summary>A built level draws its fixed scenery merged: hundreds of pieces, a handful of renderers.</summary>
public sealed class LevelDrawCallTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(14)]
    [InlineData(29)]
    public void Fixed_scenery_of_a_level_is_merged_into_a_few_renderers(int level)
    {
        using var scene = LevelTestScene.Load(level);
        scene.Engine.Step(1f / 60f);
        int merged = 0, mergedAway = 0, drawn = 0;
        foreach (var o in scene.Engine.Objects.All)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is not MeshRenderer r) continue;
                if (o.Name == StaticBatcher.MergedName) merged++;
                // A merged piece stays in the scene with its renderer disabled, so a disabled
                // renderer on an active object counts as merged away. The merged renderers
                // themselves fall under drawn when enabled.
                if (!r.Enabled) mergedAway++;
                else drawn++;
            }
        }
        output.WriteLine($"level {level + 1}: {mergedAway} renderers merged into {merged}; {drawn} renderers drawn in all");
        Assert.True(mergedAway >= 20, $"only {mergedAway} pieces were merged");
        Assert.InRange(merged, 1, 40);
        // Asks for at least three pieces per merged renderer: 20 pieces may become 6 renderers but
        // not 7.
        Assert.True(merged * 3 <= mergedAway, $"{mergedAway} pieces became {merged} renderers");
    }
}
