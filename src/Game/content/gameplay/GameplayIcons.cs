using System.Numerics;
using Skyramp.Engine;

namespace Skyramp.Game.Content.Gameplay;

/// <summary>The gameplay HUD's pictures, painted once in code like the menu's icons: pause bars, a
/// camera, a respawn arrow, a nitro flame, the steering wheel and the speedometer dial. White on
/// clear (tinted by their images), anti-aliased by the distance to each shape's edge; y runs up.</summary>
public static class GameplayIcons
{
    private static readonly Lazy<Texture> _pause = new(() => Paint("icon-pause", 128, Pause));
    private static readonly Lazy<Texture> _camera = new(() => Paint("icon-camera", 128, Camera));
    private static readonly Lazy<Texture> _respawn = new(() => Paint("icon-respawn", 128, Respawn));
    private static readonly Lazy<Texture> _flame = new(() => Paint("icon-flame", 128, Flame));
    private static readonly Lazy<Texture> _wheel = new(() => Paint("steering-wheel", 256, Wheel));
    private static readonly Lazy<Texture> _dial = new(() => Paint("speed-dial", 256, Dial));

    public static Texture PauseIcon => _pause.Value;
    public static Texture CameraIcon => _camera.Value;
    public static Texture RespawnIcon => _respawn.Value;
    public static Texture FlameIcon => _flame.Value;
    public static Texture SteeringWheel => _wheel.Value;
    public static Texture SpeedDial => _dial.Value;

    /// <summary>Every icon of the gameplay HUD.</summary>
    public static IEnumerable<Texture> All => [PauseIcon, CameraIcon, RespawnIcon, FlameIcon, SteeringWheel, SpeedDial];

    /// <summary>Needle angle of a reading of zero, degrees counter-clockwise from straight up; a
    /// full-scale reading (200) sits as far the other way.</summary>
    public const float DialZeroAngle = 80f;

    private static Texture Paint(string name, int size, Func<float, float, float, Color> paint)
    {
        var t = new Texture(size, size) { Name = name, Wrap = TextureWrap.Clamp };
        float px = 1f / size;
        t.Fill((x, y) => paint((x + 0.5f) * px, (y + 0.5f) * px, px));
        return t;
    }

    private static float Cover(float d, float px) => MathX.Clamp01(0.5f - d / px);
    private static Color White(float a) => new(1f, 1f, 1f, a);

    private static float Box(Vector2 p, Vector2 center, Vector2 half, float round)
    {
        var q = Vector2.Abs(p - center) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    private static Color Pause(float x, float y, float px)
    {
        var p = new Vector2(x, y);
        float d = MathF.Min(Box(p, new(0.36f, 0.5f), new(0.085f, 0.26f), 0.04f), Box(p, new(0.64f, 0.5f), new(0.085f, 0.26f), 0.04f));
        return White(Cover(d, px));
    }

    private static Color Camera(float x, float y, float px)
    {
        var p = new Vector2(x, y);
        float body = Box(p, new(0.5f, 0.46f), new(0.34f, 0.22f), 0.06f);
        float hump = Box(p, new(0.5f, 0.7f), new(0.12f, 0.06f), 0.03f);
        float lens = Vector2.Distance(p, new(0.5f, 0.46f)) - 0.13f;
        float ring = MathF.Abs(Vector2.Distance(p, new(0.5f, 0.46f)) - 0.13f) - 0.035f;
        float shape = MathF.Max(MathF.Min(body, hump), -(lens + 0.0f));
        float a = MathF.Max(Cover(shape, px), Cover(ring, px));
        return White(a);
    }

    private static Color Respawn(float x, float y, float px)
    {
        var p = new Vector2(x - 0.5f, y - 0.5f);
        float r = p.Length();
        float angle = MathF.Atan2(p.Y, p.X) * MathX.Rad2Deg;   // -180..180, 0 to the right
        // a ring open at the top right, with an arrow head at the gap
        float ring = MathF.Abs(r - 0.27f) - 0.06f;
        bool gap = angle > 20f && angle < 75f;
        float a = gap ? 0f : Cover(ring, px);
        var tip = new Vector2(MathF.Cos(75f * MathX.Deg2Rad), MathF.Sin(75f * MathX.Deg2Rad)) * 0.27f;
        // a triangle pointing anticlockwise at the ring's end
        var local = p - tip;
        var along = new Vector2(-MathF.Sin(75f * MathX.Deg2Rad), MathF.Cos(75f * MathX.Deg2Rad)) * -1f;
        var across = new Vector2(along.Y, -along.X);
        float u = Vector2.Dot(local, along), v = Vector2.Dot(local, across);
        bool head = u > -0.02f && u < 0.16f && MathF.Abs(v) < (0.16f - u) * 0.9f;
        if (head) a = 1f;
        return White(a);
    }

    private static Color Flame(float x, float y, float px)
    {
        // a teardrop: round at the bottom, pointed at the top, with a lick to one side
        var p = new Vector2(x - 0.5f, y - 0.38f);
        float bulb = p.Length() - 0.22f;
        float t = MathX.Clamp01((y - 0.38f) / 0.5f);
        float halfWidth = 0.22f * (1f - t) * (1f - t * 0.3f);
        float sway = 0.08f * t * t;
        float cone = y > 0.38f && y < 0.9f ? MathF.Abs(x - 0.5f - sway) - halfWidth : 1f;
        float outer = MathF.Min(bulb, cone);
        var q = new Vector2(x - 0.5f, y - 0.33f);
        float inner = MathF.Min(q.Length() - 0.1f, y > 0.33f && y < 0.6f ? MathF.Abs(x - 0.5f - sway * 0.5f) - 0.1f * (1f - (y - 0.33f) / 0.27f) : 1f);
        float a = Cover(outer, px);
        float core = Cover(inner, px);
        // the core shows as a hole, so a tinted image reads as flame with a hot middle
        return White(a * (1f - 0.65f * core));
    }

    private static Color Wheel(float x, float y, float px)
    {
        var p = new Vector2(x - 0.5f, y - 0.5f);
        float r = p.Length();
        float rim = MathF.Abs(r - 0.42f) - 0.06f;
        float hub = r - 0.1f;
        // three spokes: left, right and down
        float spokeH = MathF.Abs(p.Y + 0.02f) - 0.045f;
        float spokeV = MathF.Max(MathF.Abs(p.X) - 0.045f, p.Y);
        float spokes = MathF.Max(MathF.Min(spokeH, spokeV), r - 0.40f);
        float frame = MathF.Min(MathF.Min(rim, hub), spokes);
        float a = Cover(frame, px);
        // the top mark shows which way is straight ahead
        bool mark = MathF.Abs(p.X) < 0.035f && p.Y > 0.35f && p.Y < 0.49f;
        var c = White(a);
        if (mark) c = new Color(1f, 0.62f, 0.2f, 1f);
        return c;
    }

    private static Color Dial(float x, float y, float px)
    {
        var p = new Vector2(x - 0.5f, y - 0.5f);
        float r = p.Length();
        float angle = MathF.Atan2(p.X, p.Y) * MathX.Rad2Deg;   // 0 up, positive to the right (clockwise)
        float span = DialZeroAngle;
        var c = Color.Clear;
        if (MathF.Abs(angle) <= span + 1.5f)
        {
            // a band round the scale; red over the top fifth
            float band = MathF.Abs(r - 0.44f) - 0.018f;
            float a = Cover(band, px) * 0.55f;
            bool red = angle > span * 0.6f;
            c = red ? new Color(1f, 0.3f, 0.25f, Cover(band, px)) : White(a);
            // major ticks every 20 shown (16 degrees), minor ones between
            float step = span * 2f / 10f;
            float k = (angle + span) / step;
            float major = MathF.Abs(k - MathF.Round(k)) * step * MathX.Deg2Rad * r;
            float half = (k * 2f) - MathF.Round(k * 2f);
            float minor = MathF.Abs(half) * step * 0.5f * MathX.Deg2Rad * r;
            if (r > 0.36f && r < 0.47f && major < 0.012f) c = red ? new Color(1f, 0.35f, 0.3f, 1f) : White(1f);
            else if (r > 0.4f && r < 0.47f && minor < 0.007f) c = White(0.8f);
        }
        return c;
    }
}
