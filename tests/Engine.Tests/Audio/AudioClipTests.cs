/*
 * Checks that a synthesised clip runs its delegate only on the first read of Samples, and that a
 * buffer of the wrong length raises an exception.
 */
using Skyramp.Engine;

namespace Skyramp.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_synthesised_clip_is_made_once_when_first_heard_and_knows_its_length_before()
    {
        int made = 0;
        var clip = new AudioClip("tone", 22050, () => { made++; return new float[22050]; }, 22050);
        // The promised 22050 samples at a rate of 22050 give 1 s, without running the synthesiser.
        Assert.Equal(1f, clip.Length);
        Assert.False(clip.IsSynthesised);
        Assert.Equal(0, made);

        var first = clip.Samples;
        Assert.Same(first, clip.Samples);
        Assert.Equal(1, made);
        Assert.True(clip.IsSynthesised);
    }

    [Fact]
    public void A_synthesiser_that_breaks_its_promised_length_is_refused_by_name()
    {
        var clip = new AudioClip("short", 100, () => new float[99], 22050);
        var ex = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("\"short\"", ex.Message);
    }
}
