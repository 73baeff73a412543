/*
 * Feeds pointer and key input to an in-memory engine and checks which UI elements react, and how
 * layout maps canvas units to the window. Screen makes the engine and canvas, Element places an
 * image on it, and Tap presses and releases at a canvas point. Input takes effect only when the
 * engine is stepped, so each test sets input first, then steps, then asserts. A separate class
 * measures allocation while a button is hovered.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;

namespace Skyramp.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// A 1280 by 720 window gives a 1920 by 1080 canvas, so one canvas unit is two thirds of a
    /// pixel. The caller owns the returned engine and must dispose it.
    /// </summary>
    private static (EngineContext e, SceneObject canvas) Screen()
    {
        var e = TestEngine.Create();
        e.Platform.ScreenWidth = 1280;
        e.Platform.ScreenHeight = 720;
        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        return (e, canvas);
    }

    /// <summary>
    /// With anchor and pivot both zero, pos is the element's lower-left corner in canvas units, and
    /// it covers pos to pos + size.
    /// </summary>
    private static SceneObject Element(EngineContext e, SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var o = e.CreateObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, pos, size, Vector2.Zero);
        o.AddComponent(new Image { Color = Color.White });
        return o;
    }

    /// <summary>
    /// Press and release are both fed before the first step. Two steps follow so that one frame can
    /// show the press and the next the release; the click has been delivered by the time this
    /// returns.
    /// </summary>
    private static void Tap(EngineContext e, Vector2 canvasPoint)
    {
        e.Input.SetPointer(e.UI.CanvasToScreen(canvasPoint));
        e.Input.SetPointerButton(true);
        e.Input.SetPointerButton(false);
        e.Step(0.01f);
        e.Step(0.01f);
    }

    [Fact]
    public void Click_reaches_the_topmost_button_and_selects_it()
    {
        var (e, canvas) = Screen();
        using var _ = e;
        var under = Element(e, canvas, "Under", new Vector2(100, 100), new Vector2(400, 200));
        var over = Element(e, canvas, "Play", new Vector2(200, 120), new Vector2(200, 100));
        int underClicks = 0, overClicks = 0;
        under.AddComponent<Button>().Clicked += () => underClicks++;
        var play = over.AddComponent<Button>();
        string? selectedAtClick = null;
        // The selection is read inside the handler to prove that the button is selected before its
        // click is raised, not merely afterwards.
        play.Clicked += () => { overClicks++; selectedAtClick = e.UI.Selected?.Name; };
        var clicked = new List<string>();
        e.UI.Clicked += o => clicked.Add(o.Name);

        // Under covers x 100 to 500 and y 100 to 300; Play covers x 200 to 400 and y 120 to 220.
        // The point (250, 150) lies in both, and (120, 110) in Under alone.
        Tap(e, new Vector2(250, 150));   // on both: the later sibling is on top
        Tap(e, new Vector2(120, 110));   // only the lower one

        Assert.Equal(1, overClicks);
        Assert.Equal(1, underClicks);
        Assert.Equal("Play", selectedAtClick);
        Assert.Equal(new[] { "Play", "Under" }, clicked);
    }

    [Fact]
    public void Release_elsewhere_or_inactive_or_non_interactable_does_not_click()
    {
        var (e, canvas) = Screen();
        using var _ = e;
        var o = Element(e, canvas, "Buy", new Vector2(0, 0), new Vector2(100, 100));
        var b = o.AddComponent<Button>();
        int clicks = 0;
        b.Clicked += () => clicks++;

        // The press lands inside the 100 by 100 button and is stepped by itself, so the button has
        // received it before the pointer leaves and releases at (500, 500).
        e.Input.SetPointer(e.UI.CanvasToScreen(new Vector2(50, 50)));
        e.Input.SetPointerButton(true);
        e.Step(0.01f);
        e.Input.SetPointer(e.UI.CanvasToScreen(new Vector2(500, 500)));
        e.Input.SetPointerButton(false);
        e.Step(0.01f);
        Assert.Equal(0, clicks);

        // Each obstacle is tried alone: the button is interactable again before its object is
        // switched off. The last tap must click, which shows that the earlier zeros did not come
        // from a broken setup.
        b.Interactable = false;
        Tap(e, new Vector2(50, 50));
        b.Interactable = true;
        o.SetActive(false);
        Tap(e, new Vector2(50, 50));
        Assert.Equal(0, clicks);
        o.SetActive(true);
        Tap(e, new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggle_flips_and_drag_reaches_event_triggers_with_deltas()
    {
        var (e, canvas) = Screen();
        using var _ = e;
        var t = Element(e, canvas, "MusicToggle", new Vector2(0, 0), new Vector2(100, 100)).AddComponent<Toggle>();
        var values = new List<bool>();
        t.ValueChanged += values.Add;
        Tap(e, new Vector2(10, 10));
        Tap(e, new Vector2(10, 10));
        Assert.Equal(new[] { true, false }, values);

        var pad = Element(e, canvas, "Orbit", new Vector2(500, 0), new Vector2(800, 800));
        var trigger = pad.AddComponent<EventTrigger>();
        var drags = new List<Vector2>();
        int downs = 0, ups = 0;
        trigger.PointerDown += _ => downs++;
        trigger.Drag += ev => drags.Add(ev.Delta);
        trigger.PointerUp += _ => ups++;
        e.Input.SetPointer(e.UI.CanvasToScreen(new Vector2(600, 100)));
        e.Input.SetPointerButton(true);
        e.Step(0.01f);
        // One step per move gives one drag event each. A move of 30 canvas units is 20 pixels
        // here, so expecting 30 checks that deltas arrive in canvas units. The pointer ends at x
        // 750, still on the pad, and the press frame, with no movement, adds no drag.
        for (int i = 1; i <= 5; i++)
        {
            e.Input.SetPointer(e.UI.CanvasToScreen(new Vector2(600 + 30 * i, 100)));
            e.Step(0.01f);
        }
        e.Input.SetPointerButton(false);
        e.Step(0.01f);
        Assert.Equal(1, downs);
        Assert.Equal(1, ups);
        Assert.Equal(5, drags.Count);
        Assert.All(drags, d => Assert.Equal(30f, d.X, 2));
    }

    [Fact]
    public void Layout_follows_anchors_pivot_and_parent()
    {
        var (e, canvas) = Screen();
        using var _ = e;
        var panel = e.CreateObject("Panel", canvas.Transform);
        // Margins of 100 at the sides and 50 at top and bottom leave 1920 - 200 = 1720 by 1080 -
        // 100 = 980.
        panel.AddComponent<RectTransform>().Stretch(100, 50, 100, 50);
        var child = e.CreateObject("Corner", panel.Transform);
        // Anchor and pivot are both the upper-right corner. The panel's corner is at (1820, 1030);
        // moving in by 10 and subtracting the size gives (1610, 940).
        var rt = child.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(200, 80), new Vector2(1, 1));
        Assert.Equal(new Rect(100, 50, 1720, 980), panel.GetComponent<RectTransform>()!.GetRect());
        Assert.Equal(new Rect(1610, 940, 200, 80), rt.GetRect());

    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(2560, 1080, 2560, 1080)] // wider: the canvas widens
    [InlineData(1000, 800, 1920, 1536)]  // squarer: the canvas grows taller, never narrower than 1920
    [InlineData(1024, 768, 1920, 1440)]
    [InlineData(800, 1200, 1920, 2880)]
    public void Canvas_fits_the_reference_screen_inside_any_window(int w, int h, float canvasW, float canvasH)
    {
        var (e, canvas) = Screen();
        using var _ = e;
        // The window is resized after the canvas exists, so its rectangle has to follow the
        // current size. The smaller of width / 1920 and height / 1080 sets the scale: 1000 by 800
        // gives about 0.521, and 800 / 0.521 is about 1536 units of height.
        e.Platform.ScreenWidth = w; e.Platform.ScreenHeight = h;
        var rect = canvas.GetComponent<Canvas>()!.CanvasRect;
        Assert.Equal(canvasW, rect.Width, 1);
        Assert.Equal(canvasH, rect.Height, 1);

        // An element in the top-right corner stays in that corner, and a tap on it lands on it.
        var corner = e.CreateObject("Corner", canvas.Transform);
        corner.AddComponent<RectTransform>().Place(Vector2.One, new Vector2(-20, -20), new Vector2(200, 100), Vector2.One);
        corner.AddComponent(new Image());
        int clicks = 0;
        corner.AddComponent<Button>().Clicked += () => clicks++;
        var screen = e.UI.ScreenCenterOf(corner)!.Value;
        // The centre lies 20 + 200 / 2 = 120 units from the right edge and 20 + 100 / 2 = 70 from
        // the top, turned into pixels by the scale.
        Assert.Equal(w - 120 * Canvas.ScaleFor(w, h), screen.X, 1);
        Assert.Equal(h - 70 * Canvas.ScaleFor(w, h), screen.Y, 1);
        e.Input.SetPointer(screen);
        e.Input.SetPointerButton(true);
        e.Input.SetPointerButton(false);
        e.Frames(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_key_tap_fed_within_one_frame_shows_as_a_press_then_a_release()
    {
        using var e = TestEngine.Create();
        // Escape goes down and up before any frame runs. Its release must wait for the second
        // frame, or code polling once per frame would miss the tap. W stays held, so it reports a
        // new press in the first frame only.
        e.Input.SetKey(Key.Escape, true);
        e.Input.SetKey(Key.Escape, false);
        e.Input.SetKey(Key.W, true);
        e.Frames(1);
        Assert.True(e.Input.GetKeyDown(Key.Escape));
        Assert.True(e.Input.GetKey(Key.W) && e.Input.GetKeyDown(Key.W));
        e.Frames(1);
        Assert.True(e.Input.GetKeyUp(Key.Escape));
        Assert.False(e.Input.GetKey(Key.Escape));
        Assert.True(e.Input.GetKey(Key.W) && !e.Input.GetKeyDown(Key.W));
        e.Frames(1);
        Assert.False(e.Input.GetKeyUp(Key.Escape) || e.Input.GetKeyDown(Key.Escape));
    }

    /// <summary>
    /// Changes its owner's components while the press is still being delivered.
    /// </summary>
    private sealed class SelfRemovingHandler : Component
    {
        protected internal override void OnPointerDown(PointerEvent e) => Owner.RemoveComponent(this);
    }

    [Fact]
    public void A_handler_that_removes_itself_does_not_make_the_next_one_miss_the_press()
    {
        var (e, canvas) = Screen();
        using var _ = e;
        var pad = Element(e, canvas, "Pad", new Vector2(0, 0), new Vector2(200, 200));
        // Added before the trigger, so its removal can shift the trigger's place among the
        // components in the middle of delivery.
        pad.AddComponent<SelfRemovingHandler>();
        int downs = 0;
        pad.AddComponent<EventTrigger>().PointerDown += _ => downs++;
        Tap(e, new Vector2(50, 50));
        Assert.Equal(1, downs);
        Assert.Null(pad.GetComponent<SelfRemovingHandler>());
    }
}

/// <summary>
/// Checks that frames with the pointer resting on a button allocate nothing, counting bytes on the
/// current thread after a warm-up; it shares a collection with the timeline tests so that the two
/// do not run in parallel.
/// </summary>
[Collection(AllocationChecks.Name)]
public class EventSystemAllocationTests
{
    [Fact]
    public void Hovering_a_button_allocates_nothing_per_frame()
    {
        using var e = TestEngine.Create();
        e.Platform.ScreenWidth = 1280;
        e.Platform.ScreenHeight = 720;
        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var button = e.CreateObject("Play", canvas.Transform);
        button.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(800, 800), Vector2.Zero);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        // This is a screen position: 100 pixels are 150 canvas units at this window size, well
        // inside the 800 by 800 button.
        e.Input.SetPointer(new Vector2(100, 100));
        e.Frames(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the button was really hovered; without it, zero bytes could just mean that
        // the pointer had missed.
        Assert.True(button.GetComponent<Button>()!.IsHovered);
    }

}
