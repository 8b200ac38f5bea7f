using System.Diagnostics;
using BallotRoad.Election;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// On the boot scene in the window, while the title waits: builds each level scene of the election once, a scene a
/// frame, into a scene that never goes live (<see cref="SceneManager.Rehearse"/>), so the game scene's first frame,
/// which loads one of them, runs compiled code over meshes already made; uploads the game scene's pictures and fonts
/// to the GPU, a slice of each frame, so its first frames draw what is already there.
/// </summary>
public sealed class GameSceneWarmup : Behaviour
{
    /// <summary>Most of a frame's time the uploads may take.</summary>
    public const double SliceMilliseconds = 3;

    readonly Stopwatch _slice = new();
    IReadOnlyList<Texture2D>? _pictures;
    int _next, _rehearsed;
    bool _fonts;

    protected override void Update()
    {
        // Early in the wait, so none of these falls in the frame that loads the game scene.
        if (_rehearsed < LevelScenes.Count && ModeChoice.Current(Runtime) == ElectionMode.Mode.Name)
        {
            Runtime.Scenes.Rehearse(LevelScenes.SceneName(_rehearsed++));
            return;
        }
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
        if (_next < _pictures.Count) return;
        Runtime.Destroy(this);
    }
}
