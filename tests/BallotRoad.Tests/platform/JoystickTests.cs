/*
 * Checks the on-screen joystick as a game sees it, driven by simulated pointer and key input. Make
 * loads a canvas with a stick and a button, plus a Reader that copies the axes in its physics
 * step. The tests set input, run a frame so that it is taken in, and then read the stick, so each
 * change of input needs a Frames call before its assertion.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Tests.Platform;

public class JoystickTests
{
    /// <summary>What a physics-step reader sees of the stick, each step.</summary>
    sealed class Reader : Behaviour
    {
        public Joystick Stick = null!;
        public Vector2 Seen;
        /// <summary>
        /// Copied inside the step, so a test can tell whether the stick was updated before physics
        /// ran or only later in the frame.
        /// </summary>
        protected internal override void FixedUpdate() => Seen = new Vector2(Stick.Horizontal, Stick.Vertical);
    }

    static (TestWorld W, Joystick Stick, Button Button, Reader Reader) Make()
    {
        var w = new TestWorld();
        Joystick stick = null!; Button button = null!; Reader reader = null!;
        w.Load(s =>
        {
            var canvas = Canvas.Create(s);
            stick = Joystick.Create(canvas);
            button = Button.Create(canvas.Transform, "Pause", "II", Color.Blue);
            button.Rect.Place(new Vector2(1, 1), new Vector2(-100, -100), new Vector2(150, 150));
            reader = s.CreateObject("Reader").AddBehaviour<Reader>();
            reader.Stick = stick;
        });
        w.Frames(1);
        return (w, stick, button, reader);
    }

    [Fact]
    public void A_drag_on_open_ground_gives_both_axes_scaled_by_the_radius_and_release_gives_zero()
    {
        var (w, stick, _, reader) = Make();
        using var _w = w;
        // Radius is in canvas units and the pointer moves in screen pixels, so the canvas scale
        // converts one to the other.
        float px = stick.Radius * w.Runtime.Ui.Canvases[0].ScaleFactor; // full deflection in pixels
        var start = new Vector2(200, 300);
        // Each offset is a multiple of the full deflection. The last one is (-3, 4) radii, which
        // is 5 radii long, so clamping to length 1 gives (-3/5, 4/5) = (-0.6, 0.8).
        foreach (var (offset, expected) in new[]
        {
            (new Vector2(px / 2, 0), new Vector2(0.5f, 0)),
            (new Vector2(0, -px / 4), new Vector2(0, -0.25f)),
            (new Vector2(-px * 3, px * 4), new Vector2(-0.6f, 0.8f)), // past the rim: clamped to the circle
        })
        {
            // The press gets a frame of its own: deflection is measured from where the pointer
            // went down, so the stick reads zero until it moves.
            w.Input.Press(start);
            w.Frames(1);
            Assert.True(stick.IsDragging);
            Assert.Equal(Vector2.Zero, stick.Value);
            w.Input.MoveTo(start + offset);
            w.Frames(1);
            Assert.Equal(expected.X, stick.Horizontal, 0.01f);
            Assert.Equal(expected.Y, stick.Vertical, 0.01f);
            // A physics step of the same frame already sees it.
            Assert.Equal(expected.X, reader.Seen.X, 0.01f);
            w.Input.Release();
            w.Frames(1);
            Assert.False(stick.IsDragging);
            Assert.Equal(Vector2.Zero, stick.Value);
            Assert.Equal(Vector2.Zero, reader.Seen);
        }
    }

    [Fact]
    public void A_press_on_a_button_does_not_start_the_stick_and_the_button_still_clicks()
    {
        var (w, stick, button, _) = Make();
        using var _w = w;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = button.Rect.ScreenCenter;
        w.Input.Press(at);
        w.Frames(1);
        w.Input.MoveTo(at + new Vector2(-40, -40));
        w.Frames(1);
        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Value);
        // The pointer is back on the button's centre when it lets go, so the wandering in between
        // must not cost the click.
        w.Input.MoveTo(at);
        w.Input.Release();
        w.Frames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Keys_feed_the_axes_until_a_drag_takes_over()
    {
        var (w, stick, _, _) = Make();
        using var _w = w;
        // Arrows and letters feed the same axes. Two keys together give a vector of length 1,
        // about (0.707, 0.707), not (1, 1).
        foreach (var (keys, expected) in new (Key[], Vector2)[]
        {
            ([Key.Right], new Vector2(1, 0)),
            ([Key.A], new Vector2(-1, 0)),
            ([Key.Up], new Vector2(0, 1)),
            ([Key.S], new Vector2(0, -1)),
            ([Key.W, Key.D], Vector2.Normalize(Vector2.One)),
        })
        {
            foreach (var k in keys) w.Input.HoldKey(k);
            w.Frames(1);
            Assert.Equal(expected.X, stick.Horizontal, 0.001f);
            Assert.Equal(expected.Y, stick.Vertical, 0.001f);
            foreach (var k in keys) w.Input.ReleaseKey(k);
            w.Frames(1);
            Assert.Equal(Vector2.Zero, stick.Value);
        }
        // Right stays held through the drag. The pointer moves straight down, so a horizontal of 0
        // shows that the drag replaces the keys instead of adding to them.
        w.Input.HoldKey(Key.Right);
        w.Input.Press(new Vector2(200, 300));
        w.Frames(1);
        w.Input.MoveTo(new Vector2(200, 250));
        w.Frames(1);
        Assert.Equal(0, stick.Horizontal, 0.001f);
        Assert.True(stick.Vertical < -0.3f);
        // Right is still down, so without this the stick would return to (1, 0) on release, not to
        // zero.
        stick.UseKeys = false;
        w.Input.Release();
        w.Frames(1);
        Assert.Equal(Vector2.Zero, stick.Value);
    }
}
