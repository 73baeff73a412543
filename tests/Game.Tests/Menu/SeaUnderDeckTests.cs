/*
 * Checks that the showroom's sea leaves out only what the deck hides. SeaUnderDeck.HiddenDisc is
 * compared with a separate sight-line test, Hidden, from several eye positions, and must report no
 * hole from below the deck or far above it. RingMesh is checked for its facing and for a hole of
 * unit radius, which lets the scene size the hole through the ring's scale. The last test runs the
 * menu scene and follows the ring and the whole sea as cameras change, each step building on the
 * state before it.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Game.Content.Menu;
using Skyramp.Game.Menu;

namespace Skyramp.Game.Tests.Menu;

/// <summary>The showroom's sea drawn without what its deck hides from the camera.</summary>
public class SeaUnderDeckTests
{
    private static readonly Vector3 DeckTop = new(0, -0.1f, 0);
    private const float DeckRadius = 9.9f, Sea = -80f;

    // True when the line from the eye to a point on the sea meets the deck's top first.
    private static bool Hidden(Vector3 eye, Vector2 seaPoint)
    {
        var p = new Vector3(seaPoint.X, Sea, seaPoint.Y);
        // The sight line crosses the deck's height at fraction t of its way to the sea: from an
        // eye at height 12, t = 12.1 / 92, about 0.13. The eye must be above the deck's top, or t
        // turns negative and q lies behind the eye.
        float t = (eye.Y - DeckTop.Y) / (eye.Y - p.Y);
        var q = eye + (p - eye) * t;
        return new Vector2(q.X - DeckTop.X, q.Z - DeckTop.Z).Length() <= DeckRadius;
    }

    /// <summary>
    /// Every eye here is above the deck's top at -0.1, as Hidden requires. The name only labels a
    /// failing case.
    /// </summary>
    public static TheoryData<string, Vector3> Eyes() => new()
    {
        { "menu camera", new Vector3(9.5f, 3.4f, 11f) },
        { "garage camera, low", new Vector3(-5.1f, 0.51f, 7.4f) },
        { "garage camera, high", new Vector3(3f, 13.2f, -6.8f) },
        { "straight above", new Vector3(0, 12f, 0) },
        { "far out, just above the deck", new Vector3(40f, 2f, -10f) },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void The_hole_lies_inside_what_the_deck_hides_and_is_not_much_smaller(string eyeName, Vector3 eye)
    {
        Assert.True(SeaUnderDeck.HiddenDisc(eye, DeckTop, DeckRadius, Sea, out var centre, out float radius), eyeName);
        Assert.True(Hidden(eye, centre), eyeName);
        for (int k = 0; k < 64; k++)
        {
            var dir = new Vector2(MathF.Cos(k * MathF.Tau / 64), MathF.Sin(k * MathF.Tau / 64));
            Assert.True(Hidden(eye, centre + dir * radius), $"{eyeName}: the hole's edge at {k}/64 shows past the deck");
            // Dividing by HoleMargin gives back the radius before the margin, and 3 % beyond that
            // the sea must show. A radius held at LargestHole says nothing about the deck's true
            // shadow, so it skips this bound.
            if (radius < SeaUnderDeck.LargestHole)
                Assert.False(Hidden(eye, centre + dir * radius / SeaUnderDeck.HoleMargin * 1.03f), $"{eyeName}: the sea just past the hidden disc at {k}/64 is visible");
        }
    }

    [Fact]
    public void No_hole_from_below_the_deck_or_from_high_above_it()
    {
        Assert.False(SeaUnderDeck.HiddenDisc(new Vector3(0, -0.5f, 20f), DeckTop, DeckRadius, Sea, out _, out _));
        // From 400 up the deck still covers a disc of about 9.9 * 480 / 400.1 = 11.9, yet the
        // answer must be no hole.
        Assert.False(SeaUnderDeck.HiddenDisc(new Vector3(0, 400f, 0), DeckTop, DeckRadius, Sea, out _, out _));
    }

    [Fact]
    public void The_ring_faces_up_and_its_hole_edge_stays_inside_the_unit_circle()
    {
        var mesh = SeaUnderDeck.RingMesh(64, 300f);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[i]], b = mesh.Vertices[mesh.Indices[i + 1]], c = mesh.Vertices[mesh.Indices[i + 2]];
            // the mesh builder's front face: the normal cross(c - a, b - a) points up
            Assert.True(Vector3.Cross(c - a, b - a).Y > 0f, $"triangle {i / 3} faces down");
        }
        // No vertex may lie between the two rims; 1.0001 leaves room for rounding.
        Assert.All(mesh.Vertices, v => Assert.True(v.Length() <= 1.0001f || v.Length() >= 299.9f));
    }

    [Fact]
    public void The_sea_follows_the_camera_that_draws_and_is_whole_when_a_second_view_appears()
    {
        using var e = TestEngines.Create();
        GameScenes.Register(e);
        if (!e.Scenes.Has(SceneTable.Gameplay)) e.Scenes.Register(SceneTable.Gameplay, SceneTable.GameplayName, _ => { });
        e.Scenes.LoadNow(MainMenuSceneBuilder.Index);
        e.Frames(2);
        // One of the two seas is inactive at any checked moment, so both lookups must include
        // inactive objects.
        var ring = e.Objects.Find("SeaRing", includeInactive: true)!;
        var whole = e.Objects.Find("Sea", includeInactive: true)!;
        // The expected hole uses the circle inside the floor's flat sides, 10 * cos(pi / 24) =
        // 9.91, since one through the corners would reach past those sides.
        void AssertHoleFor(SceneObject cam)
        {
            Assert.True(ring.ActiveSelf && !whole.ActiveSelf, "the ring stands in for the whole sea");
            // the deck's floor is a 24-sided cylinder of radius 10
            Assert.True(SeaUnderDeck.HiddenDisc(cam.Transform.Position, DeckTop, 10f * MathF.Cos(MathF.PI / 24f), Sea, out var centre, out float radius));
            Assert.Equal(new Vector3(centre.X, Sea, centre.Y), ring.Transform.Position);
            // The mesh's hole has radius 1, so the scale is the hole's radius in world units.
            Assert.Equal(radius, ring.Transform.LocalScale.X, 3);
        }
        AssertHoleFor(e.Objects.Find("MenuCamera")!);

        // The garage camera draws over the menu camera, and it moves as the player drags it round.
        MenuManager.instance!.play(true);
        e.Seconds(MenuManager.LoadingSeconds + 0.5f);
        var garage = MenuManager.instance.CameraCarSelection!;
        Assert.True(garage.ActiveInHierarchy);
        AssertHoleFor(garage);
        var orbit = garage.GetComponent<garageOrbit>()!;
        var before = garage.Transform.Position;
        orbit.OnUiDrag(new PointerEvent { ScreenDelta = new Vector2(120f, -40f) });
        e.Frames(1);
        Assert.NotEqual(before, garage.Transform.Position);
        AssertHoleFor(garage);

        // A view into a texture sees the sea from elsewhere: the whole sea is drawn.
        var extra = e.CreateObject("Extra view");
        extra.AddComponent(new Camera { TargetTexture = new RenderTexture(64, 64) });
        e.Frames(1);
        Assert.True(whole.ActiveSelf && !ring.ActiveSelf);
        extra.Destroy();
        e.Frames(2);
        AssertHoleFor(garage);
    }
}
