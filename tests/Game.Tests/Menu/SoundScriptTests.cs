/*
 * Checks how SoundScript ties two toggles to stored settings and to two looping sources, the music
 * and the siren. Each test builds a Rig, which stores the settings, wires the components and runs
 * one frame, and then flips a toggle and reads playback, settings and log. The music switch
 * governs both loops, while the sounds switch changes nothing but its own stored value.
 */
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Tests.Menu;

public class SoundScriptTests
{
    private sealed class Rig : IDisposable
    {
        public readonly EngineContext E = TestEngines.Create();
        public readonly AudioSource Music, Siren;
        public readonly Toggle MusicToggle, SoundsToggle;
        public readonly SoundScript Script;

        /// <summary>
        /// A null argument leaves its key unset, which stands for a player who never touched that
        /// switch.
        /// </summary>
        public Rig(string? music = null, string? sounds = null)
        {
            // The settings have to be stored before the script exists and the first frame runs,
            // because the tests expect the stored state to hold from that frame on.
            if (music is not null) E.Settings.SetString("Music", music);
            if (sounds is not null) E.Settings.SetString("Sounds", sounds);
            var clip = new AudioClip("loop", new float[44100]);
            var bg = new SceneObject(E, "BGMusic");
            // Both sources would start by themselves through PlayOnEnable, so silence after the
            // first frame can only come from the script.
            Music = bg.AddComponent(new AudioSource { Clip = clip, Loop = true, PlayOnEnable = true });
            Siren = (AudioSource)new SceneObject(E, "Siren").AddComponent(new AudioSource { Clip = clip, Loop = true, PlayOnEnable = true });
            MusicToggle = new SceneObject(E, "MusicToggle").AddComponent<Toggle>();
            SoundsToggle = new SceneObject(E, "SoundsToggle").AddComponent<Toggle>();
            Script = (SoundScript)new SceneObject(E, "Sound").AddComponent(new SoundScript
            {
                musicToggle = MusicToggle, soundsToggle = SoundsToggle, BGMusic = bg, Siren = Siren,
            });
            // The setters take no argument, so the script has to find the new state itself.
            MusicToggle.ValueChanged += _ => Script.MusicSetter();
            SoundsToggle.ValueChanged += _ => Script.SoundsSetter();
            E.Frames(1);
        }

        public void Dispose() => E.Dispose();
    }

    [Theory]
    [InlineData("Off", false)]
    [InlineData("On", true)]
    [InlineData(null, true)]
    public void Stored_music_off_silences_music_and_siren_from_the_first_frame(string? stored, bool playing)
    {
        using var r = new Rig(stored);
        Assert.Equal(playing, r.Music.IsPlaying);
        Assert.Equal(playing, r.Siren.IsPlaying);
        Assert.Equal(playing, r.MusicToggle.IsOn);
        // With nothing stored, starting up must not write the key. For "On" and "Off" this line
        // holds trivially.
        Assert.False(r.E.Settings.HasKey("Music") && stored is null);
    }

    [Fact]
    public void Music_switch_stops_and_restarts_both_loops_and_stores_its_state()
    {
        using var r = new Rig("On");
        r.MusicToggle.IsOn = false;
        // No frame runs between the flip and this check: the toggle's event stops the loops at
        // once.
        Assert.False(r.Music.IsPlaying || r.Siren.IsPlaying);
        Assert.Equal("Off", r.E.Settings.GetString("Music"));
        Assert.True(r.E.Log.Contains("toggle is off"));

        r.MusicToggle.IsOn = true;
        Assert.True(r.Music.IsPlaying && r.Siren.IsPlaying);
        Assert.Equal("On", r.E.Settings.GetString("Music"));
        Assert.True(r.E.Log.Contains("toggle is on"));
    }

    [Fact]
    public void Sounds_switch_only_stores_its_state()
    {
        using var r = new Rig("On", "On");
        Assert.True(r.SoundsToggle.IsOn);
        r.SoundsToggle.IsOn = false;
        Assert.Equal("Off", r.E.Settings.GetString("Sounds"));
        // The siren belongs to the music switch, so turning sounds off must leave it playing.
        Assert.True(r.Music.IsPlaying && r.Siren.IsPlaying);
        r.SoundsToggle.IsOn = true;
        Assert.Equal("On", r.E.Settings.GetString("Sounds"));
    }
}
