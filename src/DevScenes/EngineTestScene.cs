/*
 * Builds one static scene that exercises the renderer, several cameras and the UI together. Build
 * sets up the main camera first, because the overlay and mirror cameras copy it, then adds the
 * objects, and calls BuildUi last because the corner view needs the mirror camera's texture. After
 * that the nested components do the work of each frame: RenderEachFrame triggers the corner view
 * in LateUpdate, while PlanarMirror and MarkerQuad react once a camera has drawn. The puddle's
 * material is shared by its mesh and by PlanarMirror, which attaches the reflection texture to it.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content;

namespace Skyramp.DevScenes;

/// <summary>A check of everything the renderer draws: a lit asphalt floor, primitives in plain, striped and
/// checked materials, a cube whose hidden back face is magenta (seen only if faces were culled the wrong
/// way), a mirrored camera drawing into a texture shown in the corner, a marker quad from an after-render
/// reaction, and a UI panel with a button, a toggle, a slider and half-filled bars.</summary>
public static class EngineTestScene
{
    public const string Name = "EngineTest";
    public const int Index = Skyramp.Game.SceneTable.EngineTest;

    public static readonly Color BoxColor = Color.FromHex("#E53935");
    public static readonly Color SphereColor = Color.FromHex("#1E88E5");
    /// <summary>
    /// Also colours the toggle's checkmark, so a change here shows in the UI as well as on the
    /// cube.
    /// </summary>
    public static readonly Color FaceCubeFront = Color.FromHex("#43C94B");
    public static readonly Color FaceCubeBack = Color.FromHex("#FF00FF");
    /// <summary>
    /// Shared by the button, the slider's fill and the radial gauge.
    /// </summary>
    public static readonly Color Accent = Color.FromHex("#FF9F1C");
    public static readonly Color FillColor = Color.FromHex("#7CDB3A");
    public static readonly Color MarkerColor = Color.FromHex("#FFE600");
    public static readonly Color GemColor = Color.FromHex("#00E5FF");
    /// <summary>The layer only the overlay camera draws.</summary>
    public const int OverlayLayer = 5;
    /// <summary>Where the after-render marker quad sits, in 0..1 screen space.</summary>
    public static readonly Vector2 MarkerMin = new(0.955f, 0.04f), MarkerMax = new(0.985f, 0.09f);

    public static void Build(EngineContext engine)
    {
        // A small room: the fog closes in sooner so its falloff shows within the scene.
        (LookPreset.Game with { FogStart = 25f, FogEnd = 140f, SunIntensity = 0.95f, SunAngles = new Vector3(42, -50, 0) }).Apply(engine);

        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        // 1 << 5 is 32, and its complement leaves each layer bit on except bit 5, so the main
        // camera skips the gem that the overlay camera draws.
        var camera = cam.AddComponent(new Camera { FieldOfView = 50f, CullingMask = ~(1 << OverlayLayer) });
        cam.Transform.Position = new Vector3(0, 4f, -10f);
        // Aimed after the position is set, because the direction is worked out from where the
        // camera stands.
        cam.Transform.LookAt(new Vector3(0, 0.8f, 1f));
        cam.AddComponent<MarkerQuad>();


        var floor = Renderer(engine, "Floor", Primitives.Plane, new Material(Color.White,
            ProceduralTextures.Checks(Color.FromHex("#4E9A34"), Color.FromHex("#478F2F"), 2)) { TextureScale = new Vector2(0.25f, 0.25f) });
        floor.Transform.LocalScale = new Vector3(40, 1, 40);
        floor.Transform.Position = new Vector3(0, 0, 60);

        var road = Renderer(engine, "Road", Primitives.Box, new Material(Color.White, ProceduralTextures.Asphalt(new Color(0.34f, 0.35f, 0.38f)))
            { TextureScale = new Vector2(30f, 3f) }); // a box's top runs U along Z
        // The flat surfaces are stacked by small steps so they don't flicker through each other:
        // floor at 0, road top at -0.04 + 0.05 = 0.01, puddle at 0.015 and check pad top at 0.04.
        // Keep the gaps when moving one of them.
        road.Transform.Position = new Vector3(0, -0.04f, 40);
        road.Transform.LocalScale = new Vector3(12, 0.1f, 120);

        var pad = Renderer(engine, "CheckPad", Primitives.Box, new Material(Color.White,
            ProceduralTextures.Checks(Color.White, Color.FromHex("#222831"), 8)) { TextureScale = new Vector2(0.5f, 0.5f) });
        pad.Transform.Position = new Vector3(0, 0.02f, 8f);
        pad.Transform.LocalScale = new Vector3(8, 0.04f, 2);

        Renderer(engine, "RedBox", Primitives.Box, new Material(BoxColor)).Transform.SetPositionAndRotation(new Vector3(-2.5f, 0.75f, 1f), Quaternion.Identity);
        // The line above keeps no reference to the box, so it is looked up again by name. Half of
        // 1.5 is the 0.75 used as its height, which stands it on the floor.
        Find(engine, "RedBox").Transform.LocalScale = new Vector3(1.5f);

        var sphere = Renderer(engine, "BlueSphere", Primitives.Sphere, new Material(SphereColor));
        sphere.Transform.Position = new Vector3(2.5f, 1f, 1f);
        sphere.Transform.LocalScale = new Vector3(2f);

        var ramp = Renderer(engine, "StripedRamp", Primitives.Wedge, new Material(Color.White,
            ProceduralTextures.Stripes(Color.FromHex("#E53935"), Color.White, 6, 1f)));
        ramp.Transform.Position = new Vector3(0, 0.6f, 4.5f);
        ramp.Transform.LocalScale = new Vector3(3f, 1.2f, 3f);
        ramp.Transform.EulerAngles = new Vector3(0, 180, 0);

        var pillar = Renderer(engine, "CheckCylinder", Primitives.Cylinder, new Material(Color.White,
            ProceduralTextures.Checks(Color.FromHex("#FFD166"), Color.FromHex("#EF476F"), 4)));
        pillar.Transform.Position = new Vector3(-6.5f, 1.5f, 7f);
        pillar.Transform.LocalScale = new Vector3(1.4f, 3f, 1.4f);

        var glow = Renderer(engine, "GlowBall", Primitives.Sphere, new Material(Color.FromHex("#FF6B00")) { Emission = new Color(0.5f, 0.2f, 0f) });
        glow.Transform.Position = new Vector3(6.5f, 0.8f, 8f);
        glow.Transform.LocalScale = new Vector3(1.6f);

        // Kept in a variable because the puddle's mesh and PlanarMirror must hold the same
        // instance; a reflection texture set on another copy would not show on the puddle.
        var puddleMaterial = new Material(Color.FromHex("#2E4A66"));
        var puddle = Renderer(engine, "Puddle", Primitives.Plane, puddleMaterial);
        puddle.Transform.Position = new Vector3(0, 0.015f, -2.4f);
        puddle.Transform.LocalScale = new Vector3(0.75f, 1, 0.22f);
        cam.AddComponent(new PlanarMirror { Plane = puddle.Transform, Surface = puddleMaterial });

        // The camera stands at z = -10 and looks towards +Z, so the magenta +Z face points away
        // from it and correct culling leaves only green in view.
        var cube = Renderer(engine, "FaceCube", FaceCubeMesh(), new Material(Color.White));
        cube.Transform.Position = new Vector3(0, 0.6f, 0);
        cube.Transform.LocalScale = new Vector3(1.2f);

        // An overlay camera drawn after the main one, over its image with the depth cleared: its gem sits
        // under the ground yet shows, and only the overlay camera draws its layer.
        var overlay = engine.CreateObject("OverlayCamera");
        var overlayCam = overlay.AddComponent(new Camera());
        // Copied first, so the clear mode, depth and mask set below replace the main camera's
        // values instead of being overwritten by them.
        overlayCam.CopyFrom(camera);
        overlayCam.Clear = CameraClear.DepthOnly;
        overlayCam.Depth = 1;
        overlayCam.CullingMask = 1 << OverlayLayer;
        var gem = Renderer(engine, "OverlayGem", Primitives.Sphere, new Material(GemColor) { Emission = new Color(0, 0.25f, 0.3f) });
        // Has to match the overlay camera's mask. On the default layer the main camera would draw
        // the gem, where the floor hides it, and the overlay camera would draw nothing.
        gem.Layer = OverlayLayer;
        gem.Transform.Position = new Vector3(4.2f, -1.5f, -2f);
        gem.Transform.LocalScale = new Vector3(0.9f);

        // Sized to match its view in the corner: the 500 by 290 frame less a border of 10 on each
        // side leaves 480 by 270.
        var mirrorTexture = new RenderTexture(480, 270) { Name = "mirror" };
        var mirror = engine.CreateObject("MirrorCamera");
        var mirrorCam = mirror.AddComponent(new Camera { TargetTexture = mirrorTexture, MirrorX = true, AutoRender = false, Depth = -1 });
        // The target texture, mirroring, manual rendering and depth are given before this copy, so
        // they have to be settings that CopyFrom leaves alone.
        mirrorCam.CopyFrom(camera);
        mirror.AddComponent<RenderEachFrame>();

        BuildUi(engine, mirrorTexture);
    }

    /// <summary>
    /// Only for objects known to exist: the null check is suppressed, so a wrong name fails where
    /// the caller uses the result.
    /// </summary>
    private static SceneObject Find(EngineContext engine, string name) => engine.Objects.Find(name)!;

    /// <summary>
    /// The object is left at its default transform; callers place and scale it through the returned
    /// object.
    /// </summary>
    private static SceneObject Renderer(EngineContext engine, string name, Mesh mesh, Material material)
    {
        var o = engine.CreateObject(name);
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return o;
    }

    /// <summary>A unit cube coloured green everywhere except its +Z face, which is magenta.</summary>
    private static Mesh FaceCubeMesh()
    {
        var mesh = MeshBuilder.Box(Vector3.One).Build("facecube");
        var colors = new Color[mesh.Vertices.Length];
        // Colours run parallel to the vertices and normals. A flat box normal has Z of 1 on the +Z
        // face and 0 or -1 elsewhere, so 0.5 separates that face with room for rounding.
        for (int i = 0; i < colors.Length; i++) colors[i] = mesh.Normals[i].Z > 0.5f ? FaceCubeBack : FaceCubeFront;
        mesh.Colors = colors;
        // Called after the colours are assigned, so that the mesh takes them in.
        mesh.Apply();
        return mesh;
    }

    /// <summary>
    /// Lays out the left panel and the corner view, then wires the handlers. Place takes anchor,
    /// position, size and pivot. Rows anchored to the panel's top use negative Y to go down: -62,
    /// -112, -200, -320, -430 and -510, so a new row needs a free stretch between these.
    /// </summary>
    private static void BuildUi(EngineContext engine, RenderTexture mirrorTexture)
    {
        var canvasObject = engine.CreateObject("TestCanvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.Transform;

        var panel = Element(engine, "TestPanel", root).Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(560, 660), new Vector2(0, 0.5f));
        panel.Owner.AddComponent(new Image { Color = new Color(0.06f, 0.08f, 0.12f, 0.74f), CornerRadius = 30, Shadow = true });
        var p = panel.Transform;

        Label(engine, "Title", p, "ENGINE TEST", 52, new Vector2(0, -62), new Vector2(500, 70));
        Label(engine, "Subtitle", p, "Renderer, UI and input check", 28, new Vector2(0, -112), new Vector2(500, 40), bold: false)
            .Color = new Color(0.78f, 0.82f, 0.9f);

        var button = Element(engine, "TestButton", p).Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(440, 100));
        button.Owner.AddComponent(new Image { Color = Accent, GradientTop = Color.FromHex("#FFC15E"), CornerRadius = 24, Shadow = true });
        var clicks = button.Owner.AddComponent<Button>();
        Label(engine, "Label", button.Transform, "PRESS ME", 44, Vector2.Zero, new Vector2(400, 80), anchor: new Vector2(0.5f, 0.5f));

        var toggle = Element(engine, "TestToggle", p).Place(new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(440, 80));
        toggle.Owner.AddComponent(new Image { Color = new Color(1, 1, 1, 0.08f), CornerRadius = 18 });
        var box = Element(engine, "Box", toggle.Transform).Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(60, 60), new Vector2(0, 0.5f));
        // The decorations inside a control don't take part in pointer hits, so a press on the box
        // or the checkmark reaches the toggle's own image behind them.
        box.Owner.AddComponent(new Image { Color = new Color(0.93f, 0.95f, 0.98f), CornerRadius = 14, RaycastTarget = false });
        var check = Element(engine, "Checkmark", box.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        check.Owner.AddComponent(new Image { Color = FaceCubeFront, CornerRadius = 9, RaycastTarget = false });
        var t = toggle.Owner.AddComponent(new Toggle { Checkmark = check.Owner });
        var toggleLabel = Label(engine, "Label", toggle.Transform, "Sound effects", 36, new Vector2(96, 0), new Vector2(330, 60),
            anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), align: TextAlign.Left);

        var slider = Element(engine, "TestSlider", p).Place(new Vector2(0.5f, 1), new Vector2(0, -430), new Vector2(420, 36));
        slider.Owner.AddComponent(new Image { Color = new Color(0, 0, 0, 0.45f), CornerRadius = 18 });
        var sliderFill = Element(engine, "Fill", slider.Transform).Stretch();
        var fillImage = sliderFill.Owner.AddComponent(new Image { Color = Accent, CornerRadius = 18, FillMethod = FillMethod.Horizontal, RaycastTarget = false });
        var handle = Element(engine, "Handle", slider.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58, 58));
        // A corner radius of 29 on a 58 by 58 square makes a circle; the radial gauge does the
        // same with 40 on 80.
        handle.Owner.AddComponent(new Image { Color = Color.White, CornerRadius = 29, Shadow = true, RaycastTarget = false });
        var s = slider.Owner.AddComponent(new Slider { Fill = fillImage, Handle = handle });
        // Set after the fill and handle are attached, so both are there to show the value.
        s.Value = 0.65f;

        var fillBack = Element(engine, "TestFillBack", p).Place(new Vector2(0.5f, 1), new Vector2(0, -510), new Vector2(420, 56));
        fillBack.Owner.AddComponent(new Image { Color = new Color(0, 0, 0, 0.5f), RaycastTarget = false });
        var fill = Element(engine, "TestFill", fillBack.Transform).Stretch();
        // Half of the 420 wide bar, so 210 units should appear filled; the radial gauge's 0.7
        // likewise means 252 of 360 degrees.
        fill.Owner.AddComponent(new Image { Color = FillColor, FillMethod = FillMethod.Horizontal, FillAmount = 0.5f, RaycastTarget = false });

        var radial = Element(engine, "TestRadial", p).Place(new Vector2(0, 0), new Vector2(64, 28), new Vector2(80, 80), new Vector2(0, 0));
        radial.Owner.AddComponent(new Image { Color = Accent, CornerRadius = 40, FillMethod = FillMethod.Radial360, FillAmount = 0.7f, RaycastTarget = false });
        var count = Label(engine, "ClickCount", p, "Clicks: 0", 34, new Vector2(170, 62), new Vector2(340, 50),
            anchor: new Vector2(0, 0), pivot: new Vector2(0, 0.5f), align: TextAlign.Left);

        // The click handler captures this variable, so the count lives as long as the handler
        // does. It is raised before being shown, so the first press reads 1.
        int n = 0;
        clicks.Clicked += () => count.Content = $"Clicks: {++n}";
        // Runs only when the value changes, so the label keeps its plain starting text until the
        // first switch.
        t.ValueChanged += on => toggleLabel.Content = on ? "Sound effects: on" : "Sound effects";

        var frame = Element(engine, "MirrorFrame", root).Place(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(500, 290), new Vector2(1, 1));
        frame.Owner.AddComponent(new Image { Color = new Color(0.06f, 0.08f, 0.12f, 0.8f), CornerRadius = 16, Shadow = true, RaycastTarget = false });
        var view = Element(engine, "MirrorView", frame.Transform).Stretch(10, 10, 10, 10);
        view.Owner.AddComponent(new Image { Texture = mirrorTexture, CornerRadius = 8, RaycastTarget = false });
    }

    /// <summary>
    /// The element has no layout of its own yet; callers chain Place or Stretch onto the result.
    /// </summary>
    private static RectTransform Element(EngineContext engine, string name, Transform parent) =>
        engine.CreateObject(name, parent).AddComponent<RectTransform>();

    /// <summary>
    /// Without an anchor the label hangs from the parent's top centre, while a missing pivot is
    /// passed on as null for Place to settle. Left-aligned labels pass a left pivot too, so that
    /// position marks where the text begins.
    /// </summary>
    private static Text Label(EngineContext engine, string name, Transform parent, string content, float size, Vector2 position, Vector2 box,
        bool bold = true, Vector2? anchor = null, Vector2? pivot = null, TextAlign align = TextAlign.Center)
    {
        var rt = Element(engine, name, parent).Place(anchor ?? new Vector2(0.5f, 1), position, box, pivot);
        return rt.Owner.AddComponent(new Text { Content = content, FontSize = size, Bold = bold, Align = align });
    }

    /// <summary>Asks its camera for one explicit render a frame (the camera itself does not auto-render).</summary>
    private sealed class RenderEachFrame : Component
    {
        /// <summary>
        /// Runs after the Update calls of the frame, so the picture includes movement made there.
        /// Without a camera on the same object it does nothing.
        /// </summary>
        protected override void LateUpdate() => GetComponent<Camera>()?.Render();
    }

    /// <summary>A puddle that mirrors the scene: after the main camera drew, a disabled camera mirrored in the
    /// puddle's plane renders into a texture that the puddle's material shows (as a game's floor reflection does).</summary>
    private sealed class PlanarMirror : Component
    {
        /// <summary>
        /// Null until Start has run, which is why OnAfterRender checks it.
        /// </summary>
        private Camera? _mirror;

        /// <summary>
        /// The transform's position and up direction define the mirror plane; its local Y must be
        /// the surface normal, because the reflection negates that axis.
        /// </summary>
        public Transform? Plane { get; init; }
        public Material? Surface { get; init; }
        public float Strength { get; init; } = 0.6f;

        protected override void Start()
        {
            var o = Engine.CreateObject("ReflectionCamera");
            // The texture takes the platform's screen size once, at this moment, so that the
            // reflection has the same proportions as the main view.
            _mirror = o.AddComponent(new Camera { TargetTexture = new RenderTexture(Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight) });
            // Disabled so that it draws only when OnAfterRender calls Render, after it has been
            // posed for the current view.
            _mirror.Enabled = false;
            Surface?.SetTexture(Material.ReflectionTexture, _mirror.TargetTexture!);
        }

        /// <summary>
        /// The factor is a global render setting and not a property of Surface, and it is written
        /// again each frame, so a value set elsewhere lasts only until the next Update.
        /// </summary>
        protected override void Update() => Engine.RenderSettings.SetGlobalFloat(Material.ReflectionFactor, Strength);

        /// <summary>
        /// Reflects the camera that has just drawn in the plane, renders the scene from there into
        /// the texture, then draws Surface over the screen. It quits early if Start has not run, if
        /// the plane or surface is missing, or if the argument is not a camera.
        /// </summary>
        protected override void OnAfterRender(Component camera)
        {
            if (_mirror is null || Plane is null || Surface is null || camera is not Camera main) return;
            // Repeated for each render so the lens settings follow the main camera; the pose is
            // set afterwards because it must differ from the copied one.
            _mirror.CopyFrom(main);
            Vector3 Flip(Vector3 v) => new(v.X, -v.Y, v.Z);
            var t = main.Transform;
            // Going into the plane's space, negating Y and coming back mirrors the point. With the
            // main camera at (0, 4, -10) and the plane at 0.015, the height above it is 3.985, so
            // the result is (0, -3.97, -10).
            var position = Plane.TransformPoint(Flip(Plane.InverseTransformPoint(t.Position)));
            // Directions are flipped in the same way but without the plane's position: a view
            // sloping down along (0, -3.2, 11) becomes one sloping up along (0, 3.2, 11).
            var forward = Plane.TransformDirection(Flip(Plane.InverseTransformDirection(t.Forward)));
            var up = Plane.TransformDirection(Flip(Plane.InverseTransformDirection(t.Up)));
            _mirror.Transform.Position = position;
            _mirror.Transform.LookAt(position + forward, up);
            // Holds the plane's normal and its distance along that normal, here (0, 1, 0) and
            // 0.015. The mirrored camera is below the ground, so without clipping at the plane the
            // floor and road would block its view of the scene.
            _mirror.ClipPlane = new Vector4(Plane.Up, Vector3.Dot(Plane.Up, Plane.Position));
            _mirror.Render();
            // Covers the full 0..1 screen. A camera turned to the reflected forward and up sees
            // the scene with left and right swapped, and running X from 1 to 0 in the last two
            // arguments swaps them back.
            ScreenQuads.Of(Engine).Draw(Vector2.Zero, Vector2.One, Surface, new Vector2(1, 0), new Vector2(0, 1));
        }
    }

    /// <summary>Draws a small marker quad from the main camera's after-render reaction.</summary>
    private sealed class MarkerQuad : Component
    {
        /// <summary>
        /// The argument is not used, since the quad is given in screen space. At 1280 by 720 it is
        /// about 38 by 36 pixels, close to a square.
        /// </summary>
        protected override void OnAfterRender(Component camera) =>
            ScreenQuads.Of(Engine).Draw(MarkerMin, MarkerMax, MarkerColor);
    }
}
