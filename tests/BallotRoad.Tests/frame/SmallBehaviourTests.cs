/*
 * Checks several small behaviours, each in a TestWorld of its own: a camera follower, an object
 * that hides itself, a request for depth, the reset of stored progress and a slider that ignores
 * moves. The scene is put together in the lambda given to Load, which hands its objects out
 * through captured locals. Effects that belong to a behaviour's start show only once a frame has
 * run, so the tests call Frames before checking them.
 */
using System.Numerics;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Tests.Frame;

public class SmallBehaviourTests
{
    [Fact]
    public void SmoothFollow_settles_behind_and_above_a_still_target_without_overshooting()
    {
        using var w = new TestWorld();
        SmoothFollow? f = null; SceneObject? target = null;
        w.Load(s =>
        {
            target = s.CreateObject("target").At(new Vector3(10, 0, 20), new Vector3(0, 90, 0));
            f = s.CreateObject("cam").At(new Vector3(-30, 12, -5)).AddBehaviour<SmoothFollow>();
            f.target = target.Transform;
        });
        // 10 back in a frame turned 90 degrees to the right is 10 along -x.
        var goal = new Vector3(0, 5, 20);
        float last = Vector3.Distance(f!.Transform.Position, goal);
        // The signed x offset from the goal, about -30 at the start. Its product with a later
        // offset stays positive while the camera is on the same side and turns negative once it
        // has passed the goal.
        var startSide = Vector3.Dot(f.Transform.Position - goal, Vector3.UnitX);
        for (int i = 0; i < 240; i++)
        {
            w.Frames(1);
            float d = Vector3.Distance(f.Transform.Position, goal);
            Assert.True(d <= last + 1e-4f, $"moved away from the goal at frame {i}");
            Assert.True(Vector3.Dot(f.Transform.Position - goal, Vector3.UnitX) * startSide >= -1e-4f, "passed the goal");
            last = d;
        }
        Assert.True(last < 0.01f, $"still {last} from the goal");
    }

    [Fact]
    public void HideOnStart_hides_its_object_and_TurnOnDepthBuffer_asks_for_depth()
    {
        using var w = new TestWorld();
        SceneObject? marker = null; Camera? cam = null;
        w.Load(s =>
        {
            marker = s.CreateObject("marker");
            marker.AddBehaviour<HideOnStart>();
            var c = s.CreateObject("cam");
            cam = c.AddBehaviour<Camera>();
            c.AddBehaviour<TurnOnDepthBuffer>();
        });
        // Still visible right after loading: the hiding happens in the first frame, not when the
        // behaviour is added.
        Assert.True(marker!.ActiveSelf);
        w.Frames(1);
        Assert.False(marker.ActiveSelf);
        Assert.True(cam!.RendersDepthTexture);
    }
}

public class DelAllTests
{
    [Fact]
    public void DelAll_resets_progress_and_the_quality_choice_is_made_again()
    {
        using var w = new TestWorld();
        var saver = new PrefsStateSaver(w.Runtime);
        saver.SaveCurLevel(9);
        saver.SavePrefsCoins(120);
        w.Runtime.Prefs.SetInt("Game_Quality", 1);
        w.Load(s => s.CreateObject("reset").AddBehaviour<DelAll>());
        w.Frames(1);
        Assert.Empty(w.Runtime.Prefs.Keys);
        // With nothing stored the saver answers its defaults: level "0", no coins and a list
        // holding only character 0.
        Assert.Equal(("0", 0, "0,"), (saver.GetPrefsCurLevelValue(), saver.GetPrefsCoins(), saver.GetPrefsUnlockedCharsValue()));
        // Looked at after the reads above, so it also shows that asking for defaults does not
        // create the save file again.
        Assert.False(File.Exists(saver.FilePath));
        w.Load(s => s.CreateObject("q").AddBehaviour<QualitySettingsForGame>());
        // The stored 1 would have been kept had it survived; 3 shows that the memory was asked
        // anew.
        Assert.Equal(3, w.Runtime.Prefs.GetInt("Game_Quality")); // 8 GB test machine
        // Nothing to delete is not an error.
        w.Load(s => s.CreateObject("reset").AddBehaviour<DelAll>());
        w.Frames(1);
        Assert.Equal(0, w.Runtime.Log.ErrorCount);
    }
}

public class SliderSelectableTests
{
    [Fact]
    public void Left_and_right_leave_the_value_alone_where_a_plain_slider_moves()
    {
        using var w = new TestWorld();
        Slider? plain = null; SliderSelectable? custom = null;
        w.Load(s =>
        {
            var canvas = Canvas.Create(s);
            plain = Make<Slider>(canvas, "plain");
            custom = Make<SliderSelectable>(canvas, "custom");
        });
        w.Frames(1);
        // One left and two right add up to one step right: the plain slider goes 5, 4, 5, 6 while
        // the custom one stays at 5.
        foreach (var dir in new[] { MoveDirection.Left, MoveDirection.Right, MoveDirection.Right })
        {
            custom!.OnMove(dir);
            plain!.OnMove(dir);
        }
        Assert.Equal(5, custom!.Value);
        Assert.Equal(6, plain!.Value);
    }

    static T Make<T>(Canvas canvas, string name) where T : Slider, new()
    {
        var rect = UiRect.Create(canvas.Transform, name);
        rect.SizeDelta = new System.Numerics.Vector2(600, 40);
        var slider = rect.SceneObject.AddBehaviour<T>();
        slider.MinValue = 0; slider.MaxValue = 10; slider.WholeNumbers = true;
        // 5 is the middle of the range, so a step either way is not stopped by an end and a still
        // value means the move was ignored.
        slider.SetValueWithoutNotify(5);
        return slider;
    }
}
