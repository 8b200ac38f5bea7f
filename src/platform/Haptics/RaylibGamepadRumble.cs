using Raylib_cs;

namespace Platform;

/// <summary>Rumbles the first connected gamepad through raylib. Needs the window (raylib reads pads through it);
/// where the platform layer has no rumble, raylib ignores the request.</summary>
internal sealed class RaylibGamepadRumble : IGamepadRumble
{
    const int Pad = 0;

    public bool Available => Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(Pad);

    public void Rumble(float lowMotor, float highMotor, float seconds) =>
        Raylib.SetGamepadVibration(Pad, Math.Clamp(lowMotor, 0f, 1f), Math.Clamp(highMotor, 0f, 1f), seconds);
}
