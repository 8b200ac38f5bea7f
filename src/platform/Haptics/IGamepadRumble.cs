namespace Platform;

/// <summary>A game controller's rumble motors; raylib's on the desktop, a recorder in tests.</summary>
internal interface IGamepadRumble
{
    bool Available { get; }
    void Rumble(float lowMotor, float highMotor, float seconds);
}
