namespace Platform;

/// <summary>How one frame's 3D pass is drawn, decided from the quality level before any GL work.</summary>
public readonly record struct RenderPlan(bool Direct, bool EdgeSmoothing, bool DepthTexture, int Width, int Height)
{
    /// <summary>
    /// Straight to the window at full scale without a depth texture, when the level either smooths no edges or the
    /// window's own multisampling does it; otherwise into an off-screen picture of <paramref name="scale"/> × the
    /// window, smoothed by a screen pass when the level asks for antialiasing, with a depth texture always attached.
    /// </summary>
    public static RenderPlan For(QualityLevel quality, float scale, bool needsDepth, int windowWidth, int windowHeight, bool windowMultisampled = true)
    {
        scale = Math.Clamp(float.IsNaN(scale) ? 1f : scale, 0.1f, 1f);
        bool edgesDone = !quality.Antialiasing || quality.Multisampling && windowMultisampled;
        bool direct = scale >= 0.999f && edgesDone && !needsDepth;
        if (direct) return new RenderPlan(true, false, false, windowWidth, windowHeight);
        int w = Math.Max(1, (int)MathF.Round(windowWidth * scale)), h = Math.Max(1, (int)MathF.Round(windowHeight * scale));
        return new RenderPlan(false, quality.Antialiasing, needsDepth, w, h);
    }
}

/// <summary>
/// Follows the quality level's render scale: a switch that applies expensive changes takes effect at once; one that
/// does not keeps the old scale (and off-screen picture) until the window is next resized.
/// </summary>
public sealed class RenderScaleTracker
{
    int _w = -1, _h = -1;

    public RenderScaleTracker(QualityLevels levels)
    {
        Applied = levels.Current.RenderScale;
        levels.Changed += OnChanged;
        Levels = levels;
    }

    public QualityLevels Levels { get; }
    public float Applied { get; private set; }
    /// <summary>Set when the off-screen picture must be made again even at the same size; the renderer clears it.</summary>
    public bool RebuildRequested { get; set; }

    void OnChanged(QualityLevel level, bool applyExpensiveChanges)
    {
        if (!applyExpensiveChanges) return;
        Applied = level.RenderScale;
        RebuildRequested = true;
    }

    /// <summary>Reports the window's size each frame; a new size takes up the current level's scale.</summary>
    public void Window(int width, int height)
    {
        if (width == _w && height == _h) return;
        bool first = _w < 0;
        _w = width; _h = height;
        if (!first) Applied = Levels.Current.RenderScale;
    }

    public void Detach() => Levels.Changed -= OnChanged;
}
