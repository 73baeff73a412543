using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Menu;

/// <summary>Leaves out of the drawing the sea that the showroom's deck hides. The deck floats high over
/// the sea, so from a camera above it the deck covers most of the screen below the horizon; drawn whole,
/// the sea would still be rasterised under all of it. Seen from a camera above the deck, the sea the
/// deck hides is a disc (the cone from the camera through the deck's top, cut by the sea's plane), so
/// the sea is drawn as a ring whose hole lies inside that disc, moved and sized for the camera every
/// frame. When the hole cannot be worked out (the camera below the deck, more than one view, a view
/// into a texture) the whole sea is drawn instead.
/// Runs in LateUpdate: it must be created after whatever moves the cameras there.</summary>
public sealed class SeaUnderDeck : Component
{
    /// <summary>The ring's hole is this fraction of the hidden disc: a margin for rounding at the deck's edge.</summary>
    public const float HoleMargin = 0.98f;
    /// <summary>Holes smaller than this are not worth the ring (the camera is high above the deck).</summary>
    public const float SmallestHole = 40f;
    /// <summary>A bigger hole is drawn at this size, which keeps the ring's far edge at a sane distance.</summary>
    public const float LargestHole = 2000f;

    /// <summary>The sea drawn as a ring: its mesh has the hole's edge at radius 1 round its origin.</summary>
    public SceneObject? ring;
    /// <summary>The whole sea, drawn when no hole can be made.</summary>
    public SceneObject? wholeSea;
    /// <summary>The centre of the deck's top face.</summary>
    public Vector3 deckTop;
    /// <summary>The radius of a disc the deck's top covers completely.</summary>
    public float deckRadius;
    public float seaHeight;

    // Every camera of the world, kept up to date as cameras come and go.
    private readonly List<Camera> _cameras = new();

    protected override void Awake()
    {
        _cameras.AddRange(Engine.Objects.FindComponents<Camera>(includeInactive: true));
        Engine.Objects.ComponentAdded += OnComponentAdded;
        Engine.Objects.ComponentDestroyed += OnComponentDestroyed;
    }

    protected override void OnDestroy()
    {
        Engine.Objects.ComponentAdded -= OnComponentAdded;
        Engine.Objects.ComponentDestroyed -= OnComponentDestroyed;
    }

    private void OnComponentAdded(Component c)
    {
        if (c is Camera cam && !_cameras.Contains(cam)) _cameras.Add(cam);
    }

    private void OnComponentDestroyed(Component c)
    {
        if (c is Camera cam) _cameras.Remove(cam);
    }

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (ring is null || wholeSea is null) return;
        bool cut = TryHole(out var centre, out float radius);
        if (ring.ActiveSelf != cut) ring.SetActive(cut);
        if (wholeSea.ActiveSelf == cut) wholeSea.SetActive(!cut);
        if (!cut) return;
        var position = new Vector3(centre.X, seaHeight, centre.Y);
        var scale = new Vector3(radius, 1f, radius);
        if (ring.Transform.Position != position) ring.Transform.Position = position;
        if (ring.Transform.LocalScale != scale) ring.Transform.LocalScale = scale;
    }

    /// <summary>The hole (centre on the sea's plane as x, z, and radius) for the one camera that draws.</summary>
    private bool TryHole(out Vector2 centre, out float radius)
    {
        centre = default;
        radius = 0f;
        Camera? drawn = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.IsDestroyed || !cam.IsActiveAndEnabled) continue;
            if (cam.TargetTexture is not null || !cam.AutoRender) return false;
            // A camera that clears the screen hides every camera drawn before it; one that does not
            // draws over the picture below it, and a second picture needs a second hole.
            if (cam.Clear is not (CameraClear.Sky or CameraClear.SolidColor)) return false;
            if (drawn is null || cam.Depth > drawn.Depth) drawn = cam;
            else if (cam.Depth == drawn.Depth) return false;
        }
        if (drawn is null) return false;
        return HiddenDisc(drawn.Transform.Position, deckTop, deckRadius, seaHeight, out centre, out radius);
    }

    /// <summary>The disc of the sea's plane that the deck's top (a disc at <paramref name="top"/>) hides
    /// from an eye above it, shrunk by <see cref="HoleMargin"/> and capped at <see cref="LargestHole"/>.</summary>
    public static bool HiddenDisc(Vector3 eye, Vector3 top, float topRadius, float seaHeight, out Vector2 centre, out float radius)
    {
        centre = default;
        radius = 0f;
        float above = eye.Y - top.Y;
        if (!(above > 0.01f) || !(top.Y > seaHeight)) return false;
        // A sea point P is hidden when the line from the eye to P crosses the deck's plane inside its top:
        // at the fraction t = above / (eye.Y - seaHeight) of the way.
        float t = above / (eye.Y - seaHeight);
        var eyeXZ = new Vector2(eye.X, eye.Z);
        centre = eyeXZ + (new Vector2(top.X, top.Z) - eyeXZ) / t;
        radius = MathF.Min(topRadius / t * HoleMargin, LargestHole);
        return radius >= SmallestHole;
    }

    /// <summary>A flat ring facing up: the hole's edge a polygon of <paramref name="segments"/> corners at
    /// radius 1 (inside the unit circle, so inside the hidden disc), the outer edge at <paramref name="outer"/>.</summary>
    public static Mesh RingMesh(int segments, float outer)
    {
        var b = new MeshBuilder();
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            var in0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var in1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            // counter-clockwise seen from above: inner edge, then out along the far side and back
            b.AddQuad(in1, in0, in0 * outer, in1 * outer);
        }
        return b.Build("sea ring");
    }
}
