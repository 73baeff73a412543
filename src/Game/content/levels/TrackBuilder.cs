/*
 * Lays out a whole level as scene objects under its level object. Build makes the paints and the
 * shared respawn marker, then goes through the pieces in track order: road first, then the fail
 * zone, then whatever the piece carries, and at the end the sea and the merging of fixed parts.
 * Piece k of the definition and piece k of the line must be the same piece, since the line
 * supplies the sample range that places its parts. Names matter as well as positions, because
 * their prefixes decide which parts are merged.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Gameplay;
using Skyramp.Game.Gameplay.Levels;
using static Skyramp.Game.Content.MeshParts;

namespace Skyramp.Game.Content.Levels;

/// <summary>Builds a level's objects under its level object from the definition and its centre
/// line: road pieces (tagged "Ground") with kerbs and slabs, ramp chevrons, turn arrows, rails,
/// checkpoints with the shared respawn marker, nitro pickups, speed breakers, barriers, fail
/// zones (one under every piece, the sea, and a catch-all far below), and the finish arch.</summary>
public static class TrackBuilder
{
    public const string GroundTag = "Ground";
    public const string SpawnPointName = "SpawnPoint";
    public const string SpawnPoseName = "SpawnPose";
    public const string FinishTriggerName = "FinishTrigger";
    public const string SeaName = "Sea";
    /// <summary>The sea's surface height under every level.</summary>
    public const float SeaHeight = 0f;
    /// <summary>The sea's width and length: the levels lie within about 450 m of its middle, and from
    /// anywhere there it reaches past the cameras' far clip in every direction, even in a very wide window.</summary>
    public const float SeaSize = 12000f;
    /// <summary>The middle of the sea's surface, in the level's space.</summary>
    public static readonly Vector3 SeaCentre = new(0f, SeaHeight, 300f);
    public const string CatchAllName = "CatchAll";
    /// <summary>A checkpoint puts the car back this far past itself.</summary>
    public const float CheckpointRespawnAhead = 6f;
    /// <summary>The fail zone under a piece starts this far below its lowest road.</summary>
    public const float FailZoneBelow = 5f;

    /// <summary>
    /// The line must have been built from the same definition. Calling this twice on one level
    /// would add a second set of objects, as nothing is looked up or replaced; LevelTrack guards
    /// against that with IsBuilt.
    /// </summary>
    public static void Build(SceneObject level, LevelDefinition def, TrackLine line)
    {
        var engine = level.Engine;
        var root = level.Transform;
        var look = new Look(def.Accent);
        var samples = line.Samples;

        // The one marker that every checkpoint is given. It begins at the start pose, and it is
        // made before the loop because CheckPoint needs it.
        var marker = new SceneObject(engine, SpawnPointName, root);
        var (startPos, startRot) = LevelContainerBuilder.StartPose(line);
        marker.Transform.SetPositionAndRotation(startPos, startRot);

        // These run through the whole level, so the second nitro is "Nitro 2" whichever piece it
        // is on; road parts and fail zones are numbered by piece instead.
        int checkpoint = 0, nitro = 0, breaker = 0, barrier = 0;
        for (int k = 0; k < def.Pieces.Count; k++)
        {
            var piece = def.Pieces[k];
            int from = line.PieceStart(k), to = line.PieceEnd(k);
            if (piece.HasSurface) Road(root, def, look, line, k, piece, from, to);
            FailZone(root, samples, from, to, k, piece.Kind);
            int mid = (from + to) / 2;
            if (piece.Checkpoint) CheckPoint(root, look, line, mid, marker, ++checkpoint);
            if (piece.Nitro) NitroPickup(root, samples[mid], ++nitro);
            if (piece.SpeedBreaker) SpeedBreaker(root, samples[mid], ++breaker);
            for (int b = 0; b < piece.Barriers; b++)
            {
                // Splits the range into one more part than there are barriers, so with enough
                // samples none stands at either end: 3 barriers over samples 0 to 20 stand at 5,
                // 10 and 15. They alternate sides, starting on the left.
                int at = from + (int)((to - from) * (b + 1f) / (piece.Barriers + 1f));
                Barrier(root, look, samples[at], b % 2 == 0 ? -1f : 1f, ++barrier);
            }
            if (piece.Kind == PieceKind.Finish) Finish(root, look, def, samples[(from + to) / 2]);
        }
        Sea(root);
        // Must come last, since only parts that already exist can be merged.
        StaticBatcher.Combine(level, IsFixedScenery, SceneryCell);
    }

    /// <summary>The parts of the track that never move, show or hide on their own: merged per material
    /// after the build so a level draws in a handful of calls.</summary>
    private static bool IsFixedScenery(MeshRenderer r)
    {
        var o = r.Owner;
        // The parts of arrows and of the arch have plain names such as "Leg" or "Pillar", so they
        // are judged by their parent's name; anything drawn directly under those two counts as
        // fixed. A checkpoint's posts are judged by their own name, "Post", and are left out.
        string name = o.Transform.Parent?.Owner.Name is { } parent && (parent.StartsWith("Turn Arrow ", StringComparison.Ordinal) || parent == "Finish Arch") ? parent : o.Name;
        foreach (var prefix in FixedSceneryNames)
            if (name.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Matched against the names given in Road, TurnArrows, RampPosts and Finish, so renaming an
    /// object there without changing its prefix here leaves it unmerged. The space at the end keeps
    /// "Road " from matching a longer word.
    /// </summary>
    private static readonly string[] FixedSceneryNames = ["Road ", "Kerbs ", "Slab ", "Rails ", "Ramp Post ", "Turn Arrow ", "Finish Arch"];

    /// <summary>Merged chunks cover this many metres square: big enough for few draw calls, small enough
    /// that the camera skips the parts of a long level behind it.</summary>
    private const float SceneryCell = 300f;

    /// <summary>The materials of one level: the shared paints with the level's accent colour.</summary>
    private sealed class Look(Color accent)
    {
        public readonly Color Accent = accent;
        /// <summary>
        /// These materials are made once per build and shared by all pieces, so that parts of
        /// different pieces have the same material and can be merged.
        /// </summary>
        public readonly Material Road = new(Color.White, TrackTextures.Asphalt, "road") { TextureScale = new Vector2(2f, 1f) };
        public readonly Material Ramp = new(Color.Lerp(Color.White, accent, 0.8f), TrackTextures.ChevronBands, "ramp chevrons");
        public readonly Material Kerb = new(Color.White, TrackTextures.Kerb, "kerb");
        public readonly Material Beam = new(Color.White, TrackTextures.Hazard, "beam edge");
        public readonly Material Slab = new(accent, name: "slab");
        public readonly Material Under = new(accent * 0.55f, name: "slab underside");
        public readonly Material Rail = new(Color.FromHex("#E8ECF2"), name: "rail");
        public readonly Material Post = new(Color.FromHex("#2A2F3A"), name: "post");
        public readonly Material Banner = new(accent, name: "banner") { Emission = accent * 0.25f };
        public readonly Material Checks = new(Color.White, TrackTextures.FinishChecks, "finish checks") { TextureScale = new Vector2(3f, 1f) };
        public readonly Material ArrowRight = new(Color.White, TrackTextures.Arrow(right: true), "arrow right") { Emission = new Color(0.15f, 0.15f, 0.15f) };
        public readonly Material ArrowLeft = new(Color.White, TrackTextures.Arrow(right: false), "arrow left") { Emission = new Color(0.15f, 0.15f, 0.15f) };
    }

    private static void Road(Transform root, LevelDefinition def, Look look, TrackLine line, int k, PieceDefinition piece, int from, int to)
    {
        var samples = line.Samples;
        var engine = root.Owner.Engine;
        string n = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool ramp = piece.Kind is PieceKind.Ramp or PieceKind.Kicker;
        var road = new SceneObject(engine, "Road " + n, root) { Tag = GroundTag };
        var surface = RoadMesher.Surface(samples, from, to, ramp ? 4f : 8f, "road " + n);
        road.AddComponent(new MeshRenderer { Mesh = surface, Material = ramp ? look.Ramp : look.Road, CastShadows = false });
        road.AddComponent(new MeshCollider { Mesh = surface });

        var edges = new SceneObject(engine, "Kerbs " + n, root);
        bool beam = piece.Kind == PieceKind.Beam;
        // A beam can be as narrow as 2 m. Kerbs of 0.75 m would cover 1.5 m of that; at 0.3 m they
        // leave 1.4 m clear. Kerbs get no collider here, so a car over them still rides on the
        // road surface.
        var kerbs = RoadMesher.Kerbs(samples, from, to, "kerbs " + n, beam ? 0.3f : RoadMesher.KerbWidth);
        edges.AddComponent(new MeshRenderer { Mesh = kerbs, Material = beam ? look.Beam : look.Kerb, CastShadows = false });
        var slab = new SceneObject(engine, "Slab " + n, root);
        slab.AddComponent(new MeshRenderer { Mesh = RoadMesher.Slab(samples, from, to, "slab " + n), Material = look.Slab });

        if (piece.Rails)
        {
            var rails = new SceneObject(engine, "Rails " + n, root);
            var mesh = RoadMesher.Rails(samples, from, to, "rails " + n);
            rails.AddComponent(new MeshRenderer { Mesh = mesh, Material = look.Rail });
            rails.AddComponent(new MeshCollider { Mesh = mesh });
        }
        if (piece.Kind is PieceKind.Curve or PieceKind.Banked) TurnArrows(root, look, samples, from, to, piece.Turn, n);
        if (ramp && piece.Rise > 0f) RampPosts(root, look, samples[from], n);
    }

    /// <summary>Arrow boards on the outside of a turn, facing the car as it comes in.</summary>
    private static void TurnArrows(Transform root, Look look, IReadOnlyList<TrackSample> samples, int from, int to, int turn, string n)
    {
        // One board for every six sample steps, but at least two: 30 steps give 5 boards, at steps
        // 0, 6, 12, 18 and 24. The first stands at the start of the bend and none at its very end.
        int count = Math.Max(2, (to - from) / 6);
        for (int a = 0; a < count; a++)
        {
            var s = samples[from + (to - from) * a / count];
            // For a right turn, turn is 1 and this is the left edge moved 0.9 m further left; for
            // a left turn both signs flip.
            var outside = RoadMesher.Edge(s, -0.5f * turn) - s.Right * (turn * 0.9f);
            var board = new SceneObject(root.Owner.Engine, "Turn Arrow " + n, root);
            board.Transform.SetPositionAndRotation(outside + s.Up * 1.4f, Euler.LookRotation(-s.Forward, s.Up));
            Part(board.Transform, "Face", Primitives.Box, turn > 0 ? look.ArrowRight : look.ArrowLeft, Vector3.Zero, new Vector3(2.4f, 1.2f, 0.12f), new Vector3(0, 180, 0));
            Part(board.Transform, "Leg", Primitives.Box, look.Post, new Vector3(0, -1.0f, 0.1f), new Vector3(0.14f, 1.2f, 0.14f));
        }
    }

    /// <summary>A pair of striped posts marking the foot of a ramp.</summary>
    private static void RampPosts(Transform root, Look look, TrackSample s, string n)
    {
        var engine = root.Owner.Engine;
        foreach (float side in new[] { -1f, 1f })
        {
            var post = new SceneObject(engine, "Ramp Post " + n, root);
            post.Transform.SetPositionAndRotation(RoadMesher.Edge(s, 0.5f * side) + s.Right * (side * 0.5f) + s.Up * 0.8f, Euler.LookRotation(s.Forward, MathX.Up));
            post.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = look.Beam });
            post.Transform.LocalScale = new Vector3(0.35f, 1.6f, 0.35f);
        }
    }

    /// <summary>The zone under a piece: along a straight piece a box turned with it, reaching just
    /// to its ends so neighbouring zones do not overlap; under a turn the box around the whole bend.</summary>
    private static void FailZone(Transform root, IReadOnlyList<TrackSample> samples, int from, int to, int k, PieceKind kind)
    {
        const float margin = 16f, depth = 12f;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = from; i <= to; i++) { min = Vector3.Min(min, samples[i].Position); max = Vector3.Max(max, samples[i].Position); }
        var zone = new SceneObject(root.Owner.Engine, "FailZone " + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), root);
        // The position is the box's centre. With the lowest road at 50 m the top lies at 45, the
        // centre at 39 and the bottom at 33.
        float y = min.Y - FailZoneBelow - depth / 2f;
        var chord = samples[to].Position - samples[from].Position;
        // Dropping the height keeps the box level under a ramp: it turns with the road but does
        // not tilt.
        chord.Y = 0f;
        // A chord says little about a bend or a loop, and one of zero length cannot be normalized,
        // so these kinds and pieces whose ends lie under 1 m apart in plan take a box along the
        // axes, widened by the margin on all four sides.
        if (kind is PieceKind.Curve or PieceKind.Banked or PieceKind.Loop || chord.LengthSquared() < 1f)
        {
            zone.Transform.Position = new Vector3((min.X + max.X) / 2f, y, (min.Z + max.Z) / 2f);
            zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(max.X - min.X + margin * 2f, depth, max.Z - min.Z + margin * 2f) });
        }
        else
        {
            var middle = (samples[from].Position + samples[to].Position) / 2f;
            zone.Transform.SetPositionAndRotation(new Vector3(middle.X, y, middle.Z), Euler.LookRotation(Vector3.Normalize(chord), MathX.Up));
            // Only the width gets the margin; the length is the chord as seen from above.
            zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(samples[from].Width + margin * 2f, depth, chord.Length()) });
        }
        zone.AddComponent<LevelFailed>();
    }

    private static void CheckPoint(Transform root, Look look, TrackLine line, int at, SceneObject marker, int number)
    {
        var engine = root.Owner.Engine;
        var s = line.Samples[at];
        var gate = new SceneObject(engine, "CheckPoint " + number.ToString(System.Globalization.CultureInfo.InvariantCulture), root);
        gate.Transform.SetPositionAndRotation(s.Position, Euler.LookRotation(s.Forward, s.Up));
        // Reaches 1.5 m past each edge and from 0.5 m under the road to 7.5 m above it, so a car
        // cutting the edge or in a small jump is still caught.
        gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(s.Width + 3f, 8f, 2f), Center = new Vector3(0, 3.5f, 0) });
        // an effect sound like the scene's others: silent when the player has switched sounds off
        bool muted = engine.Settings.GetString(Skyramp.Game.Boot.SettingsKeys.Sounds) == "Off";
        // The source is added even when muted, at volume 0; the setting is read once, as the gate
        // is built.
        gate.AddComponent(new AudioSource { Clip = TrackSounds.Checkpoint, Volume = muted ? 0f : 0.8f });
        gate.AddComponent(new CheckPoints { SpwanPoint = marker });
        float half = s.Width / 2f + 0.6f;
        foreach (float side in new[] { -1f, 1f })
        {
            Part(gate.Transform, "Post", Primitives.Box, look.Post, new Vector3(side * half, 2.2f, 0), new Vector3(0.4f, 4.4f, 0.4f));
            Part(gate.Transform, "Flag", Primitives.Box, look.Banner, new Vector3(side * (half - 0.55f), 3.7f, 0), new Vector3(0.7f, 1.2f, 0.08f));
        }
        Part(gate.Transform, "Banner", Primitives.Box, look.Banner, new Vector3(0, 4.6f, 0), new Vector3(half * 2f + 0.4f, 0.5f, 0.3f));
        // the respawn pose is the checkpoint's last child
        var (pos, rot) = LevelContainerBuilder.PoseAt(line, s.Distance + CheckpointRespawnAhead);
        // Made after all the gate's parts so that it stays the last child; anything new on the
        // gate has to be added above.
        var pose = new SceneObject(engine, SpawnPoseName, gate.Transform);
        pose.Transform.SetPositionAndRotation(pos, rot);
    }

    /// <summary>
    /// A tagged can with a flame on top, at the middle of its piece. The pose is set before
    /// PickupSpin is added, because its Awake takes the position of that moment as the centre of
    /// the bobbing.
    /// </summary>
    private static void NitroPickup(Transform root, TrackSample s, int number)
    {
        var engine = root.Owner.Engine;
        var pickup = new SceneObject(engine, "Nitro " + number.ToString(System.Globalization.CultureInfo.InvariantCulture), root) { Tag = VehicleNitro.PickupTag };
        pickup.Transform.SetPositionAndRotation(s.Position + s.Up * 1.1f, Euler.LookRotation(s.Forward, s.Up));
        pickup.Transform.LocalScale = new Vector3(1.1f, 1.4f, 1.1f);
        var can = new Material(Color.FromHex("#2F7BFF"), name: "nitro") { Emission = Color.FromHex("#1C3F9A") };
        pickup.AddComponent(new MeshRenderer { Mesh = Primitives.Cylinder, Material = can });
        // The pickup is scaled by 1.1 across, so dividing by it gives the trigger the full width
        // of the road: 10 m is stored as about 9.09.
        pickup.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(s.Width / 1.1f, 2.2f, 2f) });
        pickup.AddComponent<PickupSpin>();
        var fire = new SceneObject(engine, VehicleNitro.PickupFireName, pickup.Transform);
        fire.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        var flame = new Material(Color.FromHex("#FF7A1A"), name: "pickup flame") { Unlit = true, Emission = Color.FromHex("#FF7A1A") };
        var core = new Material(Color.FromHex("#FFF1A0"), name: "pickup flame core") { Unlit = true, Emission = Color.FromHex("#FFF1A0") };
        Part(fire.Transform, "Flame", Primitives.Sphere, flame, Vector3.Zero, new Vector3(0.7f, 0.6f, 0.7f));
        Part(fire.Transform, "Core", Primitives.Sphere, core, new Vector3(0, 0.12f, 0), new Vector3(0.35f, 0.45f, 0.35f));
    }

    /// <summary>
    /// Two objects at one place: a painted strip that is only drawn, and a tagged trigger that is
    /// only touched. Kept apart, the trigger is not squashed by the strip's scale.
    /// </summary>
    private static void SpeedBreaker(Transform root, TrackSample s, int number)
    {
        var engine = root.Owner.Engine;
        var paint = new Material(Color.White, TrackTextures.Hazard, "speed breaker") { TextureScale = new Vector2(4f, 1f) };
        var bump = new SceneObject(engine, "Speed Bump " + number.ToString(System.Globalization.CultureInfo.InvariantCulture), root);
        bump.Transform.SetPositionAndRotation(s.Position + s.Up * 0.04f, Euler.LookRotation(s.Forward, s.Up));
        bump.Transform.LocalScale = new Vector3(s.Width - 0.2f, 0.08f, 1.2f);
        bump.AddComponent(new MeshRenderer { Mesh = Primitives.Box, Material = paint, CastShadows = false });
        var zone = new SceneObject(engine, "Speed Breaker " + number.ToString(System.Globalization.CultureInfo.InvariantCulture), root) { Tag = PlayerManager.SpeedBreakerTag };
        zone.Transform.SetPositionAndRotation(s.Position + s.Up * 1f, Euler.LookRotation(s.Forward, s.Up));
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(s.Width, 2f, 1.6f) });
    }

    /// <summary>A striped barrier at the road's edge; a stunt car knocks it over once.</summary>
    private static void Barrier(Transform root, Look look, TrackSample s, float side, int number)
    {
        var engine = root.Owner.Engine;
        var b = new SceneObject(engine, "Barrier " + number.ToString(System.Globalization.CultureInfo.InvariantCulture), root) { Tag = StuntFinalPosition.BarrierTag };
        // Inside the edge by 0.75 + 0.35 = 1.1 m. The block is 0.5 m thick, so its outer face is
        // 0.85 m in, 0.1 m clear of a normal kerb.
        var at = RoadMesher.Edge(s, 0.5f * side) - s.Right * (side * (RoadMesher.KerbWidth + 0.35f)) + s.Up * 0.6f;
        b.Transform.SetPositionAndRotation(at, Euler.LookRotation(s.Forward, s.Up));
        b.AddComponent(new Rigidbody { Mass = 60f, IsKinematic = true });
        b.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1.2f, 2.4f) });
        Part(b.Transform, "Block", Primitives.Box, look.Beam, Vector3.Zero, new Vector3(0.5f, 1.2f, 2.4f));
    }

    private static void Finish(Transform root, Look look, LevelDefinition def, TrackSample s)
    {
        var engine = root.Owner.Engine;
        var arch = new SceneObject(engine, "Finish Arch", root);
        arch.Transform.SetPositionAndRotation(s.Position, Euler.LookRotation(s.Forward, MathX.Up));
        // Pillars are 1 m thick with centres 1 m outside the road. On a 10 m road half is 6, they
        // fill 5.5 to 6.5 m, and the banner of 13 m ends flush with their outer sides.
        float half = s.Width / 2f + 1f;
        foreach (float side in new[] { -1f, 1f })
        {
            Part(arch.Transform, "Pillar", Primitives.Box, look.Banner, new Vector3(side * half, 3.2f, 0), new Vector3(1f, 6.4f, 1f));
            Part(arch.Transform, "Foot", Primitives.Box, look.Post, new Vector3(side * half, 0.3f, 0), new Vector3(1.5f, 0.6f, 1.5f));
        }
        Part(arch.Transform, "Banner", Primitives.Box, look.Checks, new Vector3(0, 6.6f, 0), new Vector3(half * 2f + 1f, 1.4f, 0.5f));
        // The line is 0.04 m thick and centred at 0.03 m, so it lies 0.01 m clear of the road and
        // does not flicker against it.
        Part(arch.Transform, "Finish Line", Primitives.Box, look.Checks, new Vector3(0, 0.03f, 0), new Vector3(s.Width, 0.04f, 1.6f));

        var trigger = new SceneObject(engine, FinishTriggerName, arch.Transform);
        trigger.Transform.LocalPosition = new Vector3(0, 3f, 0);
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(half * 2f, 6f, 1.5f) });
        var effect = def.Effect == WinEffect.Fireworks
            ? WinEffects.Fireworks(arch.Transform, look.Accent, half)
            : WinEffects.Confetti(arch.Transform, look.Accent, half);
        trigger.AddComponent(new LevelCompleteDector { winEffects = [effect] });
    }

    /// <summary>The sea far below the level: its surface, and the "water" fail zone at it.</summary>
    private static void Sea(Transform root)
    {
        var engine = root.Owner.Engine;
        var sea = new SceneObject(engine, SeaName, root) { Tag = StuntFailScript.WaterTag };
        sea.Transform.Position = SeaCentre;
        // one texture tile every 250 m
        var water = new Material(Color.White, TrackTextures.Sea, "sea") { TextureScale = new Vector2(SeaSize / 250f, SeaSize / 250f) };
        // The plane is 10 m wide at scale 1, so a scale of 1200 gives the 12000 m of SeaSize.
        var surface = Part(sea.Transform, "Water", Primitives.Plane, water, Vector3.Zero, new Vector3(SeaSize / 10f, 1f, SeaSize / 10f));
        surface.GetComponent<MeshRenderer>()!.CastShadows = false;
        // The trigger covers 2000 m each way from the sea's centre and reaches from 3 m below the
        // surface to 1 m above it.
        sea.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4000f, 4f, 4000f), Center = new Vector3(0, -1f, 0) });
        sea.AddComponent<LevelFailed>();
        // nothing falls forever: far below the sea a last zone catches whatever got past it
        var catchAll = new SceneObject(engine, CatchAllName, root);
        // With a height of 100 m this zone spans -130 to -30, wholly below the sea's trigger.
        catchAll.Transform.Position = new Vector3(0, -80f, 0);
        catchAll.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(20000f, 100f, 20000f) });
        catchAll.AddComponent<LevelFailed>();
    }
}
