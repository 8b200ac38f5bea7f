namespace Platform;

/// <summary>The same loop without a window: a fixed delta, scripted input and a seed, as fast as the machine allows.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(RuntimeOptions options, float fixedDelta = 1f / 60f)
    {
        Runtime = new GameRuntime(options);
        FixedDelta = fixedDelta;
    }

    public GameRuntime Runtime { get; }
    public ScriptedInput Input { get; } = new();
    public float FixedDelta { get; set; }
    /// <summary>When set, frame n lasts DeltaCycle[n % length] instead of <see cref="FixedDelta"/>: an uneven frame time that repeats.</summary>
    public float[]? DeltaCycle { get; set; }
    public long Frames { get; private set; }

    public void Frame()
    {
        float dt = DeltaCycle is { Length: > 0 } cycle ? cycle[Frames % cycle.Length] : FixedDelta;
        Runtime.Step(dt, Input.NextFrame());
        Frames++;
    }

    public void RunFrames(int n) { for (int i = 0; i < n && !Runtime.QuitRequested; i++) Frame(); }

    /// <summary>Runs until the game time has advanced by <paramref name="seconds"/>.</summary>
    public void RunSeconds(float seconds)
    {
        double end = Runtime.Time.TimeAsDouble + seconds - 1e-6;
        while (Runtime.Time.TimeAsDouble < end && !Runtime.QuitRequested) Frame();
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 120)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Runtime.QuitRequested) return false;
            Frame();
        }
        return condition();
    }

    /// <summary>Plays every queued input step.</summary>
    public void RunInput(int extraFrames = 0)
    {
        while (!Input.IsIdle && !Runtime.QuitRequested) Frame();
        RunFrames(extraFrames);
    }

    public void Dispose() => Runtime.Dispose();
}
