using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Content.Start;

/// <summary>The world behind the start screen: a stunt track floating high above the sea, a few
/// clouds, and a camera gliding slowly round it.</summary>
internal static class StartScenery
{
    private static readonly Vector3 TrackCentre = new(0, 60, 30);

    public static void Build(EngineContext engine)
    {
        var rs = engine.RenderSettings;
        rs.SkyTop = Color.FromHex("#2F6FD6");
        rs.SkyHorizon = Color.FromHex("#FFD9A8");
        rs.FogColor = Color.FromHex("#F4D8B8");
        rs.FogStart = 120f;
        rs.FogEnd = 700f;
        rs.Ambient = new Color(0.5f, 0.52f, 0.6f);

        var sun = engine.CreateObject("Sun");
        sun.AddComponent(new Light { Color = Color.FromHex("#FFF1DC"), Intensity = 1.15f });
        sun.Transform.EulerAngles = new Vector3(38, -35, 0);

        var sea = engine.CreateObject("Sea");
        sea.AddComponent(new MeshRenderer { Mesh = Primitives.Plane, Material = new Material(Color.FromHex("#1E7FA8"), name: "sea"), CastShadows = false });
        sea.Transform.LocalScale = new Vector3(300, 1, 300);

        var road = new Material(Color.FromHex("#8A909C"), ProceduralTextures.Asphalt(Color.FromHex("#6B7280")), "road") { TextureScale = new Vector2(1, 6) };
        var kerb = new Material(Color.White, ProceduralTextures.Stripes(Color.FromHex("#E23B3B"), Color.White, 8), "kerb") { TextureScale = new Vector2(1, 8) };
        var chevron = new Material(Color.White, ProceduralTextures.Stripes(Color.FromHex("#FFC21A"), Color.FromHex("#20242C"), 6, 1f), "chevron");
        var pillar = new Material(Color.FromHex("#C9CED8"), name: "pillar");

        var track = engine.CreateObject("Track");
        track.Transform.Position = TrackCentre;
        Segment(track.Transform, road, kerb, new Vector3(0, 0, -60), 0f, 90f);
        Segment(track.Transform, road, kerb, new Vector3(0, 0, 10), 0f, 40f);
        Ramp(track.Transform, chevron, new Vector3(0, 0, 36));
        Segment(track.Transform, road, kerb, new Vector3(0, 10, 85), 0f, 50f);
        Segment(track.Transform, road, kerb, new Vector3(24, 10, 125), 40f, 40f);
        for (int i = 0; i < 4; i++)
        {
            var p = new SceneObject(engine, "Pillar", track.Transform);
            p.AddComponent(new MeshRenderer { Mesh = Primitives.Cylinder, Material = pillar });
            p.Transform.LocalPosition = new Vector3(0, -32, -80 + i * 45);
            p.Transform.LocalScale = new Vector3(2.2f, 60, 2.2f);
        }

        var cloud = new Material(Color.White, name: "cloud") { Emission = new Color(0.35f, 0.33f, 0.32f) };
        var rng = new Random(11);
        for (int i = 0; i < 10; i++)
        {
            var c = engine.CreateObject("Cloud");
            float angle = i / 10f * MathF.Tau + 0.3f;
            c.Transform.Position = TrackCentre + new Vector3(MathF.Sin(angle) * 190, -10 + (float)rng.NextDouble() * 60, MathF.Cos(angle) * 190);
            // A cloud is a cluster of soft puffs, widest in the middle.
            for (int k = 0; k < 5; k++)
            {
                var puff = new SceneObject(engine, "Puff", c.Transform);
                puff.AddComponent(new MeshRenderer { Mesh = Primitives.Sphere, Material = cloud, CastShadows = false });
                float r = 10 + (2 - Math.Abs(k - 2)) * 5 + (float)rng.NextDouble() * 4;
                puff.Transform.LocalPosition = new Vector3((k - 2) * 11f, (2 - Math.Abs(k - 2)) * 3f, (float)rng.NextDouble() * 6);
                puff.Transform.LocalScale = new Vector3(r * 1.5f, r, r * 1.2f);
            }
        }

        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent(new Camera { FieldOfView = 55f, FarClip = 1500f });
        var pivot = TrackCentre + new Vector3(0, -6, 30);
        cam.Transform.Position = pivot + new Vector3(-95, 42, -40);
        cam.Transform.LookAt(pivot);
        cam.AddComponent(new GlidingCamera { Pivot = pivot });
    }

    private static void Segment(Transform parent, Material road, Material kerb, Vector3 at, float yaw, float length)
    {
        var engine = parent.Owner.Engine;
        var seg = new SceneObject(engine, "Road", parent);
        seg.Transform.LocalPosition = at;
        seg.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var deck = new SceneObject(engine, "Deck", seg.Transform);
        deck.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = road });
        deck.Transform.LocalScale = new Vector3(12, 1.2f, length);
        for (int side = -1; side <= 1; side += 2)
        {
            var k = new SceneObject(engine, "Kerb", seg.Transform);
            k.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = kerb });
            k.Transform.LocalPosition = new Vector3(side * 6.4f, 0.4f, 0);
            k.Transform.LocalScale = new Vector3(1.0f, 1.6f, length);
        }
    }

    private static void Ramp(Transform parent, Material chevron, Vector3 at)
    {
        var ramp = new SceneObject(parent.Owner.Engine, "Ramp", parent);
        ramp.AddComponent(new MeshRenderer { Mesh = Primitives.Wedge, Material = chevron });
        ramp.Transform.LocalPosition = at + new Vector3(0, 2.5f, 0);
        ramp.Transform.LocalScale = new Vector3(12, 5, 12);
    }
}

/// <summary>Circles the camera slowly round a point, always looking at it.</summary>
internal sealed class GlidingCamera : Component
{
    public Vector3 Pivot;
    public float DegreesPerSecond = 4f;

    protected override void LateUpdate()
    {
        Transform.RotateAround(Pivot, Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);
        Transform.LookAt(Pivot);
    }
}
