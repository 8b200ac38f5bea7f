namespace Platform;

/// <summary>Draws a runtime's scenes into the current window. Only the desktop host has one.</summary>
public interface IRenderer : IDisposable
{
    /// <summary>Called once, after the window and GL context exist.</summary>
    void Initialise(GameRuntime runtime);
    /// <summary>Draws one frame between raylib's BeginDrawing and EndDrawing.</summary>
    void Draw(GameRuntime runtime);
    /// <summary>Called after each frame with what it cost (step, drawing and swap, not the pacing), in seconds.</summary>
    void FrameFinished(double busySeconds) { }
}
