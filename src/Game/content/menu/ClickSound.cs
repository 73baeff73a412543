using Skyramp.Engine;

namespace Skyramp.Game.Content.Menu;

/// <summary>Plays the click on its audio source whenever a UI element is clicked.</summary>
public sealed class ClickSound : Component
{
    private AudioSource? _source;
    private Action<SceneObject>? _onClick;

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>();
        _onClick = _ => _source?.Play();
        Engine.UI.Clicked += _onClick;
    }

    protected override void OnDestroy()
    {
        if (_onClick is not null) Engine.UI.Clicked -= _onClick;
    }
}
