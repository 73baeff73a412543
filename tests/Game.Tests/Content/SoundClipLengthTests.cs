/*
 * Reads the samples of each listed clip and checks that their number equals the announced
 * SampleCount and that at least one is not silent. The theory passes names, which Clip turns back
 * into clip objects.
 */
using Skyramp.Engine;
using Skyramp.Game.Content.Gameplay;
using Skyramp.Game.Content.Levels;
using Skyramp.Game.Content.Menu;

namespace Skyramp.Game.Tests.Content;

public class SoundClipLengthTests
{
    /// <summary>
    /// A name added here also needs its clip in the array below, because Single throws when no
    /// clip, or more than one, has the name.
    /// </summary>
    public static TheoryData<string> Clips => new() { "menu-music", "menu-siren", "click", "gameplay-music", "level-win", "level-fail", "police-siren", "crowd", "nitro", "engine", "checkpoint" };

    private static AudioClip Clip(string name) => new[]
    {
        MenuSounds.Music, MenuSounds.Siren, MenuSounds.Click, GameplaySoundClips.Music, GameplaySoundClips.Win, GameplaySoundClips.Fail,
        GameplaySoundClips.Siren, GameplaySoundClips.Crowd, GameplaySoundClips.Nitro, GameplaySoundClips.Engine, TrackSounds.Checkpoint,
    }.Single(c => c.Name == name);

    // the game's clips are synthesised when first heard; each must come out as long as it said it would be
    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_game_clip_synthesises_to_its_promised_length(string name)
    {
        var clip = Clip(name);
        Assert.Equal(clip.SampleCount, clip.Samples.Length);
        Assert.Contains(clip.Samples, s => s != 0f);
    }
}
