using System.Numerics;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// Keeps a HUD group readable at any window shape: its content is laid out for a portrait design of
/// <see cref="DesignSize"/> canvas units and scaled down uniformly until that design fits the canvas.
/// A column also stretches its height to the canvas, so what is anchored to its top and bottom stays at the window's edges.
/// </summary>
public sealed class HudFit : Behaviour
{
    public static readonly Vector2 DesignSize = new(1080, 1920);

    /// <summary>Centre the rectangle and give it the design width and the full canvas height; otherwise only scale.</summary>
    public bool column;

    /// <summary>The uniform scale that fits the design into a canvas of <paramref name="canvasSize"/> units.</summary>
    public static float ScaleFor(Vector2 canvasSize) =>
        canvasSize.X <= 0 || canvasSize.Y <= 0 ? 1f : MathF.Min(canvasSize.X / DesignSize.X, canvasSize.Y / DesignSize.Y);

    protected override void OnEnable() => Apply();
    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        var rect = UiRect.Of(SceneObject);
        if (rect.Canvas is not { } canvas) return;
        var size = canvas.Size;
        float s = ScaleFor(size);
        var scale = new Vector3(s, s, 1);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (!column) return;
        var want = new Vector2(DesignSize.X, size.Y / s);
        if (rect.AnchorMin != new Vector2(0.5f) || rect.AnchorMax != new Vector2(0.5f)) rect.Place(new Vector2(0.5f), Vector2.Zero, want);
        else if (rect.SizeDelta != want) rect.SizeDelta = want;
    }
}
