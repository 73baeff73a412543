using System.Numerics;

namespace Skyramp.Engine;

/// <summary>How a surface looks: colour, optional texture with offset and scale, and named
/// properties for effects (scrolling textures, emission, ...).</summary>
public sealed class Material
{
    private Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);

    public Material(Color color, Texture? texture = null, string name = "material")
    {
        Color = color;
        Texture = texture;
        Name = name;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture? Texture { get; set; }
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Light added regardless of lighting (lamps, nitro flames).</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Drawn without lighting or fog (sky, UI-like quads).</summary>
    public bool Unlit { get; set; }
    /// <summary>Alpha-blended instead of opaque.</summary>
    public bool Transparent { get; set; }
    /// <summary>Both faces drawn.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Name of the texture a planar reflection hands to the surface that mirrors it.</summary>
    public const string ReflectionTexture = "_ReflectionTex";
    /// <summary>Strength of that reflection, 0..1: a material float of this name, else the global shader float.</summary>
    public const string ReflectionFactor = "_reflectionFactor";

    /// <summary>A copy whose properties can change without touching this material.</summary>
    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        m._floats = new Dictionary<string, float>(_floats, StringComparer.Ordinal);
        m._vectors = new Dictionary<string, Vector4>(_vectors, StringComparer.Ordinal);
        m._textures = new Dictionary<string, Texture>(_textures, StringComparer.Ordinal);
        return m;
    }

    public void SetFloat(string name, float v) => _floats[name] = v;
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public void SetVector(string name, Vector4 v) => _vectors[name] = v;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetColor(string name, Color c) => _vectors[name] = c.ToVector4();
    public Color GetColor(string name) { var v = GetVector(name); return new Color(v.X, v.Y, v.Z, v.W); }
    public void SetTexture(string name, Texture t) => _textures[name] = t;
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);
}
