using System.Numerics;

namespace Platform;

/// <summary>
/// Named haptic patterns. A desktop has no vibration motor, so each pattern is rendered as a short camera shake of
/// its own strength, length and rhythm on the main camera (<see cref="Camera.ShakeOffset"/>, drawing only), and as a
/// rumble of a connected gamepad when asked. The shake is worked out by this system's per-frame tick in unscaled time
/// (a jolt is felt in real time, also in slow motion) and ends early, cleanly, when the calling behaviour is destroyed
/// or its object deactivated. Headless runs compute the same offsets; nothing draws them.
/// </summary>
public sealed class Haptics : IFrameSystem
{
    const int MaxKept = 512;

    static readonly HapticPulse[] FailurePulses =
    [
        new(0.00f, 0.085f, 0.010f, 26f, 0.7f, 0.75f, 0.45f),
        new(0.14f, 0.085f, 0.010f, 26f, 0.7f, 0.75f, 0.45f),
        new(0.28f, 0.085f, 0.010f, 26f, 0.7f, 0.75f, 0.45f),
    ];
    static readonly HapticPulse[] MediumPulses = [new(0f, 0.16f, 0.007f, 24f, 0.55f, 0.5f, 0.35f)];
    static readonly HapticPulse[] HeavyPulses = [new(0f, 0.34f, 0.017f, 17f, 0.7f, 1f, 0.7f)];
    static readonly HapticPulse[] RigidPulses = [new(0f, 0.07f, 0.005f, 48f, 1f, 0.15f, 0.9f)];

    readonly GameRuntime _runtime;
    readonly List<HapticRequest> _played = new();
    readonly List<Shake> _shakes = new();
    readonly HashSet<Camera> _shaken = new();
    IGamepadRumble? _rumble;
    bool _rumbleChosen;

    sealed class Shake(HapticPattern pattern, Behaviour caller, double startedAt, bool rumble)
    {
        public readonly HapticPattern Pattern = pattern;
        public readonly Behaviour Caller = caller;
        public readonly double StartedAt = startedAt;
        public readonly bool Rumble = rumble;
        public int NextPulse;
    }

    internal Haptics(GameRuntime runtime)
    {
        _runtime = runtime;
        // A request holds its caller, and through it the caller's whole scene: the record must not keep unloaded levels alive.
        runtime.Scenes.SceneLoaded += _ => _played.RemoveAll(r => r.Caller.IsDestroyed);
    }

    /// <summary>Requests in the order made (the most recent ones, when very many were made), less those of callers
    /// destroyed before the latest scene load.</summary>
    public IReadOnlyList<HapticRequest> Played => _played;
    /// <summary>Every request since the runtime started.</summary>
    public int PlayCount { get; private set; }
    /// <summary>True while any pattern's shake is running.</summary>
    public bool IsShaking => _shakes.Count > 0;
    /// <summary>Multiplies every shake; 0 turns shaking off but keeps the rumble.</summary>
    public float ShakeScale { get; set; } = 1f;
    /// <summary>The depth at which a shake's strength is measured as a fraction of the view height.</summary>
    public float ShakeReferenceDepth { get; set; } = 12f;

    /// <summary>Replaces the gamepad (tests record the rumbles).</summary>
    internal IGamepadRumble? Rumble { get => _rumble; set { _rumble = value; _rumbleChosen = true; } }

    public static IReadOnlyList<HapticPulse> PulsesOf(HapticPattern pattern) => pattern switch
    {
        HapticPattern.Failure => FailurePulses,
        HapticPattern.MediumImpact => MediumPulses,
        HapticPattern.HeavyImpact => HeavyPulses,
        HapticPattern.RigidImpact => RigidPulses,
        _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, null),
    };

    /// <summary>Seconds from a pattern's start to the end of its last pulse.</summary>
    public static float DurationOf(HapticPattern pattern) => PulsesOf(pattern)[^1].End;

    /// <summary>
    /// Plays <paramref name="pattern"/> for <paramref name="caller"/>, whose life bounds the effect.
    /// <paramref name="fallbackToVibrate"/> asks a device without pattern support for a plain buzz instead; a desktop
    /// has neither, so it is only recorded. <paramref name="rumbleGamepad"/> also rumbles a connected game controller.
    /// </summary>
    public void Play(HapticPattern pattern, Behaviour caller, bool fallbackToVibrate = false, bool rumbleGamepad = true)
    {
        ArgumentNullException.ThrowIfNull(caller);
        PulsesOf(pattern); // rejects values outside the enum before anything is recorded
        _played.Add(new HapticRequest(pattern, _runtime.Time.Time, caller, fallbackToVibrate, rumbleGamepad));
        if (_played.Count > MaxKept) _played.RemoveRange(0, _played.Count - MaxKept);
        PlayCount++;
        if (caller.IsDestroyed || !caller.IsAttached || !caller.SceneObject.ActiveInHierarchy) return;
        var shake = new Shake(pattern, caller, _runtime.Time.UnscaledTimeAsDouble, rumbleGamepad);
        _shakes.Add(shake);
        // The first pulse starts now; later ones start from the tick.
        Advance(shake, 0f);
    }

    /// <summary>Clears the record of requests (not the running shakes).</summary>
    public void ClearRecord() => _played.Clear();

    void IFrameSystem.EndOfFrame()
    {
        if (_shakes.Count == 0 && _shaken.Count == 0) return;
        double now = _runtime.Time.UnscaledTimeAsDouble;
        var camera = _runtime.MainCamera;
        Vector3 offset = Vector3.Zero;
        for (int i = _shakes.Count - 1; i >= 0; i--)
        {
            var s = _shakes[i];
            float t = (float)(now - s.StartedAt);
            if (s.Caller.IsDestroyed || !s.Caller.SceneObject.ActiveInHierarchy || t >= DurationOf(s.Pattern))
            {
                _shakes.RemoveAt(i);
                continue;
            }
            Advance(s, t);
            if (camera != null) offset += OffsetOf(s.Pattern, t, camera);
        }
        // A camera that no longer shakes (or stopped being the main one) gets its offset back to rest.
        foreach (var c in _shaken)
            if (c != camera || _shakes.Count == 0) c.ShakeOffset = Vector3.Zero;
        _shaken.Clear();
        if (camera != null && _shakes.Count > 0)
        {
            camera.ShakeOffset = offset;
            _shaken.Add(camera);
        }
    }

    void Advance(Shake s, float t)
    {
        var pulses = PulsesOf(s.Pattern);
        while (s.NextPulse < pulses.Count && pulses[s.NextPulse].Start <= t + 1e-5f)
        {
            var p = pulses[s.NextPulse++];
            if (s.Rumble && GamepadRumble() is { Available: true } pad) pad.Rumble(p.LowMotor, p.HighMotor, p.Length);
        }
    }

    IGamepadRumble? GamepadRumble()
    {
        if (!_rumbleChosen)
        {
            _rumbleChosen = true;
            if (!_runtime.IsHeadless) _rumble = new RaylibGamepadRumble();
        }
        return _rumble;
    }

    /// <summary>The world-space shake of one pattern at <paramref name="t"/> seconds in, along the camera's right and up.</summary>
    Vector3 OffsetOf(HapticPattern pattern, float t, Camera camera)
    {
        float viewHeight = 2f * ShakeReferenceDepth * MathF.Tan(camera.FieldOfView * MathX.Deg2Rad / 2f);
        var right = camera.Transform.Right; var up = camera.Transform.Up;
        Vector3 sum = Vector3.Zero;
        int k = 0;
        foreach (var p in PulsesOf(pattern))
        {
            float env = p.Envelope(t);
            if (env > 0)
            {
                float u = t - p.Start, a = env * p.Strength * viewHeight * ShakeScale;
                // Two incommensurate frequencies trace a jittery figure rather than a straight line.
                float x = MathF.Sin(MathF.Tau * p.Frequency * u + 0.7f * k);
                float y = MathF.Sin(MathF.Tau * p.Frequency * 1.37f * u + 1.9f + 1.1f * k);
                sum += a * (right * x + up * 0.75f * y);
            }
            k++;
        }
        return sum;
    }
}
