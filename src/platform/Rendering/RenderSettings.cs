using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Scene-wide drawing settings of one runtime (distance fog, sky) and the set of enabled drawables the renderer walks.
/// Behaviours add and remove themselves when enabled and disabled, so a frame never searches the scene tree.
/// </summary>
public sealed class RenderSettings
{
    static readonly ConditionalWeakTable<GameRuntime, RenderSettings> ByRuntime = new();

    /// <summary>The settings of <paramref name="runtime"/>, made on first use; headless runtimes have them too.</summary>
    public static RenderSettings Of(GameRuntime runtime) => ByRuntime.GetValue(runtime, _ => new RenderSettings());

    /// <summary>Whether the scene wants distance fog; a quality level without fog still switches it off.</summary>
    public bool Fog { get; set; } = true;
    /// <summary>The fog colour; null takes the sky's horizon colour, so far ground melts into the sky.</summary>
    public Color? FogColor { get; set; }
    /// <summary>Distance from the camera where fog begins and where it is complete, in world units.</summary>
    public float FogStart { get; set; } = 30f;
    public float FogEnd { get; set; } = 120f;
    /// <summary>The sky colour at the horizon; null lightens the camera's clear colour.</summary>
    public Color? HorizonColor { get; set; }
    /// <summary>Used when no light is enabled, so a scene without one is still readable.</summary>
    public Light FallbackLight { get; } = new();

    /// <summary>What the window's renderer did last frame; null headless or before the first drawn frame.</summary>
    public RenderStats? LastFrameStats { get; internal set; }

    internal readonly List<MeshRenderer> Renderers = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<ParticleSystem> ParticleSystems = new();
    internal readonly List<TrailRenderer> Trails = new();

    /// <summary>The brightest enabled light, or null when none is enabled.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in Lights)
                if (l.IsActiveAndEnabled && (best == null || l.Brightness > best.Brightness)) best = l;
            return best;
        }
    }

    public Color HorizonFor(Camera camera) => HorizonColor ?? Color.Lerp(camera.ClearColor, Color.White, 0.55f).WithAlpha(1f);
    public Color FogColorFor(Camera camera) => FogColor ?? HorizonFor(camera);

    /// <summary>Whether distance fog is drawn this frame: the scene asks for it and the quality level allows it.</summary>
    public bool FogActive(QualityLevel quality) => Fog && quality.Fog && FogEnd > FogStart;
}
