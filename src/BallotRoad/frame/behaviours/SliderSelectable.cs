using Platform;

namespace BallotRoad.Frame;

/// <summary>A slider that ignores left and right navigation, so arrow keys steer the game instead of moving it.</summary>
public sealed class SliderSelectable : Slider
{
    protected override void OnAttached()
    {
        base.OnAttached();
        IgnoreHorizontalNavigation = true;
    }
}
