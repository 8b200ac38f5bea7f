using System.Numerics;
using Platform;

namespace BallotRoad.Services;

/// <summary>Turns its widget steadily in real time, so a waiting pop-up shows the game is alive.</summary>
public sealed class LoadingSpinner : Behaviour
{
    public float degreesPerSecond = -300f;
    float _angle;

    protected override void Update()
    {
        _angle = (_angle + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalEulerAngles = new Vector3(0, 0, _angle);
    }
}
