using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Gameplay.Effects;

/// <summary>Scrolls the texture of its object's material with scaled game time (water, conveyors).</summary>
public sealed class MoveTexture : Component
{
    /// <summary>The scroller whose scene started last; the speed-up control reaches it here.</summary>
    public static MoveTexture? instance
    {
        get => EngineSingleton<MoveTexture>.Value;
        set => EngineSingleton<MoveTexture>.Value = value;
    }

    /// <summary>Texture widths per second.</summary>
    public float scrollX = 0.5f;
    /// <summary>Texture heights per second.</summary>
    public float scrollY = 0.5f;

    private MeshRenderer? _renderer;

    protected override void Start()
    {
        instance = this;
        _renderer = GetComponent<MeshRenderer>();
    }

    protected override void Update()
    {
        if (_renderer?.Material is not { } material) return;
        float t = (float)Time.TimeSinceStart;
        material.TextureOffset = new Vector2(t * scrollX, t * scrollY);
    }
}
