namespace Skyramp.Engine.Desktop.Rendering.Quality;

/// <summary>What one quality level draws: the per-pixel work (antialiasing, resolution, shadow filtering)
/// is what a slow or software GL pays for, so the lower levels trim exactly that.</summary>
public sealed record QualityProfile
{
    public required QualityLevel Level { get; init; }
    /// <summary>4x multisampling of the 3D views.</summary>
    public bool Antialiasing { get; init; }
    public bool Shadows { get; init; }
    public int ShadowMapSize { get; init; } = 2048;
    /// <summary>The map is drawn again at most every this many frames (and only when a caster, the sun or
    /// the view's focus moved).</summary>
    public int ShadowInterval { get; init; } = 1;
    /// <summary>3x3 filtered shadow edges instead of one sample.</summary>
    public bool SoftShadows { get; init; } = true;
    /// <summary>The 3D views draw at this share of the window's size and are scaled up under the UI.</summary>
    public float ResolutionScale { get; init; } = 1f;
    /// <summary>Cameras drawing into textures (mirrors) at this share of their texture's size.</summary>
    public float MirrorScale { get; init; } = 1f;

    public static QualityProfile For(QualityLevel level, GraphicsSettings? settings = null)
    {
        var p = level switch
        {
            QualityLevel.High => new QualityProfile { Level = level, Antialiasing = true, Shadows = true },
            QualityLevel.Medium => new QualityProfile { Level = level, Shadows = true, ShadowInterval = 2, MirrorScale = 0.5f },
            _ => new QualityProfile
            {
                Level = level, Shadows = true, ShadowInterval = 2, SoftShadows = false, ShadowMapSize = 1024,
                ResolutionScale = 0.75f, MirrorScale = 0.5f,
            },
        };
        if (settings is null) return p;
        if (settings.Antialiasing != GraphicsSwitch.Auto) p = p with { Antialiasing = settings.Antialiasing == GraphicsSwitch.On };
        if (settings.Shadows != GraphicsSwitch.Auto) p = p with { Shadows = settings.Shadows == GraphicsSwitch.On };
        return p;
    }

    /// <summary>The level to start at: the chosen one, else what auto settled on before, else what the
    /// renderer's name suggests (a software renderer starts at low).</summary>
    public static QualityLevel StartLevel(GraphicsSettings settings, string? rendererName) => settings.Quality switch
    {
        QualityChoice.Low => QualityLevel.Low,
        QualityChoice.Medium => QualityLevel.Medium,
        QualityChoice.High => QualityLevel.High,
        _ => settings.AutoLevel ?? (GraphicsDevice.IsSoftware(rendererName) ? QualityLevel.Low : QualityLevel.High),
    };
}
