using System.Numerics;
using Raylib_cs;
using Skyramp.Engine.Desktop.Rendering;
using Skyramp.Engine.Desktop.Rendering.Still;
using Skyramp.Engine.UI;
using Image = Skyramp.Engine.UI.Image;

namespace Skyramp.Engine.Desktop.UI;

/// <summary>Draws every active canvas over the frame, in sort order and tree order (later siblings on
/// top): images as rounded, shadowed, filled rectangles and texts in the system font. Buttons and other
/// selectables tint their own image when hovered, pressed or not interactable.</summary>
public sealed unsafe class CanvasDrawer : IDisposable
{
    private const float ShadowSoftness = 14f;   // canvas pixels
    private const float ShadowDrop = 6f;        // UiShader.ShadowDropPerBlur and ShadowGrowPerBlurSquared follow these two

    private readonly UiShader _shader = new();
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures;
    private readonly TextLayoutCache _texts = new();
    private int _screenHeight;
    private float _scale;

    public CanvasDrawer(FontLibrary fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public FontLibrary Fonts => _fonts;

    /// <summary>How many times <paramref name="text"/> has been laid out (diagnostics and tests).</summary>
    public int LayoutsOf(Text text) => _texts.TryGet(text, out var laid) ? laid!.Layouts : 0;

    /// <summary>When set, each element drawn is copied here (benchmarks).</summary>
    public DrawList? Recording { get; set; }

    // Each frame's look at the UI records it, so it is recorded once whether the frame draws it or not.
    private DrawList? Rec => _dry ? Recording : null;

    /// <summary>When false every canvas is drawn shape by shape every frame (benchmarks and tests compare both).</summary>
    public bool KeepStillLayers { get; set; } = true;

    /// <summary>When false the world's pass reads the whole kept picture, even where it is one colour (benchmarks
    /// compare both).</summary>
    public bool MapKeptLayer { get; set; } = true;

    /// <summary>True when the last frame put a kept picture of still canvases over the frame.</summary>
    public bool ShowedKeptLayer { get; private set; }

    /// <summary>Frames that put the kept picture of still canvases over the frame since the drawer started.</summary>
    public long KeptLayerFramesShown { get; private set; }

    /// <summary>Times a run of still canvases was painted into the kept layer (diagnostics and tests).</summary>
    public long KeptLayerPaints => _layer.Paints;

    /// <summary>Times the changing canvases under a kept run were painted for the world's pass.</summary>
    public long LiveLayerPaints => _live.Paints;

    // Canvases unchanged for this many looks in a row may be kept as a picture.
    private const int StillLooks = 2;
    // Putting the kept picture over the frame costs about this much per pixel of its box, against one pixel
    // of a shape or glyph blended directly by the UI's shader (measured on a software renderer with 4x
    // multisampling: a dialog covering 1.2 screens took 4.6 ms drawn and 1.9 ms kept; the menu's buttons,
    // half a screen spread over 0.9, cost the same either way).
    private const float ShowCostPerPixel = 0.6f;
    // In the pass that puts the world on the window the kept picture costs one texture read for every pixel
    // of the screen, about this much against one pixel of a shape blended by the UI's shader (the same
    // renderer: 0.19 ms for the whole 1280x720 screen, against about 4 ms for a screen's worth of shapes).
    private const float InPassCostPerScreenPixel = 0.1f;

    private readonly CanvasParts _parts = new();
    private readonly KeptUiLayer _layer = new();
    // The changing canvases under a kept run (a HUD under a dialog), painted for the world's pass when they change.
    private readonly KeptUiLayer _live = new();
    private long _looks;
    private bool _lookedThisFrame;
    private int _lookedWidth, _lookedHeight;

    // A kept picture not shown for this many frames gives its texture back (a screen-sized texture is
    // memory the next scene may want; a dialog that changes now and then keeps it).
    private const int ReleaseAfterFrames = 60;
    private int _framesSinceShown, _framesSinceLive;

    /// <summary>A new frame: the UI will be looked at again.</summary>
    public void BeginFrame()
    {
        _lookedThisFrame = false;
        if (_layer.TextureId != 0 && ++_framesSinceShown > ReleaseAfterFrames) _layer.Release();
        _layer.MapIfAsked();
        if (_live.TextureId != 0 && ++_framesSinceLive > ReleaseAfterFrames) _live.Release();
    }

    /// <summary>True when the last frame's kept picture went onto the screen with the world's picture, in the
    /// pass that puts that on the window (stretching the reduced-size one, averaging the multisampled one).</summary>
    public bool ShowedKeptLayerWithWorld { get; private set; }

    // This frame's canvases from the first one on, already on the screen with the world's picture: a still
    // run kept as a picture, and the live canvases under it painted into a picture of their own.
    private int _withWorldTo;
    // The last canvas of the last look that paints the whole screen opaque (-1: none); those before it are hidden.
    private int _coverFrom = -1;
    private int _screenWidth;

    /// <summary>Whether the UI paints every pixel of the screen opaque (a full-screen advertisement, a loading
    /// screen), so that no camera's view on the screen would show. Looks at the UI if this frame has not.</summary>
    public bool CoversScreen(EngineContext engine, int width, int height)
    {
        if (!_lookedThisFrame || _lookedWidth != width || _lookedHeight != height) Look(engine, width, height);
        return _coverFrom >= 0;
    }

    /// <summary>Before the world's picture is put on the window from its own target: when the UI's first
    /// canvases are still and worth keeping as a picture, makes sure the picture is painted and gives its
    /// texture, for that pass to put over the world; <see cref="Draw"/> then leaves those canvases out. A
    /// still run over a screen's worth of changing canvases (a dialog over the HUD) is taken too: those are
    /// painted into a picture of their own whenever they change, given in <paramref name="liveBelow"/>, which
    /// the pass puts between the world and the kept one. 0 when there is no such picture;
    /// <paramref name="tiles"/> says where the kept picture is one colour (null: not known).</summary>
    internal uint KeptLayerForWorldPass(EngineContext engine, int width, int height, out uint liveBelow, out KeptUiTiles? tiles)
    {
        _withWorldTo = 0;
        liveBelow = 0;
        tiles = null;
        if (!KeepStillLayers || width <= 0 || height <= 0) return 0;
        if (!_lookedThisFrame || _lookedWidth != width || _lookedHeight != height) Look(engine, width, height);
        var (from, to) = StillRun(out var box, width, height, inWorldPass: true);
        if (to <= from || _coverFrom >= 0) return 0;
        // The live canvases cost a screen-sized picture, read every frame and cleared whenever they change:
        // worth it only under a kept run big enough that putting it over the frame as a box would cost more.
        if (from > 0 && (box.X1 - box.X0) * (box.Y1 - box.Y0) < LiveLayerMinShare * width * height) return 0;
        if (!EnsureLayer(engine.UI.Canvases, from, to, width, height)) return 0;
        if (from > 0)
        {
            // Painted again only when they changed: a HUD over a car standing still is as still as the dialog.
            if (!_live.Holds(_parts, 0, from, _looks, width, height))
            {
                if (!_live.BeginPaint(_parts, 0, from, _looks, width, height)) return 0;
                PaintParts(engine.UI.Canvases, 0, from, _live);
            }
            _framesSinceLive = 0;
            liveBelow = _live.TextureId;
        }
        _withWorldTo = to;
        tiles = MapKeptLayer ? _layer.Tiles() : null;
        KeptPixelsReadWithWorld = tiles?.MixedPixels ?? (long)width * height;
        KeptRectanglesWithWorld = tiles?.Rects.Count ?? 1;
        return _layer.TextureId;
    }

    /// <summary>Pixels of the kept picture the last world's pass that took it read (where it is not one colour).</summary>
    public long KeptPixelsReadWithWorld { get; private set; }

    /// <summary>Pixels of the kept picture read the last time it went over the frame after the world's pass
    /// (its box, or where its map says it is not one colour).</summary>
    public long KeptPixelsReadOverFrame { get; private set; }

    /// <summary>Rectangles the last world's pass that took the kept picture drew it in.</summary>
    public int KeptRectanglesWithWorld { get; private set; }

    // The share of the screen a kept run's box must cover for the live canvases under it to be painted.
    private const float LiveLayerMinShare = 0.5f;

    /// <summary>Draws the UI over a <paramref name="width"/> x <paramref name="height"/> screen. A run of canvases
    /// that has stopped changing and covers enough of the screen goes over the frame as its kept picture.</summary>
    public void Draw(EngineContext engine, int width, int height)
    {
        if (!_lookedThisFrame || _lookedWidth != width || _lookedHeight != height) { Look(engine, width, height); _withWorldTo = 0; }
        _lookedThisFrame = false;
        var canvases = engine.UI.Canvases;
        var box = default((float X0, float Y0, float X1, float Y1));
        bool withWorld = _withWorldTo > 0;
        // Under a cover nothing else shows and the frame is cheap: the canvases from the cover on are drawn as
        // they are, and no screen-sized picture is kept for them.
        int first = Math.Max(0, _coverFrom);
        bool keepable = KeepStillLayers && _coverFrom < 0 && width > 0 && height > 0; // a minimised window has no size
        var (from, to) = withWorld ? (0, _withWorldTo) : keepable ? StillRun(out box, width, height) : (first, first);
        _withWorldTo = 0;
        bool kept = to > from && (withWorld || EnsureLayer(canvases, from, to, width, height));
        ShowedKeptLayer = kept;
        ShowedKeptLayerWithWorld = kept && withWorld;
        if (kept) { KeptLayerFramesShown++; _framesSinceShown = 0; }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader.Shader);
        DrawParts(canvases, first, from);
        if (kept && !withWorld)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
            if (MapKeptLayer && _layer.Tiles() is { } map)
            {
                _layer.Show(map);
                KeptPixelsReadOverFrame = map.MixedPixels;
            }
            else
            {
                _layer.Show(box.X0, box.Y0, box.X1, box.Y1);
                KeptPixelsReadOverFrame = (long)((box.X1 - box.X0) * (box.Y1 - box.Y0));
            }
            Raylib.BeginShaderMode(_shader.Shader);
        }
        else if (!kept) DrawParts(canvases, from, to);
        DrawParts(canvases, to, _parts.Count);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Makes sure the kept layer holds parts <paramref name="from"/>..<paramref name="to"/> as they are now,
    /// painting them if not; false when this system cannot paint into a texture (the UI is then drawn as before).</summary>
    private bool EnsureLayer(IReadOnlyList<Canvas> canvases, int from, int to, int width, int height)
    {
        if (_layer.Holds(_parts, from, to, _looks, width, height)) return true;
        if (!_layer.BeginPaint(_parts, from, to, _looks, width, height))
        {
            KeepStillLayers = false;
            return false;
        }
        PaintParts(canvases, from, to, _layer);
        return true;
    }

    private void PaintParts(IReadOnlyList<Canvas> canvases, int from, int to, KeptUiLayer into)
    {
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader.Shader);
        DrawParts(canvases, from, to);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        into.EndPaint();
    }

    /// <summary>Forgets the kept picture and frees its texture (a scene load).</summary>
    public void ReleaseKeptLayer()
    {
        _layer.Release();
        _live.Release();
    }

    private void DrawParts(IReadOnlyList<Canvas> canvases, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            _underFor = null;
            DrawTree(canvases[_parts[i].Index].Transform);
        }
    }

    /// <summary>The run of still canvases that gains most from being kept as a picture, and the screen box
    /// round what it draws; (0, 0) when none gains. With <paramref name="inWorldPass"/> the picture would go on
    /// in the world's pass, read once for every pixel of the screen, instead of over its box.</summary>
    private (int From, int To) StillRun(out (float X0, float Y0, float X1, float Y1) box, int width, int height, bool inWorldPass = false)
    {
        (int From, int To) best = (0, 0);
        box = default;
        float bestGain = 0f;
        for (int i = 0; i < _parts.Count;)
        {
            if (_parts[i].SameLooks < StillLooks) { i++; continue; }
            int j = i;
            while (j < _parts.Count && _parts[j].SameLooks >= StillLooks) j++;
            float area = Extent(i, j, out var b);
            float cost = inWorldPass ? InPassCostPerScreenPixel * width * height : ShowCostPerPixel * (b.X1 - b.X0) * (b.Y1 - b.Y0);
            float gain = area > 0f ? area - cost : 0f;
            if (gain > bestGain) { bestGain = gain; best = (i, j); box = b; }
            i = j;
        }
        // A picture already holding the top of that run stays as it is (a dialog, while the HUD under it pauses):
        // the rest is drawn live under it, instead of both painted again now and once more when the HUD changes.
        int held = _layer.HeldFrom;
        if (best.To > best.From && held > best.From && _layer.HeldTo == best.To && _layer.Holds(_parts, held, best.To, _looks, width, height))
        {
            best.From = held;
            Extent(held, best.To, out box);
        }
        return best;
    }

    /// <summary>The area parts <paramref name="from"/>..<paramref name="to"/> draw and the screen box round it.</summary>
    private float Extent(int from, int to, out (float X0, float Y0, float X1, float Y1) box)
    {
        float area = 0f, x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = from; k < to; k++)
        {
            ref readonly var p = ref _parts[k];
            if (p.Area <= 0f) continue;
            area += p.Area;
            x0 = MathF.Min(x0, p.MinX); y0 = MathF.Min(y0, p.MinY);
            x1 = MathF.Max(x1, p.MaxX); y1 = MathF.Max(y1, p.MaxY);
        }
        box = area > 0f ? (x0, y0, x1, y1) : default;
        return area;
    }

    // What the last look would have drawn, shape by shape and glyph run by glyph run, canvas by canvas.
    private readonly DrawInputs _seen = new();
    private bool _dry;

    /// <summary>Looks at the UI as <see cref="Draw"/> would draw it (once a frame), drawing nothing, and says whether
    /// it would draw exactly what the previous frame's look saw (every shape, colour, texture and glyph). A
    /// <see cref="Draw"/> in the same frame uses this look. Benchmarks' recordings are filled by the look.</summary>
    public bool SameAsLastWalk(EngineContext engine, int width, int height)
    {
        if (!_lookedThisFrame || _lookedWidth != width || _lookedHeight != height) Look(engine, width, height);
        return _lookSame;
    }

    private bool _lookSame;

    private void Look(EngineContext engine, int width, int height)
    {
        _seen.Begin();
        _parts.Begin();
        _screenHeight = height;
        _screenWidth = width;
        _scale = Canvas.ScaleFor(width, height);
        _dry = true;
        try
        {
            var canvases = engine.UI.Canvases;
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (!c.IsActiveAndEnabled) continue;
                _parts.Open(c, i, _seen.Mark);
                _seen.Add(width);
                _seen.Add(height);
                _underFor = null;
                DrawTree(c.Transform);
                _parts.Close(_seen.Mark, _seen);
            }
        }
        finally { _dry = false; }
        _coverFrom = _parts.LastCover();
        _lookSame = _seen.SameAsLast();
        _looks++;
        _lookedThisFrame = true;
        (_lookedWidth, _lookedHeight) = (width, height);
    }

    private void DrawTree(Transform t)
    {
        var o = t.Owner;
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image img when img.IsActiveAndEnabled: DrawImage(img); break;
                case Text txt when txt.IsActiveAndEnabled: DrawText(txt); break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i));
    }

    // ---- images -----------------------------------------------------------------------------

    private void DrawImage(Image img)
    {
        var rt = img.RectTransform;
        if (rt is null) return;
        var r = rt.GetScaledRect();
        if (r.Width <= 0 || r.Height <= 0) return;
        var color = LookOf(img);
        if (color.A <= 0.001f) return;
        if (img.FillMethod != FillMethod.None && img.FillAmount <= 0f) return;
        if (_dry && CoversTheScreen(img, r, color)) _parts.MarkCover();

        if (img.PreserveAspect && img.Texture is { } tx && tx.Height > 0)
        {
            float ta = (float)tx.Width / tx.Height, ra = r.Width / r.Height;
            r = ta > ra ? new Rect(r.X, r.Y + (r.Height - r.Width / ta) * 0.5f, r.Width, r.Width / ta)
                        : new Rect(r.X + (r.Width - r.Height * ta) * 0.5f, r.Y, r.Height * ta, r.Height);
        }

        var pivot = r.Min + r.Size * rt.Pivot;
        float angle = rt.WorldRotationZ;
        float radius = img.CornerRadius * _scale;

        if (PanelOver(img, r, angle, radius) is { } panel)
        {
            // A backdrop with a panel on it: the backdrop fills only the ring around the panel, and the
            // panel paints the backdrop under itself, so the middle of the screen is blended once.
            var pr = panel.RectTransform!.GetScaledRect();
            Ring(r, pr, pivot, 0f, color, 0f, 0f);
            Rec?.Rects.Add(new DrawList.UiRect(new Vector2(r.X * _scale, _screenHeight - (r.Y + r.Height) * _scale),
                new Vector2((r.X + r.Width) * _scale, _screenHeight - r.Y * _scale), 0f, color, 0));
            _underFor = panel;
            _underColour = color;
            return;
        }

        uint tex = img.Texture is { } texture ? _textures.Get(texture).Id : 0;
        if (_dry && img.Texture is { } seenTexture)
        {
            _seen.AddRef(seenTexture);
            _seen.Add(seenTexture.Version);
            if (seenTexture is RenderTexture || seenTexture.IsPaintPending) _parts.MarkUnsteady(); // changes unseen
        }
        bool shadowed = img.Shadow && img.FillMethod == FillMethod.None; // a partly filled bar casts no full-size shadow
        // A plain shape paints the part of its shadow that lies under it itself, so the shadow is only
        // the ring around it: under a large panel that is one layer of pixels instead of two.
        bool shadowUnder = shadowed && tex == 0;
        float blur = ShadowSoftness * _scale;
        if (shadowed)
        {
            var sr = new Rect(r.X - blur * 0.5f, r.Y - ShadowDrop - blur * 0.5f, r.Width + blur, r.Height + blur);
            var shade = new Color(0, 0, 0, UiShader.ShadowOpacity * color.A);
            if (shadowUnder) Ring(sr, r, pivot, angle, shade, radius + blur, blur);
            else Quad(sr, pivot, angle, shade, shade, 0, radius + blur, blur, Vector4.Zero);
            Rec?.Rects.Add(new DrawList.UiRect(new Vector2(sr.X * _scale, _screenHeight - (sr.Y + sr.Height) * _scale),
                new Vector2((sr.X + sr.Width) * _scale, _screenHeight - sr.Y * _scale), radius + blur, shade, 0));
        }

        var top = img.GradientTop is { } g ? Tint(g, color, img.Color) : color;
        var fill = new Vector4((float)img.FillMethod, img.FillAmount, img.FillOrigin, img.FillClockwise ? 1f : 0f);
        if (img.FillMethod == FillMethod.Radial360) fill.Z = img.FillOrigin;
        bool overBackdrop = ReferenceEquals(img, _underFor) && shadowUnder;
        if (overBackdrop && _dry) _seen.Add(_underColour);
        else if (overBackdrop)
        {
            Rlgl.DrawRenderBatchActive();
            _shader.SetUnder(new Vector4(_underColour.R, _underColour.G, _underColour.B, _underColour.A));
        }
        Quad(r, pivot, angle, color, top, tex, radius, 0f, fill, shadowUnder ? blur : -1f);
        if (ReferenceEquals(img, _underFor))
        {
            if (overBackdrop && !_dry)
            {
                Rlgl.DrawRenderBatchActive();
                _shader.SetUnder(Vector4.Zero);
            }
            _underFor = null;
        }
        Rec?.Rects.Add(new DrawList.UiRect(new Vector2(r.X * _scale, _screenHeight - (r.Y + r.Height) * _scale),
            new Vector2((r.X + r.Width) * _scale, _screenHeight - r.Y * _scale), radius, color, tex));
    }

    private Image? _underFor;
    private Color _underColour;

    /// <summary>A plain, opaque, square, upright image whose rectangle takes in the whole screen.</summary>
    private bool CoversTheScreen(Image img, Rect r, Color look)
    {
        if (look.A < 0.999f || img.Texture is not null || img.FillMethod != FillMethod.None || img.CornerRadius > 0f) return false;
        if (img.GradientTop is { } top && Tint(top, look, img.Color).A < 0.999f) return false;
        if (img.RectTransform!.WorldRotationZ != 0f) return false;
        return r.X * _scale <= 0f && (r.X + r.Width) * _scale >= _screenWidth
            && r.Y * _scale <= 0f && (r.Y + r.Height) * _scale >= _screenHeight;
    }

    /// <summary>The panel that <paramref name="backdrop"/> (a plain, square, upright rectangle) carries as
    /// the very next thing drawn: its first child, upright, plain and shadowed, with nothing of the
    /// backdrop's own drawn in between; null when there is none.</summary>
    private static Image? PanelOver(Image backdrop, Rect r, float angle, float radius)
    {
        if (angle != 0f || radius > 0f || backdrop.Texture is not null || backdrop.Shadow || backdrop.FillMethod != FillMethod.None) return null;
        var o = backdrop.Owner;
        var comps = o.Components;
        bool after = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (ReferenceEquals(comps[i], backdrop)) { after = true; continue; }
            if (after && comps[i] is Image or Text && comps[i].IsActiveAndEnabled) return null;
        }
        var t = o.Transform;
        if (t.ChildCount == 0) return null;
        var child = t.GetChild(0).Owner;
        if (!child.ActiveInHierarchy) return null;
        var panel = child.GetComponent<Image>();
        if (panel is null || !panel.IsActiveAndEnabled || !panel.Shadow || panel.Texture is not null || panel.FillMethod != FillMethod.None) return null;
        var cc = child.Components;
        for (int i = 0; i < cc.Count; i++)
        {
            if (ReferenceEquals(cc[i], panel)) break;
            if (cc[i] is Image or Text && cc[i].IsActiveAndEnabled) return null; // drawn before the panel
        }
        var prt = panel.RectTransform;
        if (prt is null || prt.WorldRotationZ != 0f || LookOf(panel).A <= 0.001f) return null;
        var pr = prt.GetScaledRect();
        if (pr.Width <= 0 || pr.Height <= 0 || pr.X < r.X || pr.Y < r.Y || pr.X + pr.Width > r.X + r.Width || pr.Y + pr.Height > r.Y + r.Height)
            return null;
        return panel;
    }

    /// <summary>The image's colour with its selectable's hover, pressed or disabled look.</summary>
    private static Color LookOf(Image img)
    {
        var c = img.Color;
        var s = img.Owner.GetComponent<Selectable>();
        if (s is null) return c;
        if (!s.Interactable) return new Color(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f, c.A * 0.85f);
        if (s.IsPressed) return new Color(c.R * 0.78f, c.G * 0.78f, c.B * 0.78f, c.A);
        if (s.IsHovered) return new Color(c.R + (1 - c.R) * 0.14f, c.G + (1 - c.G) * 0.14f, c.B + (1 - c.B) * 0.14f, c.A);
        return c;
    }

    /// <summary>The gradient's top colour given the same look as the base colour.</summary>
    private static Color Tint(Color top, Color looked, Color original)
    {
        float k(float a, float b) => b > 1e-4f ? a / b : 1f;
        return new Color(MathX.Clamp01(top.R * k(looked.R, original.R)), MathX.Clamp01(top.G * k(looked.G, original.G)),
            MathX.Clamp01(top.B * k(looked.B, original.B)), top.A * k(looked.A, original.A));
    }

    /// <summary>One element: a canvas rectangle turned <paramref name="angle"/> degrees counter-clockwise
    /// about <paramref name="pivot"/>, bottom and top colours, optional texture and the shape's settings.
    /// Goes into the running batch; only a fill mask or a texture change starts a new one.</summary>
    /// <param name="shadowUnder">When zero or more, the plain shape also paints its own shadow of that
    /// softness under itself (the ring around it drawn by <see cref="Ring"/>).</param>
    private void Quad(Rect r, Vector2 pivot, float angle, Color bottom, Color top, uint texture, float radius, float blur, Vector4 fill,
        float shadowUnder = -1f)
    {
        float rad = angle * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vector2 Corner(float x, float y)
        {
            var d = new Vector2(x, y) - pivot;
            var p = angle == 0f ? new Vector2(x, y) : pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            return new Vector2(p.X * _scale, _screenHeight - p.Y * _scale);
        }
        // A shape without blur reaches a pixel past its edge, where the shader fades it out, so its edge is
        // the shader's alone: the same with or without multisampling, on the screen or in a kept layer.
        bool margin = UiShader.HasEdgeMargin(blur);
        var q = margin ? Grow(r, UiShader.EdgeMargin / _scale) : r;
        var tl = Corner(q.X, q.Y + q.Height);
        var bl = Corner(q.X, q.Y);
        var br = Corner(q.X + q.Width, q.Y);
        var tr = Corner(q.X + q.Width, q.Y + q.Height);
        if (_dry)
        {
            _seen.Add(r.X); _seen.Add(r.Y); _seen.Add(r.Width); _seen.Add(r.Height); _seen.Add(pivot.X); _seen.Add(pivot.Y);
            _seen.Add(angle); _seen.Add(bottom); _seen.Add(top); _seen.Add((int)texture); _seen.Add(radius); _seen.Add(blur);
            _seen.Add(fill); _seen.Add(shadowUnder);
            var lo = Vector2.Min(Vector2.Min(tl, bl), Vector2.Min(br, tr));
            var hi = Vector2.Max(Vector2.Max(tl, bl), Vector2.Max(br, tr));
            _parts.Cover(lo.X, lo.Y, hi.X, hi.Y, (hi.X - lo.X) * (hi.Y - lo.Y));
            return;
        }
        bool masked = fill.X != 0f;
        if (masked)
        {
            Rlgl.DrawRenderBatchActive();
            _shader.SetFill(fill);
        }
        var (tr8, tg8, tb8, ta8) = top.ToBytes();
        var (br8, bg8, bb8, ba8) = bottom.ToBytes();
        float extra = margin ? UiShader.EdgeMargin : 0f;
        float hw = r.Width * _scale * 0.5f + extra, hh = r.Height * _scale * 0.5f + extra;
        float code = shadowUnder >= 0f && texture == 0 ? UiShader.ShadowedShapeCode(shadowUnder, radius)
            : UiShader.ShapeCode(texture != 0, blur, radius);
        if (texture != 0) Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tr8, tg8, tb8, ta8); Rlgl.TexCoord2f(-hw, hh); Rlgl.Vertex3f(tl.X, tl.Y, code);
        Rlgl.Color4ub(br8, bg8, bb8, ba8); Rlgl.TexCoord2f(-hw, -hh); Rlgl.Vertex3f(bl.X, bl.Y, code);
        Rlgl.Color4ub(br8, bg8, bb8, ba8); Rlgl.TexCoord2f(hw, -hh); Rlgl.Vertex3f(br.X, br.Y, code);
        Rlgl.Color4ub(tr8, tg8, tb8, ta8); Rlgl.TexCoord2f(hw, hh); Rlgl.Vertex3f(tr.X, tr.Y, code);
        Rlgl.End();
        if (masked)
        {
            Rlgl.DrawRenderBatchActive();
            _shader.SetFill(Vector4.Zero);
        }
    }

    /// <summary>The shadow quad <paramref name="shadow"/> less the part its element <paramref name="element"/>
    /// covers (the element paints that part itself): eight triangles between the two rectangles, each
    /// sent as a quad whose last corner repeats, so that the corner that sets the shape's flat half size
    /// is always one of the shadow's own.</summary>
    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    private void Ring(Rect shadow, Rect element, Vector2 pivot, float angle, Color shade, float radius, float blur)
    {
        // The element's quad reaches a pixel past its edge (see Quad), and so does a ring without blur.
        var whole = shadow;
        float margin = UiShader.EdgeMargin / _scale;
        element = Grow(element, margin);
        if (UiShader.HasEdgeMargin(blur)) shadow = Grow(shadow, margin);
        if (_dry)
        {
            _seen.Add(shadow.X); _seen.Add(shadow.Y); _seen.Add(shadow.Width); _seen.Add(shadow.Height);
            _seen.Add(element.X); _seen.Add(element.Y); _seen.Add(element.Width); _seen.Add(element.Height);
            _seen.Add(pivot.X); _seen.Add(pivot.Y); _seen.Add(angle); _seen.Add(shade); _seen.Add(radius); _seen.Add(blur);
            // Coverage: the shadow's box (turned boxes reach a little further) less the element inside it.
            float turn = angle == 0f ? 0f : 0.5f * MathF.Max(shadow.Width, shadow.Height) * (MathF.Sqrt(2f) - 1f);
            float hx0 = MathF.Max(element.X, shadow.X), hx1 = MathF.Min(element.X + element.Width, shadow.X + shadow.Width);
            float hy0 = MathF.Max(element.Y, shadow.Y), hy1 = MathF.Min(element.Y + element.Height, shadow.Y + shadow.Height);
            float hole = hx1 > hx0 && hy1 > hy0 ? (hx1 - hx0) * (hy1 - hy0) : 0f;
            float bx0 = (shadow.X - turn) * _scale, bx1 = (shadow.X + shadow.Width + turn) * _scale;
            float by0 = _screenHeight - (shadow.Y + shadow.Height + turn) * _scale, by1 = _screenHeight - (shadow.Y - turn) * _scale;
            _parts.Cover(bx0, by0, bx1, by1, (bx1 - bx0) * (by1 - by0) - hole * _scale * _scale);
            return;
        }
        // The element may stand above the shadow's top (the drop is larger than the growth); the hole
        // is the part of the element inside the shadow.
        float x0 = MathF.Max(element.X, shadow.X), x1 = MathF.Min(element.X + element.Width, shadow.X + shadow.Width);
        float y0 = MathF.Max(element.Y, shadow.Y), y1 = MathF.Min(element.Y + element.Height, shadow.Y + shadow.Height);
        if (x1 <= x0 || y1 <= y0)
        {
            Quad(whole, pivot, angle, shade, shade, 0, radius, blur, Vector4.Zero);
            return;
        }
        float rad = angle * MathF.PI / 180f;
        _ringCos = MathF.Cos(rad);
        _ringSin = MathF.Sin(rad);
        _ringPivot = pivot;
        _ringAngle = angle;
        _ringCentre = shadow.Min + shadow.Size * 0.5f;
        float sx0 = shadow.X, sx1 = shadow.X + shadow.Width, sy0 = shadow.Y, sy1 = shadow.Y + shadow.Height;
        float code = UiShader.ShapeCode(false, blur, radius);
        var (r8, g8, b8, a8) = shade.ToBytes();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r8, g8, b8, a8);
        // top band (canvas y up: y1 is the element's top)
        RingTriangle(x0, y1, x1, y1, sx1, sy1, code);
        RingTriangle(x0, y1, sx1, sy1, sx0, sy1, code);
        // right band
        RingTriangle(x1, y1, x1, y0, sx1, sy0, code);
        RingTriangle(x1, y1, sx1, sy0, sx1, sy1, code);
        // bottom band
        RingTriangle(x1, y0, x0, y0, sx0, sy0, code);
        RingTriangle(x1, y0, sx0, sy0, sx1, sy0, code);
        // left band
        RingTriangle(x0, y0, x0, y1, sx0, sy1, code);
        RingTriangle(x0, y0, sx0, sy1, sx0, sy0, code);
        Rlgl.End();
    }

    private float _ringCos, _ringSin, _ringAngle;
    private Vector2 _ringPivot, _ringCentre;

    /// <summary>One triangle of a shadow ring as a quad with its last corner doubled; (cx, cy) must be a
    /// corner of the shadow.</summary>
    private void RingTriangle(float ax, float ay, float bx, float by, float cx, float cy, float code)
    {
        RingVertex(ax, ay, code);
        RingVertex(bx, by, code);
        RingVertex(cx, cy, code);
        RingVertex(cx, cy, code);
    }

    private void RingVertex(float x, float y, float code)
    {
        var p = new Vector2(x, y);
        if (_ringAngle != 0f)
        {
            var d = p - _ringPivot;
            p = _ringPivot + new Vector2(d.X * _ringCos - d.Y * _ringSin, d.X * _ringSin + d.Y * _ringCos);
        }
        Rlgl.TexCoord2f((x - _ringCentre.X) * _scale, (y - _ringCentre.Y) * _scale);
        Rlgl.Vertex3f(p.X * _scale, _screenHeight - p.Y * _scale, code);
    }

    // ---- texts ------------------------------------------------------------------------------

    private void DrawText(Text txt)
    {
        string s = txt.Content;
        if (string.IsNullOrEmpty(s) || txt.Color.A <= 0.001f) return;
        var rt = txt.RectTransform;
        if (rt is null) return;
        var r = rt.GetScaledRect();
        float px = txt.FontSize * _scale * MathF.Abs(rt.Transform.LossyScale.Y);
        if (px < 1f) return;
        float rectW = r.Width * _scale, rectH = r.Height * _scale;
        var laid = _texts.For(txt);
        if (!laid.IsFor(s, px, rectW, rectH, txt.Bold, txt.ShrinkToFit, txt.Align)) Layout(txt, s, px, rectW, rectH, laid);
        var font = laid.Font!;
        _fonts.Touch(font);
        // Rect in raylib's top-left pixel space.
        float left = r.X * _scale, top = _screenHeight - (r.Y + r.Height) * _scale;
        if (!_dry) Rlgl.SetTexture(font.Font.Texture.Id);
        if (txt.Shadow)
        {
            float a = txt.Color.A;
            float off = MathF.Max(1f, font.PixelSize * 0.05f);
            Glyphs(laid, left + off * 0.4f, top + off, 0, 0, 0, (byte)(a * 70));
            Glyphs(laid, left + off, top + off * 1.6f, 0, 0, 0, (byte)(a * 90));
            if (Rec is { } rec)
            {
                rec.Texts.Add(new DrawList.UiText(font.Font, s, new Vector2(left + off * 0.4f, top + off), font.PixelSize, new Color(0, 0, 0, a * 70 / 255f)));
                rec.Texts.Add(new DrawList.UiText(font.Font, s, new Vector2(left + off, top + off * 1.6f), font.PixelSize, new Color(0, 0, 0, a * 90 / 255f)));
            }
        }
        var (cr, cg, cb, ca) = txt.Color.ToBytes();
        Glyphs(laid, left, top, cr, cg, cb, ca);
        Rec?.Texts.Add(new DrawList.UiText(font.Font, s, new Vector2(left, top), font.PixelSize, txt.Color));
    }

    private void Glyphs(LaidOutText laid, float left, float top, byte r, byte g, byte b, byte a)
    {
        if (_dry)
        {
            _seen.AddRef(laid); _seen.AddRef(laid.Font); _seen.Add(laid.Layouts);
            _seen.Add(left); _seen.Add(top); _seen.Add(r | g << 8 | b << 16 | a << 24);
            var all = laid.Glyphs;
            float gx0 = float.MaxValue, gy0 = float.MaxValue, gx1 = float.MinValue, gy1 = float.MinValue, area = 0f;
            for (int i = 0; i < all.Count; i++)
            {
                var q = all[i];
                area += (q.X1 - q.X0) * (q.Y1 - q.Y0);
                gx0 = MathF.Min(gx0, q.X0); gy0 = MathF.Min(gy0, q.Y0); gx1 = MathF.Max(gx1, q.X1); gy1 = MathF.Max(gy1, q.Y1);
            }
            float lx = MathF.Round(left), ty = MathF.Round(top);
            if (all.Count > 0) _parts.Cover(lx + gx0, ty + gy0, lx + gx1, ty + gy1, area);
            return;
        }
        float x = MathF.Round(left), y = MathF.Round(top);
        const float z = UiShader.GlyphCode;
        var glyphs = laid.Glyphs;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var q = glyphs[i];
            Rlgl.TexCoord2f(q.U0, q.V0); Rlgl.Vertex3f(x + q.X0, y + q.Y0, z);
            Rlgl.TexCoord2f(q.U0, q.V1); Rlgl.Vertex3f(x + q.X0, y + q.Y1, z);
            Rlgl.TexCoord2f(q.U1, q.V1); Rlgl.Vertex3f(x + q.X1, y + q.Y1, z);
            Rlgl.TexCoord2f(q.U1, q.V0); Rlgl.Vertex3f(x + q.X1, y + q.Y0, z);
        }
        Rlgl.End();
    }

    /// <summary>Fits the text to its rectangle and places each glyph, relative to the rectangle's top-left.</summary>
    private void Layout(Text txt, string s, float px, float rectW, float rectH, LaidOutText laid)
    {
        var font = FitText(txt, s, px, rectW, rectH);
        float size = font.PixelSize;
        float lineHeight = size * LineSpacing;
        float blockH = _layout.Lines.Count * lineHeight;
        float y0 = txt.Align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rectH - blockH,
            _ => (rectH - blockH) * 0.5f,
        };
        int hAlign = txt.Align switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0,
            TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 2,
            _ => 1,
        };
        laid.Clear();
        var atlas = font.Font.Texture;
        float tw = Math.Max(1, atlas.Width), th = Math.Max(1, atlas.Height);
        float pad = font.Font.GlyphPadding, k = font.Scale;
        var lines = _layout.Lines;
        float y = y0;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = hAlign switch { 0 => 0f, 2 => rectW - line.Width, _ => (rectW - line.Width) * 0.5f };
            x = MathF.Round(x);
            float yy = MathF.Round(y);
            for (int i = line.Start; i < line.End; i++)
            {
                char ch = s[i];
                if (ch != ' ')
                {
                    var (rec, ox, oy) = font.GlyphBox(ch);
                    float gx = x + (ox - pad) * k, gy = yy + (oy - pad) * k;
                    laid.Add(new LaidOutText.Glyph(gx, gy, gx + (rec.Width + 2 * pad) * k, gy + (rec.Height + 2 * pad) * k,
                        (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th));
                }
                x += font.Advance(ch);
            }
            y += lineHeight;
        }
        laid.Remember(s, px, rectW, rectH, txt.Bold, txt.ShrinkToFit, txt.Align, font);
    }

    /// <summary>Lays the text out at <paramref name="px"/>, wrapping at spaces when the rectangle has room
    /// for more than one line; if it still does not fit and the text may shrink, picks the largest size that
    /// fits (searched with the glyph widths scaled, so no font is made for the sizes tried). Returns the font.</summary>
    private LoadedFont FitText(Text txt, string s, float px, float rectW, float rectH)
    {
        var font = _fonts.Get(txt.Bold, px, s);
        int explicitLines = 1;
        foreach (char c in s) if (c == '\n') explicitLines++;
        _advance = font;
        _advanceScale = 1f;
        if (Fits(s, font.PixelSize, rectW, rectH, explicitLines) || !txt.ShrinkToFit || rectW <= 0) return font;
        float lo = 6f, hi = font.PixelSize;
        for (int i = 0; i < 8; i++)
        {
            float mid = (lo + hi) * 0.5f;
            _advanceScale = mid / font.PixelSize;
            if (Fits(s, mid, rectW, rectH, explicitLines)) lo = mid; else hi = mid;
        }
        var fitted = _fonts.Get(txt.Bold, MathF.Floor(lo), s);
        _advance = fitted;
        _advanceScale = 1f;
        if (!Fits(s, fitted.PixelSize, rectW, rectH, explicitLines) && fitted.PixelSize > 8)
        {
            fitted = _fonts.Get(txt.Bold, fitted.PixelSize - 1, s); // rounding of glyph widths
            _advance = fitted;
            Fits(s, fitted.PixelSize, rectW, rectH, explicitLines);
        }
        return fitted;
    }

    /// <summary>Lays the text out at <paramref name="size"/> pixels; true when it fits the rectangle. Height
    /// only counts once wrapping added lines, so text broken by hand keeps the size it had.</summary>
    private bool Fits(string s, float size, float rectW, float rectH, int explicitLines)
    {
        float lineHeight = size * LineSpacing;
        bool canWrap = rectH >= 1.9f * lineHeight && rectW > 0;
        _layout.Build(s, AdvanceOfCurrentFont, canWrap ? rectW : float.PositiveInfinity);
        bool wrapped = _layout.Lines.Count > explicitLines;
        return _layout.Widest <= rectW + 0.5f && (!wrapped || _layout.Lines.Count * lineHeight <= rectH + 0.5f);
    }

    private float _advanceScale = 1f;

    private const float LineSpacing = 1.18f;
    private readonly TextLayout _layout = new();
    private LoadedFont? _advance;
    private Func<char, float>? _advanceOfCache;
    private Func<char, float> AdvanceOfCurrentFont => _advanceOfCache ??= c => _advance!.Advance(c) * _advanceScale;

    public void Dispose()
    {
        _layer.Dispose();
        _live.Dispose();
        _shader.Dispose();
    }
}
