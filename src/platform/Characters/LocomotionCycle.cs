namespace Platform;

/// <summary>
/// The walk and run cycle a humanoid's ground speed comes from, by the animation float "Forward" (0 to 1):
/// standing at 0, walking at 0.5 (<see cref="WalkSpeed"/>, 1.6 units a second, 0.9 cycles a second) and running at 1
/// (<see cref="RunSpeed"/>, 4 units a second, 1.4 cycles a second), linear between. One cycle is two steps, so a figure
/// whose leg phase advances by distance over <see cref="CycleLength"/> keeps its feet planted.
/// </summary>
public static class LocomotionCycle
{
    public const float WalkForward = 0.5f, WalkSpeed = 1.6f, WalkCadence = 0.9f;
    public const float RunSpeed = 4f, RunCadence = 1.4f;
    const float StandCadence = 0.7f;
    /// <summary>The shortest cycle a phase is counted over, so a shuffle at a tiny Forward does not spin the legs.</summary>
    public const float MinCycleLength = 0.3f;

    /// <summary>Units per second at <paramref name="forward"/>, for a figure about two units tall.</summary>
    public static float Speed(float forward)
    {
        forward = MathX.Clamp01(forward);
        return forward <= WalkForward
            ? WalkSpeed * forward / WalkForward
            : MathX.LerpUnclamped(WalkSpeed, RunSpeed, (forward - WalkForward) / (1 - WalkForward));
    }

    /// <summary>Whole cycles (two steps) per second at <paramref name="forward"/>.</summary>
    public static float Cadence(float forward)
    {
        forward = MathX.Clamp01(forward);
        return forward <= WalkForward
            ? MathX.LerpUnclamped(StandCadence, WalkCadence, forward / WalkForward)
            : MathX.LerpUnclamped(WalkCadence, RunCadence, (forward - WalkForward) / (1 - WalkForward));
    }

    /// <summary>Distance covered by one cycle at <paramref name="forward"/>, never below <see cref="MinCycleLength"/>.</summary>
    public static float CycleLength(float forward) => MathF.Max(MinCycleLength, Speed(forward) / Cadence(forward));
}
