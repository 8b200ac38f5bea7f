using Platform;

namespace BallotRoad.Store;

/// <summary>The clear window over a <see cref="CharacterStage"/>: dragging across it turns the stage.</summary>
public sealed class StageDragArea : Behaviour, IDragHandler
{
    public CharacterStage? stage;
    /// <summary>Degrees per pixel of horizontal drag.</summary>
    public float degreesPerPixel = 0.5f;

    public void OnDrag(PointerEvent e) => stage?.Drag(-e.Delta.X * degreesPerPixel);
}
