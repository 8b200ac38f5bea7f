namespace Platform;

/// <summary>State names and the motions they play. <see cref="Default"/> holds every built-in motion and cannot be changed;
/// a game that wants more copies it, adds its own and may <see cref="Freeze"/> the result to share it.</summary>
public sealed class MotionLibrary
{
    readonly Dictionary<string, Motion> _motions = new(StringComparer.Ordinal);
    bool _frozen;

    public MotionLibrary() { }
    public MotionLibrary(MotionLibrary copyOf)
    {
        foreach (var (k, v) in copyOf._motions) _motions[k] = v;
    }

    public static MotionLibrary Default { get; } = BuildDefault();

    static MotionLibrary BuildDefault()
    {
        var lib = new MotionLibrary();
        HumanMotions.AddTo(lib);
        return lib.Freeze();
    }

    /// <summary>Refuses further additions from now on, so one library can be shared by every animator.</summary>
    public MotionLibrary Freeze()
    {
        _frozen = true;
        return this;
    }

    /// <summary>Metres per second a figure should move at, scaled by its size, for the "locomotion" cycle at
    /// <paramref name="forward"/> (0 to 1) to look planted: about 0.9 at 0.2, 2.7 at 0.5, 4.9 at 1.</summary>
    public static float LocomotionGroundSpeed(float forward, float figureScale = 1f) => HumanMotions.GroundSpeed(forward) * figureScale;

    public IReadOnlyCollection<string> Names => _motions.Keys;
    public bool Contains(string name) => _motions.ContainsKey(name);
    public Motion? Find(string name) => _motions.GetValueOrDefault(name);

    public void Add(string name, Motion motion)
    {
        if (_frozen) throw new InvalidOperationException("This motion library is shared; copy it to add motions.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        _motions[name] = motion;
    }
}
