using System.Diagnostics;
using Raylib_cs;

namespace Platform;

public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "BallotRoad";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>Save a PNG of the window after <see cref="FrameLimit"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Exit after this many frames (0: run until closed).</summary>
    public long FrameLimit { get; init; }
    /// <summary>Frames come from this script instead of the mouse and keys (bots, window tests).</summary>
    public ScriptedInput? ScriptedInput { get; init; }
    /// <summary>Step the game with a fixed delta instead of the wall clock (window tests that must repeat).</summary>
    public float? FixedDelta { get; init; }
    public bool Audio { get; init; } = true;
    public bool Msaa { get; init; } = true;
    /// <summary>Drawn with raylib as soon as the window opens, before the renderer and the first scene are made (on a
    /// software GL those take a few hundred milliseconds): the window shows something of the game at once. Gets the
    /// window's width and height.</summary>
    public Action<int, int>? Splash { get; init; }
}

/// <summary>
/// The runtime in a resizable raylib window: real frame time, real input, sound. Losing focus or being minimised
/// pauses the game; the frame delta is clamped by the clock, and the stall itself is not counted.
/// Input is polled after the step, in slices while the frame renders, after the swap and while pacing, so presses,
/// releases and the pointer's track survive a slow frame.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    readonly DesktopHostOptions _opts;
    readonly RaylibInput _input = new();
    GlFence? _fence;
    bool _sawFocus;
    bool _windowOpen;

    public DesktopHost(RuntimeOptions runtimeOptions, DesktopHostOptions hostOptions)
    {
        _opts = hostOptions;
        Runtime = new GameRuntime(runtimeOptions);
    }

    public GameRuntime Runtime { get; }
    public IRenderer? Renderer { get; set; }
    /// <summary>Called each frame after drawing with the frame's wall-clock cost in seconds (benchmarks).</summary>
    public Action<double>? FrameTimed { get; set; }
    public long Frames { get; private set; }
    /// <summary>The last frame's cost split: the game's step, drawing, and the buffer swap (where a software GL rasterises).</summary>
    public double LastStepSeconds { get; private set; }
    public double LastDrawSeconds { get; private set; }
    public double LastSwapSeconds { get; private set; }
    /// <summary>How many times input was read for the last frame (more than one keeps clicks and drags of slow frames).</summary>
    public int LastInputSamples { get; private set; }
    /// <summary>Called after each drawn frame with the frame number (first frame is 1).</summary>
    public Action<long>? FrameDrawn { get; set; }
    /// <summary>Runs before each frame; returning true ends the run (a bot that has played its levels). Its time is not
    /// counted in the frame's cost.</summary>
    public Func<bool>? BeforeFrame { get; set; }

    /// <summary>Opens the window, lets <paramref name="boot"/> load the first scene, and runs until closed. Returns the exit code.</summary>
    public int Run(Action<GameRuntime> boot)
    {
        var flags = ConfigFlags.ResizableWindow;
        // Multisampling is fixed once the window is open: only a level that wants it, on a renderer not known to be
        // software, asks for it.
        bool msaa = _opts.Msaa && Runtime.Quality.Current.Multisampling;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (NativeHeap.KeepLargeBlocks()) Runtime.Log.Write($"The C heap keeps freed blocks up to {NativeHeap.LargeBlockBytes >> 20} MB for reuse.");
        Raylib.InitWindow(_opts.Width, _opts.Height, _opts.Title);
        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        // We pace frames ourselves so input can be sampled between frames.
        Raylib.SetTargetFPS(0);
        Runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Runtime.Quality.WindowMultisampling = msaa;
        if (_opts.Splash is { } splash) DrawSplash(splash);
        Renderer?.Initialise(Runtime);
        _fence = GlFence.TryLoad();
        if (_fence == null) Runtime.Log.Write("No GL fences: input is read only between frames.");
        else if (Renderer is RaylibRenderer r) r.SceneIssued = AwaitGpu;
        if (Renderer is RaylibRenderer drawing) drawing.WhileDrawing = () => _input.Poll(Runtime.Screen.Height);
        boot(Runtime);
        _input.Sample(Runtime.Screen.Height);

        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        bool paused = false;
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested)
        {
            double frameStart = clock.Elapsed.TotalSeconds;
            bool nowPaused = UpdatePauseState();
            if (nowPaused != paused)
            {
                paused = nowPaused;
                // Coming back from a pause must not count the time spent away.
                last = frameStart;
            }
            Runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            double scriptStart = clock.Elapsed.TotalSeconds;
            if (BeforeFrame?.Invoke() == true) break;
            // A bot's planning is not the game's frame: it stays out of the frame's cost and the picture scale.
            double scriptSeconds = clock.Elapsed.TotalSeconds - scriptStart;
            LastInputSamples = _input.Samples;
            var frameInput = _opts.ScriptedInput?.NextFrame() ?? _input.Take();
            if (_opts.ScriptedInput != null) _input.Take();
            if (frameInput.KeysPressed.Contains(Key.F11)) ToggleFullScreen();
            double now = clock.Elapsed.TotalSeconds;
            float delta = _opts.FixedDelta ?? (float)(now - last);
            last = now;
            double stepStart = clock.Elapsed.TotalSeconds;
            if (!paused) Runtime.Step(delta, frameInput);
            double drawStart = clock.Elapsed.TotalSeconds;
            LastStepSeconds = drawStart - stepStart;
            // What arrived during the step, before a long render could fold a click's press and release into one poll.
            _input.Poll(Runtime.Screen.Height);

            Raylib.BeginDrawing();
            if (Renderer != null) Renderer.Draw(Runtime);
            else Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Frames++;
            bool shoot = _opts.ScreenshotPath != null && Frames >= _opts.FrameLimit && _opts.FrameLimit > 0;
            if (shoot && !SaveScreenshot(_opts.ScreenshotPath!, out var why))
            {
                ScreenshotError = why;
                Runtime.Log.Write($"The screenshot could not be saved to {_opts.ScreenshotPath}: {why}");
            }
            double swapStart = clock.Elapsed.TotalSeconds;
            LastDrawSeconds = swapStart - drawStart;
            if (_fence != null)
            {
                Rlgl.DrawRenderBatchActive();
                AwaitGpu();
            }
            Raylib.EndDrawing();
            _input.Sample(Runtime.Screen.Height); // EndDrawing polled
            LastSwapSeconds = clock.Elapsed.TotalSeconds - swapStart;
            double busy = clock.Elapsed.TotalSeconds - frameStart - scriptSeconds;
            FrameTimed?.Invoke(busy);
            Renderer?.FrameFinished(busy);
            if (Frames == 1)
            {
                if (!_splashShown) LogFirstFrame();
                else Runtime.Log.Write($"First scene frame drawn {ProcessClock.MillisecondsSinceStart():F0} ms after the process started.");
                // The sound device takes a while to open (longer still when there is none); the first frame need not wait.
                OpenAudio();
            }
            FrameDrawn?.Invoke(Frames);
            if (_opts.FrameLimit > 0 && Frames >= _opts.FrameLimit) break;
            Pace(clock, frameStart, paused);
        }
        return ScreenshotError == null ? 0 : 74;
    }

    bool _splashShown;

    void DrawSplash(Action<int, int> splash)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        try
        {
            splash(Runtime.Screen.Width, Runtime.Screen.Height);
            _splashShown = true;
        }
        // A splash that fails costs only the early picture: the first scene still draws.
        catch (Exception e) when (e is not OutOfMemoryException) { Runtime.Log.Exception("drawing the splash", e); }
        Raylib.EndDrawing();
        if (_splashShown) LogFirstFrame();
    }

    void LogFirstFrame() => Runtime.Log.Write($"First frame drawn {ProcessClock.MillisecondsSinceStart():F0} ms after the process started.");

    /// <summary>Waits for what has been drawn so far, reading input while the GPU works.</summary>
    void AwaitGpu() => _fence!.Wait(() => _input.Poll(Runtime.Screen.Height));

    void OpenAudio()
    {
        if (!_opts.Audio) return;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) Runtime.Log.Write("No sound device: the game plays silent.");
    }

    bool UpdatePauseState()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) _sawFocus = true;
        // Without a window manager (Xvfb) focus never arrives; only a loss after focus counts.
        bool lostFocus = _sawFocus && !focused;
        bool minimised = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
        if (_opts.ScriptedInput != null) { lostFocus = false; }
        Runtime.SetFocused(!lostFocus);
        bool paused = lostFocus || minimised;
        Runtime.SetPaused(paused);
        return paused;
    }

    void Pace(Stopwatch clock, double frameStart, bool paused)
    {
        int fps = paused ? 15 : Runtime.Time.TargetFrameRate;
        if (fps <= 0 || _opts.FixedDelta != null && _opts.ScriptedInput != null) return;
        double frameEnd = frameStart + 1.0 / fps;
        while (true)
        {
            double left = frameEnd - clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            if (left > 0.002) Thread.Sleep(1); else Thread.SpinWait(200);
            _input.Poll(Runtime.Screen.Height);
        }
    }

    /// <summary>Why the screenshot asked for could not be saved; null when it was, or none was asked for.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Saves what is on screen now as a PNG at any path; false, with the reason, when no picture was written.</summary>
    /// <summary>F11: a borderless window over the whole monitor and back, keeping the window's size and place to return to.</summary>
    void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Runtime.Log.Write(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Full screen (F11 to leave)." : "Windowed.");
    }

    public static bool SaveScreenshot(string path, out string? error)
    {
        error = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"its folder cannot be created ({e.Message})";
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool exported = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        // raylib reports some failed writes as success (a device that takes no data): the file must be there.
        var written = new FileInfo(path);
        if (exported && written.Exists && written.Length > 0 && (written.Attributes & FileAttributes.Directory) == 0) return true;
        error = Directory.Exists(path) ? "it is a folder" : "no picture could be written there";
        return false;
    }

    public void Dispose()
    {
        Renderer?.Dispose();
        if (_windowOpen)
        {
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
            _windowOpen = false;
        }
        Runtime.Dispose();
    }
}
