/*
 * Builds small scenes in a real window, takes a picture and judges it by single pixels. The scene
 * callback given to WindowShot.Take also stores the camera, which the test uses afterwards to find
 * where a world point landed in the picture. Screen points count Y up from the bottom while
 * picture rows count down from the top, so each lookup flips Y with Height - 1 - Y. Materials are
 * mostly unlit and colours pure, so broad thresholds are enough to tell right from wrong.
 */
using System.Numerics;

namespace Skyramp.Engine.Desktop.Tests;

/// <summary>Drawing state that must not leak from one view or frame into the next, in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrawStateTests
{
    [Fact]
    public void Double_sided_surfaces_show_both_faces_in_every_frame_not_just_the_first()
    {
        using var engine = WindowShot.NewEngine();
        Camera? cam = null;
        var image = WindowShot.Take(engine, () =>
        {
            cam = WindowShot.BlackEye(engine);
            // Both sheets share this one material, so culling that is switched back on after the
            // first draw, or left on for the next frame, loses the sheet that shows its back.
            var sheet = new Material(Color.White) { Unlit = true, DoubleSided = true };
            // One sheet turned each way, so one of them always shows the camera its back.
            for (int i = 0; i < 2; i++)
            {
                var o = engine.CreateObject(i == 0 ? "Front" : "Back");
                o.AddComponent(new MeshRenderer { Mesh = Primitives.Quad, Material = sheet });
                // The half turn about the up axis flips the second sheet in place, so it differs
                // from the first only in its side of the view and the face it shows.
                o.Transform.SetPositionAndRotation(new Vector3(i == 0 ? -1f : 1f, 0, 5f),
                    i == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(MathX.Up, MathF.PI));
                o.Transform.LocalScale = new Vector3(1.5f);
            }
        });
        foreach (var x in new[] { -1f, 1f })
        {
            var p = cam!.WorldToScreenPoint(new Vector3(x, 0, 5f));
            var c = image.At((int)p.X, image.Height - 1 - (int)p.Y);
            Assert.True(c.r > 200 && c.g > 200 && c.b > 200, $"the sheet at x={x} is missing from a later frame: pixel {c}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sky_fills_only_what_the_scene_left_and_near_surfaces_hide_far_ones_whatever_their_order(bool clipNear)
    {
        using var engine = WindowShot.NewEngine();
        // Shadows are off and fog starts at 500 m, far beyond sheets at 5 and 8 m, so neither can
        // tint the pixels read below.
        engine.RenderSettings.Shadows = false;
        engine.RenderSettings.FogStart = 500f;
        engine.RenderSettings.FogEnd = 900f;
        // black behind the sky, so a pixel the sky missed shows
        engine.RenderSettings.FogColor = Color.Black;
        // Top and horizon get the same blue, so the sky check does not depend on how high in the
        // gradient its pixel lies.
        engine.RenderSettings.SkyTop = new Color(0.1f, 0.3f, 0.9f);
        engine.RenderSettings.SkyHorizon = new Color(0.1f, 0.3f, 0.9f);
        Camera? cam = null;
        var image = WindowShot.Take(engine, () =>
        {
            var eye = engine.CreateObject("Eye");
            eye.Tag = Camera.MainCameraTag;
            // Clipping away everything nearer than 6 m leaves the far sheet to be seen through the near one.
            cam = new Camera { Clear = CameraClear.Sky, ClipPlane = clipNear ? new Vector4(0, 0, 1, 6f) : null };
            eye.AddComponent(cam);
            // The far sheet is made first, so it comes first in the scene's own order.
            foreach (var (name, z, color) in new[] { ("Far", 8f, new Color(0f, 1f, 0f)), ("Near", 5f, new Color(1f, 0f, 0f)) })
            {
                var o = engine.CreateObject(name);
                o.AddComponent(new MeshRenderer { Mesh = Primitives.Quad, Material = new Material(color) { Unlit = true, DoubleSided = true } });
                o.Transform.Position = new Vector3(0, 0, z);
                // Scale grows with distance, 1.5 at 5 m and 2.4 at 8 m, so from the origin both
                // sheets cover the same part of the view and the nearer can hide the farther
                // completely.
                o.Transform.LocalScale = new Vector3(z * 0.3f);
            }
        }, seconds: 0.3);
        // Both sheets are centred on the Z axis, so this one pixel serves either case: red when
        // the near sheet is drawn, green when it is clipped away.
        var centre = cam!.WorldToScreenPoint(new Vector3(0, 0, 5f));
        var c = image.At((int)centre.X, image.Height - 1 - (int)centre.Y);
        if (clipNear) Assert.True(c.g > 200 && c.r < 60, $"the clipped view should show the far sheet: pixel {c}");
        else Assert.True(c.r > 200 && c.g < 60, $"the near sheet should hide the far one: pixel {c}");
        // well above the sheets, only sky
        var top = image.At(image.Width / 2, 10);
        Assert.True(top.b > 150 && top.r < 80, $"the sky is missing above the scene: pixel {top}");
    }

    [Fact]
    public void Each_surface_in_a_view_keeps_its_own_colour_texture_and_emission_when_neighbours_share_or_change_them()
    {
        using var engine = WindowShot.NewEngine();
        engine.RenderSettings.Shadows = false;
        // One colour fills the whole texture, so the pixel read does not depend on texture
        // coordinates.
        static Texture Plain(Color c)
        {
            var t = new Texture(4, 4) { Filter = TextureFilter.Point };
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
            return t;
        }
        // The two textures are shared between sheets on purpose: red is used, left for white, then
        // used again, which shows up a texture wrongly taken as still bound. Red tinted green
        // multiplies to black, as the two have no channel in common.
        var red = Plain(new Color(1f, 0f, 0f));
        var white = Plain(Color.White);
        // Left to right, drawn nearest first: textures alternate and come back, colours tint them, one glows.
        (string name, Material material, (bool r, bool g, bool b) expected)[] sheets =
        [
            ("RedTexture", new Material(Color.White, red) { Unlit = true, DoubleSided = true }, (true, false, false)),
            ("WhiteTextureTintedBlue", new Material(new Color(0f, 0f, 1f), white) { Unlit = true, DoubleSided = true }, (false, false, true)),
            ("RedTextureAgain", new Material(Color.White, red) { Unlit = true, DoubleSided = true }, (true, false, false)),
            ("PlainGreen", new Material(new Color(0f, 1f, 0f)) { Unlit = true, DoubleSided = true }, (false, true, false)),
            ("BlackGlowingYellow", new Material(Color.Black) { Emission = new Color(1f, 1f, 0f), DoubleSided = true }, (true, true, false)),
            ("RedTextureTintedGreen", new Material(new Color(0f, 1f, 0f), red) { Unlit = true, DoubleSided = true }, (false, false, false)),
        ];
        Camera? cam = null;
        var image = WindowShot.Take(engine, () =>
        {
            var eye = engine.CreateObject("Eye");
            eye.Tag = Camera.MainCameraTag;
            cam = new Camera { Clear = CameraClear.SolidColor, BackgroundColor = new Color(0.5f, 0.5f, 0.5f) };
            eye.AddComponent(cam);
            for (int i = 0; i < sheets.Length; i++)
            {
                var o = engine.CreateObject(sheets[i].name);
                o.AddComponent(new MeshRenderer { Mesh = Primitives.Quad, Material = sheets[i].material });
                // Six sheets run from x = -3.75 to 3.75 in steps of 1.5, with a scale of 1.2. Each
                // lies 0.01 farther than the one before, which makes nearest-first order the same
                // as left to right.
                o.Transform.Position = new Vector3(-3.75f + i * 1.5f, 0, 8f + i * 0.01f);
                o.Transform.LocalScale = new Vector3(1.2f);
            }
        }, seconds: 0.3);
        for (int i = 0; i < sheets.Length; i++)
        {
            // The sample point uses depth 8 for all six sheets. The last lies at 8.05, which moves
            // its centre on screen by well under a tenth of its width, so the pixel still falls
            // inside.
            var p = cam!.WorldToScreenPoint(new Vector3(-3.75f + i * 1.5f, 0, 8f));
            var c = image.At((int)p.X, image.Height - 1 - (int)p.Y);
            var (r, g, b) = sheets[i].expected;
            // A channel must be above 200 when expected and below 60 when not; anything between
            // fails. The 0.5 grey background falls between, so a missing sheet fails even where
            // black is expected.
            bool ok = (c.r > 200) == r && (c.g > 200) == g && (c.b > 200) == b && (r || c.r < 60) && (g || c.g < 60) && (b || c.b < 60);
            Assert.True(ok, $"{sheets[i].name}: pixel {c}, expected red {r} green {g} blue {b}");
        }
    }
}
