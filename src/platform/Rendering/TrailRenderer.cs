using System.Numerics;

namespace Platform;

/// <summary>
/// A ribbon left behind a moving object. Points are recorded in LateUpdate (after the object moved this frame) and age
/// out after <see cref="Lifetime"/> seconds of game time; the window draws the ribbon from the oldest point to the object.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>Seconds a point of the trail lasts.</summary>
    public float Lifetime = 0.6f;
    /// <summary>Width at the head (the object); it narrows to <see cref="EndWidth"/> at the tail.</summary>
    public float Width = 0.5f;
    public float EndWidth;
    public Color Color = Color.White;
    /// <summary>Colour at the tail; by default the head colour fading to clear.</summary>
    public Color? EndColor;
    /// <summary>While false no new points are laid; the ones laid age out as usual.</summary>
    public bool Emitting = true;
    /// <summary>A new point is laid only once the object has moved this far from the last one.</summary>
    public float MinVertexDistance = 0.1f;
    public TrailAlignment Alignment = TrailAlignment.View;
    /// <summary>Older points are dropped beyond this many.</summary>
    public int MaxPoints = 256;

    List<TrailPoint> _points = new();

    /// <summary>Laid points, oldest first; the object's current position is the head, drawn after the last.</summary>
    public IReadOnlyList<TrailPoint> Points => _points;

    public void Clear() => _points.Clear();

    protected internal override void OnEnable()
    {
        RenderSettings.Of(Runtime).Trails.Add(this);
        // A trail shown again after a jump must not draw a streak from where it was hidden.
        _points.Clear();
    }

    protected internal override void OnDisable() => RenderSettings.Of(Runtime).Trails.Remove(this);

    protected internal override void OnCloned(Behaviour original) => _points = new List<TrailPoint>();

    protected internal override void LateUpdate() => Record(Transform.Position, Time.Time);

    internal void Record(Vector3 position, float now)
    {
        int old = 0;
        while (old < _points.Count && now - _points[old].Time >= Lifetime) old++;
        if (old > 0) _points.RemoveRange(0, old);
        if (!Emitting) return;
        if (_points.Count == 0 || Vector3.DistanceSquared(_points[^1].Position, position) >= MinVertexDistance * MinVertexDistance)
        {
            _points.Add(new TrailPoint(position, now));
            if (_points.Count > Math.Max(2, MaxPoints)) _points.RemoveAt(0);
        }
    }

    /// <summary>How far along its life a point laid at <paramref name="time"/> is, 0 new to 1 gone.</summary>
    public float AgeOf(float time, float now) => Lifetime <= 0 ? 1 : MathX.Clamp01((now - time) / Lifetime);
}
