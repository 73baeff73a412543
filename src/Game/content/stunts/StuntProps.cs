using System.Globalization;
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Content.Levels;
using Skyramp.Game.Gameplay.Effects;
using Skyramp.Game.Gameplay.Levels;
using static Skyramp.Game.Content.MeshParts;

namespace Skyramp.Game.Content.Stunts;

/// <summary>What a challenge adds to a track built by the level builder: the track's own finish and
/// fall rules swapped for the stunt ones (the final platform and the stunt-fail zone), rows of
/// barriers with blinking warning lamps, the spinning display tyre, the scrolling sea and, in the
/// arena, the polished mirror road.</summary>
public static class StuntProps
{
    public const string FinalPlatformName = "FinalPlatform";
    public const string StuntFailShowName = StuntFinalPosition.StuntFailShowName;
    public const string TyreName = "DisplayTyre";
    /// <summary>The stunt-fail zone's top lies this far under the lowest road.</summary>
    public const float FailBelow = 7f;
    public const float BarrierMass = 25f;

    /// <summary>Takes the main flow's finish and fall zones off a built track: a challenge ends on its
    /// final platform, and a fall ends it in the stunt-fail zone or the water.</summary>
    public static void StripMainFlowRules(SceneObject track)
    {
        var failed = new List<LevelFailed>();
        track.GetComponentsInChildren(failed, includeInactive: true);
        foreach (var f in failed) f.Owner.RemoveComponent(f);
        var finishes = new List<LevelCompleteDector>();
        track.GetComponentsInChildren(finishes, includeInactive: true);
        foreach (var f in finishes) f.Owner.RemoveComponent(f);
    }

    /// <summary>The trigger tagged "stuntfinalposition" over the finish piece, with a glowing pad.</summary>
    public static SceneObject FinalPlatform(Transform root, TrackLine line, int finishPiece, Color accent)
    {
        var engine = root.Owner.Engine;
        int from = line.PieceStart(finishPiece), to = line.PieceEnd(finishPiece);
        var s = line.Samples[from + (to - from) / 3];
        var pad = new SceneObject(engine, FinalPlatformName, root) { Tag = StuntFinalPosition.FinalPositionTag };
        pad.Transform.SetPositionAndRotation(s.Position, Euler.LookRotation(s.Forward, s.Up));
        pad.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(s.Width + 2f, 6f, 8f), Center = new Vector3(0, 3f, 0) });
        var glow = new Material(accent, TrackTextures.ChevronBands, "final platform") { Emission = accent * 0.45f, TextureScale = new Vector2(1f, 2f) };
        var mark = Part(pad.Transform, "Pad", Primitives.Box, glow, new Vector3(0, 0.05f, 0), new Vector3(s.Width - 1.2f, 0.06f, 8f));
        mark.GetComponent<MeshRenderer>()!.CastShadows = false;
        return pad;
    }

    /// <summary>"stuntfailshow": a trigger tagged "stuntfail" under the whole track, above the sea.</summary>
    public static SceneObject StuntFailZone(Transform root, TrackLine line)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var s in line.Samples) { min = Vector3.Min(min, s.Position); max = Vector3.Max(max, s.Position); }
        const float margin = 40f, depth = 10f;
        var zone = new SceneObject(root.Owner.Engine, StuntFailShowName, root) { Tag = StuntFailScript.StuntFailTag };
        zone.Transform.Position = new Vector3((min.X + max.X) / 2f, min.Y - FailBelow - depth / 2f, (min.Z + max.Z) / 2f);
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(max.X - min.X + margin * 2f, depth, max.Z - min.Z + margin * 2f) });
        return zone;
    }

    /// <summary>A row of striped barriers across the road, each a kinematic body tagged "barrier" that a
    /// car knocks loose, with a warning lamp blinking on top.</summary>
    public static void BarrierRow(Transform root, TrackLine line, BarrierRow row, int rowNumber)
    {
        var engine = root.Owner.Engine;
        int k = row.Piece - 1;
        int from = line.PieceStart(k), to = line.PieceEnd(k);
        var s = line.Samples[(from + to) / 2];
        var stripes = new Material(Color.White, TrackTextures.Hazard, "barrier");
        float slot = (s.Width - 1f) / row.Count;
        for (int b = 0; b < row.Count; b++)
        {
            float x = -(s.Width - 1f) / 2f + slot * (b + 0.5f);
            var o = new SceneObject(engine, "Barrier " + rowNumber.ToString(CultureInfo.InvariantCulture) + "-" + (b + 1).ToString(CultureInfo.InvariantCulture), root)
            {
                Tag = StuntFinalPosition.BarrierTag,
            };
            o.Transform.SetPositionAndRotation(s.Position + s.Right * x + s.Up * 0.62f, Euler.LookRotation(s.Forward, s.Up));
            var size = new Vector3(slot * 0.82f, 1.2f, 0.5f);
            o.AddComponent(new Rigidbody { Mass = BarrierMass, IsKinematic = true });
            o.AddComponent(new BoxCollider { Size = size });
            Part(o.Transform, "Block", Primitives.Box, stripes, Vector3.Zero, size);
            var lampPaint = new Material(Color.FromHex("#FF3B2F"), name: "warning lamp") { Emission = Color.White * 0.9f };
            var lamp = Part(o.Transform, "Lamp", Primitives.Sphere, lampPaint, new Vector3(0, 0.78f, 0), new Vector3(0.32f, 0.32f, 0.32f));
            lamp.GetComponent<MeshRenderer>()!.CastShadows = false;
            lamp.AddComponent<blink>();
            lamp.AddComponent<StartBlinking>();
        }
    }

    /// <summary>A big display tyre on a stand beside the first straight, turned to face the chase
    /// camera; it spins about its axle with <see cref="RotateTyre"/>, which the speed-up button drives.</summary>
    public static RotateTyre DisplayTyre(Transform root, TrackLine line, float distance)
    {
        var engine = root.Owner.Engine;
        int i = 0;
        while (i + 1 < line.Samples.Count && line.Samples[i + 1].Distance < distance) i++;
        var s = line.Samples[i];
        var stand = new SceneObject(engine, "TyreStand", root);
        stand.Transform.SetPositionAndRotation(s.Position + s.Right * (s.Width / 2f + 5.5f) + s.Up * 0.1f, Euler.LookRotation(s.Forward, MathX.Up));
        var post = new Material(Color.FromHex("#2A2F3A"), name: "tyre stand");
        // a ledge out from the track's slab carries the stand; both are solid
        Part(stand.Transform, "Post", Primitives.Box, post, new Vector3(0, 1.8f, 0.9f), new Vector3(0.5f, 3.6f, 0.5f)).AddComponent<BoxCollider>();
        Part(stand.Transform, "Ledge", Primitives.Box, post, new Vector3(-2.2f, -0.25f, 0.9f), new Vector3(7.2f, 0.5f, 3.2f)).AddComponent<BoxCollider>();
        // the spinning part: its local x is the axle, pointing back along the road at the camera
        var tyre = new SceneObject(engine, TyreName, stand.Transform);
        tyre.Transform.LocalPosition = new Vector3(0, 3.9f, 0);
        tyre.Transform.LocalRotation = Euler.FromEuler(0f, 90f, 0f);
        var rubber = new Material(Color.FromHex("#1B1D22"), name: "tyre rubber");
        var rim = new Material(Color.FromHex("#D9DEE7"), name: "tyre rim") { Emission = new Color(0.08f, 0.08f, 0.08f) };
        var spoke = new Material(Color.FromHex("#FFB238"), name: "tyre spoke") { Emission = Color.FromHex("#FFB238") * 0.35f };
        Part(tyre.Transform, "Rubber", Primitives.Cylinder, rubber, Vector3.Zero, new Vector3(5f, 1.3f, 5f), new Vector3(0, 0, 90));
        Part(tyre.Transform, "Rim", Primitives.Cylinder, rim, Vector3.Zero, new Vector3(3.1f, 1.36f, 3.1f), new Vector3(0, 0, 90));
        foreach (float face in new[] { -0.7f, 0.7f })
            for (int k = 0; k < 3; k++)
                Part(tyre.Transform, "Spoke", Primitives.Box, spoke, new Vector3(face, 0, 0), new Vector3(0.08f, 2.9f, 0.4f), new Vector3(k * 60f, 0, 0));
        return tyre.Add(new RotateTyre { sliderX = 90f });
    }

    /// <summary>The sea's surface, drifting slowly under the track.</summary>
    public static MoveTexture ScrollingSea(SceneObject track)
    {
        var water = track.Transform.Find(TrackBuilder.SeaName)?.Find("Water")?.Owner
                    ?? throw new InvalidOperationException("the track has no sea");
        return water.Add(new MoveTexture { scrollX = 0.04f, scrollY = 0.015f });
    }

    /// <summary>Gives every road piece the polished floor's material, which shows the reflection.</summary>
    public static void PolishRoads(SceneObject track, Material floor)
    {
        foreach (var child in track.Transform.Children)
            if (child.Owner.Name.StartsWith("Road ", StringComparison.Ordinal) && child.Owner.GetComponent<MeshRenderer>() is { } r)
                r.Material = floor;
    }

    /// <summary>The arena's polished floor: dark glossy tiles that mirror what stands on them.</summary>
    public static Material PolishedFloor() => new(Color.FromHex("#C8D0DE"),
        ProceduralTextures.Checks(Color.FromHex("#3A4152"), Color.FromHex("#4A5366"), 8), "polished floor")
    {
        TextureScale = new Vector2(2f, 2f),
    };
}

/// <summary>Starts its object's blink cycle when the scene starts.</summary>
public sealed class StartBlinking : Component
{
    protected override void Start() => GetComponent<blink>()?.Blinker();
}
