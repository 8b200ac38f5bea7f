namespace Platform;

/// <summary>Clips everything below its object to its rectangle, for drawing and for the pointer alike.
/// The clip is the screen-aligned bounds of the rectangle; nested masks clip to their overlap.</summary>
public sealed class RectMask : Behaviour
{
    protected internal override void OnAttached() => UiRect.Of(SceneObject);
}
