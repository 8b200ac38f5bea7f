using System.Numerics;
using Platform;

namespace BallotRoad.Tests.Platform;

public class InputTests
{
    /// <summary>Button states sampled within one frame ("1" down, "0" up), after a frame that ended with the button as
    /// <paramref name="before"/>: what the frame reports.</summary>
    [Theory]
    [InlineData(false, "10", true, true, false)]     // a quick click inside one slow frame
    [InlineData(false, "1010", true, true, false)]   // two of them still show as a press and a release
    [InlineData(false, "1", true, false, true)]
    [InlineData(true, "0", false, true, false)]
    [InlineData(true, "01", true, true, true)]       // let go and pressed again
    [InlineData(true, "1", false, false, true)]
    [InlineData(false, "", false, false, false)]
    public void Presses_and_releases_between_two_frames_are_latched(bool before, string samples, bool pressed, bool released, bool held)
    {
        var s = new InputSampler();
        s.Pointer(before, 0, Vector2.Zero, true);
        s.Take();
        foreach (var c in samples) s.Pointer(c == '1', 0, Vector2.Zero, true);
        var f = s.Take();
        Assert.Equal((pressed, released, held), (f.PointerPressed, f.PointerReleased, f.PointerHeld));
        var next = s.Take();
        Assert.False(next.PointerPressed || next.PointerReleased);
    }

    [Fact]
    public void Every_sampled_pointer_position_is_kept_in_order_and_ends_at_the_frame_position()
    {
        var s = new InputSampler();
        Vector2[] track = [new(10, 10), new(20, 12), new(20, 12), new(35, 18), new(60, 30)];
        foreach (var p in track) s.Pointer(true, 0, p, true);
        var f = s.Take();
        Assert.Equal([new(10, 10), new(20, 12), new(35, 18), new(60, 30)], f.PointerPath);
        Assert.Equal(track[^1], f.PointerPosition);
        // A frame with no samples reports where the pointer last was, not the old track.
        Assert.Equal([track[^1]], s.Take().PointerPath);
    }

    [Fact]
    public void A_key_tapped_inside_one_sample_is_pressed_and_released()
    {
        var s = new InputSampler();
        s.KeyTapped(Key.Space);
        s.Key(Key.Space, false);
        var f = s.Take();
        Assert.Contains(Key.Space, f.KeysPressed);
        Assert.Contains(Key.Space, f.KeysReleased);
        Assert.DoesNotContain(Key.Space, f.KeysHeld);
    }

    [Fact]
    public void Game_code_sees_every_move_made_between_two_frames()
    {
        using var w = new TestWorld();
        w.Load(_ => { });
        w.Frames(1);
        w.Input.Press(new Vector2(100, 100));
        w.Input.MoveTo(new Vector2(140, 110));
        w.Input.MoveTo(new Vector2(200, 150));
        w.Frames(1);
        Assert.Equal([new(100, 100), new(140, 110), new(200, 150)], w.Runtime.Input.PointerPath);
        Assert.True(w.Runtime.Input.GetPointerDown());
        w.Frames(1);
        Assert.Equal([new Vector2(200, 150)], w.Runtime.Input.PointerPath);
    }
}
