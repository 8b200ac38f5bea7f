namespace Platform;

/// <summary>One request made to <see cref="Haptics.Play"/>, kept for tests and diagnostics.</summary>
public readonly record struct HapticRequest(HapticPattern Pattern, float Time, Behaviour Caller, bool FallbackToVibrate, bool RumbleGamepad);
