using System.Numerics;

namespace Skyramp.Engine;

/// <summary>Scene-wide look: ambient light, fog, sky gradient and global shader values.</summary>
public sealed class RenderSettings
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);

    public Color Ambient { get; set; } = new(0.45f, 0.5f, 0.6f);
    public Color SkyTop { get; set; } = new(0.25f, 0.5f, 0.9f);
    public Color SkyHorizon { get; set; } = new(0.8f, 0.88f, 0.95f);
    public Color FogColor { get; set; } = new(0.78f, 0.86f, 0.94f);
    public float FogStart { get; set; } = 150f;
    public float FogEnd { get; set; } = 900f;
    /// <summary>The sun casts shadows from renderers with <see cref="MeshRenderer.CastShadows"/>.</summary>
    public bool Shadows { get; set; } = true;
    /// <summary>How much of the sunlight a shadow takes away, 0..1.</summary>
    public float ShadowStrength { get; set; } = 0.6f;

    public void SetGlobalFloat(string name, float v) => _floats[name] = v;
    public float GetGlobalFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetGlobalVector(string name, Vector4 v) => _vectors[name] = v;
    public Vector4 GetGlobalVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetGlobalTexture(string name, Texture t) => _textures[name] = t;
    public Texture? GetGlobalTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
}
