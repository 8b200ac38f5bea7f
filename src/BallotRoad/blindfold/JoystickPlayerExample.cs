using Platform;

namespace BallotRoad.Blindfold;

/// <summary>Feeds the on-screen joystick's axes to the input gate every physics step.</summary>
public sealed class JoystickPlayerExample : Behaviour
{
    public float speed;
    public Joystick? variableJoystick;
    public Rigidbody? rb;
    public ThirdPersonUserControl? tps;

    protected override void FixedUpdate()
    {
        if (variableJoystick == null || tps == null) return;
        tps.SetInput(variableJoystick.Horizontal, variableJoystick.Vertical);
    }
}
