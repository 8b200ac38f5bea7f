using System.Numerics;
using Platform;

namespace BallotRoad.Frame;

/// <summary>Grows the loading bar over the boot wait.</summary>
public sealed class TitleProgress : Behaviour
{
    public SceneLoader? loader;
    public UiRect? fill;
    public float width = 600;
    float _start;

    protected override void Start() => _start = Time.Time;

    protected override void Update()
    {
        if (loader == null || fill == null) return;
        float t = loader.time <= 0 ? 1 : MathX.Clamp01((Time.Time - _start) / loader.time);
        // Ease out, so the bar feels quick and settles as the game scene arrives.
        float eased = 1 - (1 - t) * (1 - t);
        fill.OffsetMax = new Vector2(8 + Math.Max(40, eased * width), fill.OffsetMax.Y);
    }
}
