using System.Numerics;

namespace Platform;

/// <summary>
/// Holds the current path of a route: the <see cref="BezierPath"/> a designer or the player drew, and the
/// <see cref="VertexPath"/> sampled from it. Assigning either rebuilds what depends on it and raises <see cref="PathUpdated"/>.
/// Paths are in world space.
/// </summary>
public sealed class PathCreator : Behaviour
{
    BezierPath? _bezier;
    VertexPath? _path;
    float _spacing = VertexPath.DefaultSpacing;

    /// <summary>Raised after the path changed; road meshes that update themselves listen here.</summary>
    public event Action? PathUpdated;

    public bool HasPath => _bezier != null;

    /// <summary>The curve; setting it resamples <see cref="Path"/> at once.</summary>
    public BezierPath BezierPath
    {
        get => _bezier ?? throw NoPath();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _bezier = value;
            _path = new VertexPath(value, _spacing);
            PathUpdated?.Invoke();
        }
    }

    /// <summary>The curve sampled into evenly spaced vertices.</summary>
    public VertexPath Path => _path ?? throw NoPath();

    /// <summary>Distance between the vertices of <see cref="Path"/>; changing it resamples the current curve.</summary>
    public float VertexSpacing
    {
        get => _spacing;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The vertex spacing must be a positive number.");
            if (value == _spacing) return;
            _spacing = value;
            if (_bezier != null) BezierPath = _bezier;
        }
    }

    /// <summary>Builds an open curve through <paramref name="points"/> and makes it the current path.</summary>
    public void SetPoints(IEnumerable<Vector3> points, bool isClosed = false, PathSpace space = PathSpace.XYZ) =>
        BezierPath = new BezierPath(points, isClosed, space);

    InvalidOperationException NoPath() =>
        new($"No path has been assigned to the PathCreator on '{(IsAttached ? SceneObject.Name : "(none)")}'.");
}
