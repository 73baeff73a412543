using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Content;

/// <summary>The game's one look: a deep blue sky warming to the horizon, warm haze in the distance,
/// a cool ambient and a low afternoon sun. Every scene with a sky starts from it.</summary>
public sealed record LookPreset(Color SkyTop, Color SkyHorizon, Color FogColor, Color Ambient, float FogStart, float FogEnd,
    Color SunColor, float SunIntensity, Vector3 SunAngles)
{
    public static readonly LookPreset Game = new(
        SkyTop: Color.FromHex("#2F6FD6"),
        SkyHorizon: Color.FromHex("#FFD9A8"),
        FogColor: Color.FromHex("#F4D8B8"),
        Ambient: new Color(0.5f, 0.52f, 0.6f),
        FogStart: 120f,
        FogEnd: 700f,
        SunColor: Color.FromHex("#FFF1DC"),
        SunIntensity: 1.15f,
        SunAngles: new Vector3(38, -35, 0));

    /// <summary>Sets the sky, fog and ambient of the engine's render settings.</summary>
    public void ApplySky(EngineContext engine)
    {
        var rs = engine.RenderSettings;
        rs.SkyTop = SkyTop;
        rs.SkyHorizon = SkyHorizon;
        rs.FogColor = FogColor;
        rs.FogStart = FogStart;
        rs.FogEnd = FogEnd;
        rs.Ambient = Ambient;
    }

    /// <summary>The sky, and the sun as a directional light on an object of its own.</summary>
    public Light Apply(EngineContext engine, string sunName = "Sun")
    {
        ApplySky(engine);
        var sun = engine.CreateObject(sunName);
        sun.Transform.EulerAngles = SunAngles;
        return sun.AddComponent(new Light { Kind = LightKind.Directional, Color = SunColor, Intensity = SunIntensity });
    }
}
