using System.Runtime.CompilerServices;
using Platform;

namespace BallotRoad.Runners;

/// <summary>
/// The runners' reading of the player: the left and right arrows, and a touch or mouse drag that did not begin on a
/// HUD widget (a press on a button must not start or steer the level).
/// </summary>
public static class RunnerTouch
{
    sealed class State { public long Frame = -1; public bool OverUi; public bool Held; public float PendingDrag; }
    static readonly ConditionalWeakTable<GameRuntime, State> States = new();

    static State Of(GameRuntime rt)
    {
        var s = States.GetOrCreateValue(rt);
        if (s.Frame == rt.Time.FrameCount) return s;
        s.Frame = rt.Time.FrameCount;
        var input = rt.Input;
        if (input.GetPointerDown()) s.OverUi = input.IsPointerOverUI;
        bool touching = Touching(input, s);
        // A touch drags from where it went down: the jump of the pointer to that place is no drag.
        if (touching && s.Held) s.PendingDrag += input.PointerDelta.X;
        else if (!touching) s.PendingDrag = 0;
        s.Held = touching;
        return s;
    }

    static bool Touching(InputState input, State s) => input.TouchCount > 0 && !s.OverUi;

    public static bool ArrowHeld(GameRuntime rt) => rt.Input.GetKey(Key.Left) || rt.Input.GetKey(Key.Right);

    /// <summary>At least one touch on the play area.</summary>
    public static bool Touch(GameRuntime rt) => Touching(rt.Input, Of(rt));

    /// <summary>What starts a runner level: an arrow held or a touch on the play area.</summary>
    public static bool StartHeld(GameRuntime rt) => ArrowHeld(rt) || Touch(rt);

    /// <summary>The first touch moved in this frame.</summary>
    public static bool TouchMoved(GameRuntime rt) => Touch(rt) && !rt.Input.GetPointerDown() && rt.Input.TouchMoved;

    /// <summary>Horizontal drag in pixels not yet used by a physics step; taking it empties it.</summary>
    public static float TakeDrag(GameRuntime rt)
    {
        var s = Of(rt);
        float d = s.PendingDrag;
        s.PendingDrag = 0;
        return d;
    }

    /// <summary>Horizontal drag of this frame in pixels, without using it up.</summary>
    public static float FrameDrag(GameRuntime rt) => TouchMoved(rt) ? rt.Input.PointerDelta.X : 0;
}
