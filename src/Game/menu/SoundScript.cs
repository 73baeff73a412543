using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Boot;

namespace Skyramp.Game.Menu;

/// <summary>The settings panel's music and sounds switches: stores "On"/"Off" and switches the
/// menu music and its siren loop at once. Sound effects take the stored choice in gameplay.</summary>
public sealed class SoundScript : Component
{
    public const string On = "On", Off = "Off";

    public Toggle? musicToggle;
    public Toggle? soundsToggle;
    public SceneObject? BGMusic;
    public AudioSource? Siren;

    protected override void Awake()
    {
        // The switches show what is stored; the stored value is what they would write anyway.
        var settings = Engine.Settings;
        musicToggle?.SetIsOnWithoutNotify(settings.GetString(SettingsKeys.Music) != Off);
        soundsToggle?.SetIsOnWithoutNotify(settings.GetString(SettingsKeys.Sounds) != Off);
    }

    protected override void Start()
    {
        if (Engine.Settings.GetString(SettingsKeys.Music) != Off) return;
        Music?.Stop();
        Siren?.Stop();
    }

    private AudioSource? Music => BGMusic?.GetComponent<AudioSource>();

    public void MusicSetter()
    {
        if (musicToggle is { IsOn: true })
        {
            Log.Info("toggle is on");
            Music?.Play();
            Siren?.Play();
            Engine.Settings.SetString(SettingsKeys.Music, On);
        }
        else
        {
            Log.Info("toggle is off");
            Music?.Stop();
            Siren?.Stop();
            Engine.Settings.SetString(SettingsKeys.Music, Off);
        }
    }

    public void SoundsSetter() => Engine.Settings.SetString(SettingsKeys.Sounds, soundsToggle is { IsOn: true } ? On : Off);
}
