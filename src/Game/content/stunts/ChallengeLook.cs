using Skyramp.Engine;

namespace Skyramp.Game.Content.Stunts;

/// <summary>The light a challenge is driven in: the game's afternoon, or a dusk with an orange
/// horizon under a deep violet sky, where headlights and police lights read on the road.</summary>
public static class ChallengeLook
{
    public static void Apply(EngineContext engine, bool dusk)
    {
        var rs = engine.RenderSettings;
        var sun = engine.CreateObject("Sun");
        if (dusk)
        {
            rs.SkyTop = Color.FromHex("#1B1646");
            rs.SkyHorizon = Color.FromHex("#F08A4B");
            rs.FogColor = Color.FromHex("#8E5A6E");
            rs.Ambient = Color.FromHex("#3A3658");
            rs.FogStart = 120f;
            rs.FogEnd = 650f;
            sun.Transform.Rotation = Euler.FromEuler(9f, -40f, 0f);
            sun.AddComponent(new Light { Kind = LightKind.Directional, Color = Color.FromHex("#FF9E62"), Intensity = 0.55f });
        }
        else
        {
            rs.SkyTop = Color.FromHex("#2A64D0");
            rs.SkyHorizon = Color.FromHex("#CFE6F7");
            rs.FogColor = Color.FromHex("#D6E6F2");
            rs.Ambient = Color.FromHex("#737C96");
            rs.FogStart = 160f;
            rs.FogEnd = 900f;
            sun.Transform.Rotation = Euler.FromEuler(48f, -30f, 0f);
            sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.95f, 0.86f), Intensity = 1.15f });
        }
    }
}
