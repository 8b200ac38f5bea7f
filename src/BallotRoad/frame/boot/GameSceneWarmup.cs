using System.Diagnostics;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// On the boot scene in the window: uploads the game scene's pictures and fonts to the GPU while the title waits, a
/// slice of each frame, so the game scene's first frames draw what is already there.
/// </summary>
public sealed class GameSceneWarmup : Behaviour
{
    /// <summary>Most of a frame's time the uploads may take.</summary>
    public const double SliceMilliseconds = 3;

    readonly Stopwatch _slice = new();
    IReadOnlyList<Texture2D>? _pictures;
    int _next;
    bool _fonts;

    protected override void Update()
    {
        // The pictures are made on other cores at start-up; until they are ready there is nothing to upload.
        _pictures ??= StartupWarmup.Pictures is { IsCompletedSuccessfully: true } ready ? ready.Result : null;
        if (_pictures == null) return;
        _slice.Restart();
        if (!_fonts)
        {
            _fonts = true;
            GpuWarmup.BuildAtlas(UiFont.Bold);
            GpuWarmup.BuildAtlas(UiFont.Regular);
        }
        while (_next < _pictures.Count && _slice.Elapsed.TotalMilliseconds < SliceMilliseconds)
            GpuWarmup.UploadPicture(_pictures[_next++]);
        if (_next >= _pictures.Count) Runtime.Destroy(this);
    }
}
