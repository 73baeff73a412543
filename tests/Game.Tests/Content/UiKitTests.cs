/*
 * Checks the widgets made by UiFactory by sending pointer input through the engine and reading
 * back colours, scales, positions and events. Input takes effect when frames are stepped, so each
 * test sets the pointer or taps first, lets frames or time pass, and only then asserts. The icon
 * test needs no engine, as it reads texture pixels directly.
 */
using System.Numerics;
using Skyramp.Engine;
using Skyramp.Engine.UI;
using Skyramp.Game.Content.UI;

namespace Skyramp.Game.Tests.Content;

public class UiKitTests
{
    [Fact]
    public void Button_looks_pressed_while_held_and_clicks_on_release()
    {
        using var e = TestEngines.Create();
        var canvas = UiFactory.Canvas(e, "Canvas");
        var button = UiFactory.Button(canvas.Transform, "Play", "PLAY", UiFactory.Center, Vector2.Zero, new Vector2(400, 140));
        int clicks = 0;
        button.Clicked += () => clicks++;
        var image = button.Owner.GetComponent<Image>()!;
        e.Frames(1);
        // The resting colour is kept for comparison, since the pressed look is judged relative to
        // it and not by a fixed value.
        var normal = image.Color;

        e.Input.SetPointer(e.UI.ScreenCenterOf(button.Owner)!.Value);
        e.Input.SetPointerButton(true);
        e.Frames(1);
        Assert.True(button.IsPressed);
        Assert.True(image.Color.R < normal.R || image.Color.G < normal.G);
        Assert.True(button.Transform.LocalScale.X < 1f);
        // Still 0 with the pointer down: the click belongs to the release, not to the press.
        Assert.Equal(0, clicks);

        e.Input.SetPointerButton(false);
        e.Frames(2);
        Assert.Equal(1, clicks);
        Assert.Equal(1f, button.Transform.LocalScale.X);

        button.Interactable = false;
        e.Frames(1);
        Assert.Equal(UiPalette.Disabled, image.Color);
    }

    [Fact]
    public void Switch_flips_on_tap_and_slides_its_knob()
    {
        using var e = TestEngines.Create();
        var canvas = UiFactory.Canvas(e, "Canvas");
        var toggle = UiFactory.Switch(canvas.Transform, "MusicToggle", "MUSIC", UiFactory.Center, Vector2.Zero, isOn: true);
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;
        var knob = toggle.Owner.Transform.Find("Knob")!.Owner.GetComponent<RectTransform>()!;
        e.Frames(1);
        // The sign of X tells the knob's side: positive is on, negative is off.
        Assert.True(knob.AnchoredPosition.X > 0);

        e.Tap(toggle.Owner);
        // The knob slides over time, so its position is read only after half a second.
        e.Seconds(0.5f);
        Assert.Equal(new[] { false }, changes);
        Assert.False(toggle.Owner.Transform.Find("On")!.Owner.ActiveSelf);
        Assert.True(knob.AnchoredPosition.X < 0);
        Assert.Equal("OFF", toggle.Owner.Transform.Find("State")!.Owner.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Lock_mark_takes_the_tap_so_the_locked_button_is_not_pressed()
    {
        using var e = TestEngines.Create();
        var canvas = UiFactory.Canvas(e, "Canvas");
        var button = UiFactory.Button(canvas.Transform, "LevelButton2", "2", UiFactory.Center, Vector2.Zero, new Vector2(200, 200));
        int clicks = 0;
        button.Clicked += () => clicks++;
        var lockMark = UiFactory.LockMark(button.Transform);
        // The tap aims at the button, but the mark is its child and receives the tap first while
        // active. Once hidden, the same tap gets through.
        e.Tap(button.Owner);
        Assert.Equal(0, clicks);
        lockMark.SetActive(false);
        e.Tap(button.Owner);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Icons_are_opaque_in_the_middle_and_clear_in_the_corners()
    {
        foreach (var t in new[] { UiTextures.Coin, UiTextures.Padlock, UiTextures.Star })
        {
            // The sample sits half way across and a third of the way along Y, so at row 30 of a
            // texture 90 pixels high. The name labels a failure.
            Assert.True(t.GetPixel(t.Width / 2, t.Height / 3).A > 0.9f, t.Name);
            Assert.Equal(0f, t.GetPixel(0, 0).A);
        }
    }
}
