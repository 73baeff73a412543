using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Effects;

/// <summary>Plays the horn sounds of its object's audio sources, first and second in attachment order.</summary>
public sealed class Horn : Component
{
    private readonly List<AudioSource> _sources = new();

    public void BeepHorn() => PlaySource(0);

    public void Horn1() => PlaySource(1);

    private void PlaySource(int index)
    {
        _sources.Clear();
        Owner.GetComponents(_sources);
        if (index < _sources.Count) _sources[index].Play();
    }
}
