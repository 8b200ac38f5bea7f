using System.Numerics;
using Platform;

namespace BallotRoad.Ui;

/// <summary>
/// Shrinks a centred dialog uniformly until <see cref="extent"/> (what it draws, overhangs included) fits its canvas
/// with <see cref="margin"/> to spare on every side, so nothing of it is cut at the window's edge at any shape.
/// It never grows past its own size.
/// </summary>
public sealed class FitToCanvas : Behaviour
{
    public Vector2 extent;
    public float margin = 24;

    public static float ScaleFor(Vector2 canvas, Vector2 extent, float margin)
    {
        if (extent.X <= 0 || extent.Y <= 0) return 1;
        return Math.Clamp(MathF.Min((canvas.X - 2 * margin) / extent.X, (canvas.Y - 2 * margin) / extent.Y), 0.05f, 1f);
    }

    protected override void OnEnable() => Apply();
    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (UiRect.Of(SceneObject).Canvas is not { } canvas) return;
        float s = ScaleFor(canvas.Size, extent, margin);
        var scale = new Vector3(s, s, 1);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
