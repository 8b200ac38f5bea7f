namespace Platform;

/// <summary>How the lit surfaces are shaded: the full model, or a plain diffuse term worked out per vertex, which looks the same from a distance.</summary>
public enum LightingModel { Full, Lambert }

/// <summary>Whether the window's GL draws on a graphics card or on the CPU (software rasterisers).</summary>
public enum RendererProfile { Gpu, Software }

/// <summary>What one quality level changes in how the game draws. <paramref name="Multisampling"/> asks for a 4×
/// multisampled window, which can only be chosen before the window opens.</summary>
public sealed record QualityLevel(string Name, float RenderScale, bool Antialiasing, bool Fog, float ParticleDensity, int ShadowDetail,
    bool Multisampling = false, LightingModel Lighting = LightingModel.Full)
{
    /// <summary>The same level for a software rasteriser: no window multisampling, the cheaper lighting, a smaller picture.</summary>
    public QualityLevel ForSoftware() => this with
    {
        Multisampling = false,
        Lighting = LightingModel.Lambert,
        RenderScale = Math.Clamp(RenderScale * 0.85f, QualityLevels.MinRenderScale, 1f),
    };
}

/// <summary>
/// The runtime's graphics quality levels; the renderer reads <see cref="Current"/> every frame. The same named levels
/// exist for a graphics card and for a software rasteriser; <see cref="Profile"/> picks which set is in use.
/// </summary>
public sealed class QualityLevels
{
    /// <summary>The smallest 3D picture any level or the dynamic resolution goes to, as a share of the window.</summary>
    public const float MinRenderScale = 0.5f;

    readonly List<QualityLevel> _gpu, _software;

    public QualityLevels(IEnumerable<QualityLevel>? levels = null)
    {
        _gpu = (levels ?? Defaults).ToList();
        if (_gpu.Count == 0) throw new ArgumentException("At least one quality level is needed.", nameof(levels));
        _software = levels == null ? SoftwareDefaults.ToList() : _gpu.Select(l => l.ForSoftware()).ToList();
        CurrentIndex = Math.Min(1, _gpu.Count - 1);
    }

    public static IReadOnlyList<QualityLevel> Defaults { get; } =
    [
        new("Low", RenderScale: 0.6f, Antialiasing: false, Fog: false, ParticleDensity: 0.4f, ShadowDetail: 0),
        new("Medium", RenderScale: 0.85f, Antialiasing: false, Fog: true, ParticleDensity: 0.7f, ShadowDetail: 1),
        new("High", RenderScale: 1f, Antialiasing: true, Fog: true, ParticleDensity: 1f, ShadowDetail: 2, Multisampling: true),
    ];

    /// <summary>On a software rasteriser every pixel is CPU work: a smaller picture, edges smoothed by a screen pass
    /// instead of multisampling, and the diffuse-only lighting.</summary>
    public static IReadOnlyList<QualityLevel> SoftwareDefaults { get; } =
    [
        new("Low", RenderScale: 0.5f, Antialiasing: false, Fog: false, ParticleDensity: 0.4f, ShadowDetail: 0, Lighting: LightingModel.Lambert),
        new("Medium", RenderScale: 0.7f, Antialiasing: false, Fog: true, ParticleDensity: 0.7f, ShadowDetail: 1, Lighting: LightingModel.Lambert),
        new("High", RenderScale: 0.85f, Antialiasing: false, Fog: true, ParticleDensity: 1f, ShadowDetail: 2, Lighting: LightingModel.Lambert),
    ];

    List<QualityLevel> Levels => Profile == RendererProfile.Software ? _software : _gpu;

    public IReadOnlyList<string> Names => _gpu.Select(l => l.Name).ToList();
    public int CurrentIndex { get; private set; }
    public QualityLevel Current => Levels[CurrentIndex];
    public RendererProfile Profile { get; private set; }
    public event Action<QualityLevel, bool>? Changed;
    /// <summary>Whether the open window is 4× multisampled; null without a window. Set by the host as it opens.</summary>
    public bool? WindowMultisampling { get; set; }
    /// <summary>The current level asks for multisampling the open window lacks: it fully applies at the next start.</summary>
    public bool NeedsNewWindow => WindowMultisampling == false && Current.Multisampling;

    /// <summary>Switches level; <paramref name="applyExpensiveChanges"/> rebuilds render targets at once instead of at the next resize.</summary>
    public void SetLevel(int index, bool applyExpensiveChanges)
    {
        index = Math.Clamp(index, 0, _gpu.Count - 1);
        CurrentIndex = index;
        Changed?.Invoke(Current, applyExpensiveChanges);
    }

    /// <summary>Switches between the graphics-card and software sets of levels, keeping the chosen level.</summary>
    public void SetProfile(RendererProfile profile)
    {
        if (profile == Profile) return;
        Profile = profile;
        Changed?.Invoke(Current, true);
    }

    /// <summary>Whether a GL renderer string names a software rasteriser.</summary>
    public static RendererProfile ProfileOf(string? glRenderer)
    {
        if (string.IsNullOrWhiteSpace(glRenderer)) return RendererProfile.Gpu;
        foreach (var name in SoftwareRenderers)
            if (glRenderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return RendererProfile.Software;
        return RendererProfile.Gpu;
    }

    static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "SwiftShader", "Software Rasterizer", "GDI Generic"];
}
