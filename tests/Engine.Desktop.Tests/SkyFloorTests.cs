using System.Numerics;
using Skyramp.Engine.Desktop.Rendering;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>A camera over an opaque floor that reaches past its far clip draws the sky only where it can
/// show: the picture is the same as with the whole sky drawn.</summary>
[Collection(WindowCollection.Name)]
public sealed class SkyFloorTests
{
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        float sum = 0f;
        for (int i = 0; i < p.Length; i++) sum += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        return MathF.Abs(sum) / 2f;
    }

    public static TheoryData<string, Vector3, int, float> Planes() => new()
    {
        { "upper half", new Vector3(0, 1, 0), 4, 2f },
        { "all of it", new Vector3(0, 0, 1), 4, 4f },
        { "none of it", new Vector3(0, 0, -1), 0, 0f },
        { "all but one corner", new Vector3(1, 1, 1), 5, 4f - 0.5f },
        { "one corner", new Vector3(-1, -1, -1), 3, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Planes))]
    public void The_sky_area_is_the_view_cut_by_the_half_plane(string what, Vector3 plane, int corners, float area)
    {
        Span<Vector2> polygon = stackalloc Vector2[5];
        int n = SkyShader.SkyArea(plane, polygon);
        Assert.True(n == corners, $"{what}: {n} corners");
        Assert.Equal(area, Area(polygon[..n]), 4);
        for (int i = 0; i < n; i++)
            Assert.True(plane.X * polygon[i].X + plane.Y * polygon[i].Y + plane.Z >= -1e-5f, $"{what}: corner {i} lies on the floor's side");
    }

    [Fact]
    public void Over_a_floor_to_the_edge_of_sight_the_picture_is_the_one_with_the_whole_sky()
    {
        PngImage Shot(float? floor)
        {
            using var e = WindowShot.NewEngine();
            return WindowShot.Take(e, () =>
            {
                e.RenderSettings.Shadows = false;
                var ground = e.CreateObject("Sea");
                ground.Transform.LocalScale = new Vector3(1000f, 1f, 1000f); // 10 km across: past the far clip all round
                ground.AddComponent(new MeshRenderer { Mesh = Primitives.Plane, Material = new Material(new Color(0.1f, 0.45f, 0.6f)) });
                var eye = e.CreateObject("Eye");
                eye.Tag = Camera.MainCameraTag;
                eye.Transform.Position = new Vector3(3f, 6f, -20f);
                // looking a little down and rolled, so the horizon crosses the picture on a slant
                eye.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.12f, 0.15f);
                eye.AddComponent(new Camera { FieldOfView = 40f, FarClip = 900f, OpaqueFloorHeight = floor });
            }, seconds: 0.2, width: 320, height: 180);
        }

        var whole = Shot(null);
        var cut = Shot(0f);
        int differing = 0;
        for (int y = 0; y < whole.Height; y++)
            for (int x = 0; x < whole.Width; x++)
            {
                var (r0, g0, b0) = whole.At(x, y);
                var (r1, g1, b1) = cut.At(x, y);
                if (Math.Max(Math.Abs(r0 - r1), Math.Max(Math.Abs(g0 - g1), Math.Abs(b0 - b1))) > 3) differing++;
            }
        Assert.Equal(0, differing);
        // the picture holds both sky and sea, so a sky left out or drawn over the sea would show
        Assert.NotEqual(whole.At(160, 5), whole.At(160, 175));
    }
}
