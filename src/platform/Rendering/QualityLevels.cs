namespace BallotRoad.Platform;

/// <summary>What one quality level changes in how the game draws.</summary>
public sealed record QualityLevel(string Name, float RenderScale, bool Antialiasing, bool Fog, float ParticleDensity, int ShadowDetail);

/// <summary>The runtime's graphics quality levels; the renderer reads <see cref="Current"/> every frame.</summary>
public sealed class QualityLevels
{
    readonly List<QualityLevel> _levels;

    public QualityLevels(IEnumerable<QualityLevel>? levels = null)
    {
        _levels = (levels ?? Defaults).ToList();
        if (_levels.Count == 0) throw new ArgumentException("At least one quality level is needed.", nameof(levels));
        CurrentIndex = Math.Min(1, _levels.Count - 1);
    }

    public static IReadOnlyList<QualityLevel> Defaults { get; } =
    [
        new("Low", RenderScale: 0.6f, Antialiasing: false, Fog: false, ParticleDensity: 0.4f, ShadowDetail: 0),
        new("Medium", RenderScale: 0.85f, Antialiasing: false, Fog: true, ParticleDensity: 0.7f, ShadowDetail: 1),
        new("High", RenderScale: 1f, Antialiasing: true, Fog: true, ParticleDensity: 1f, ShadowDetail: 2),
    ];

    public IReadOnlyList<string> Names => _levels.Select(l => l.Name).ToList();
    public int CurrentIndex { get; private set; }
    public QualityLevel Current => _levels[CurrentIndex];
    public event Action<QualityLevel, bool>? Changed;

    /// <summary>Switches level; <paramref name="applyExpensiveChanges"/> rebuilds render targets at once instead of at the next resize.</summary>
    public void SetLevel(int index, bool applyExpensiveChanges)
    {
        index = Math.Clamp(index, 0, _levels.Count - 1);
        CurrentIndex = index;
        Changed?.Invoke(_levels[index], applyExpensiveChanges);
    }
}
