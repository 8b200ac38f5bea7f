using System.Numerics;

namespace Platform;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// While a transform is dirty, its descendants are dirty as well; MarkDirty and Refresh both
    /// rely on this.
    /// </summary>
    bool _dirty = true;
    int _version;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public ListView<Transform> Children => new(_children);
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    /// <summary>Grows whenever this transform or an ancestor moves; renderers and physics compare it to skip work.</summary>
    public int Version { get { Refresh(); return _version; } }

    public Vector3 LocalPosition { get { SettlePose(); return _localPosition; } set { SettlePose(); _localPosition = value; MarkDirty(); LayoutMoved(); } }
    public Quaternion LocalRotation { get { SettlePose(); return _localRotation; } set { SettlePose(); _localRotation = Quaternion.Normalize(value); MarkDirty(); LayoutMoved(); } }
    public Vector3 LocalScale { get { SettlePose(); return _localScale; } set { SettlePose(); _localScale = value; MarkDirty(); LayoutMoved(); } }

    /// <summary>Set on the parts an animator moves. Its newest pose may not be written yet (it is worked out when someone
    /// looks): any read or write of the part writes it first, and the parts under it are marked stale until then.</summary>
    internal Animator? _animatedBy;

    void SettlePose()
    {
        if (_animatedBy is { _posePending: true } a) a.WritePose();
    }

    /// <summary>Set on the transforms of widget rectangles: the UI hears of each move, so it lays out and hit-tests
    /// again only what moved.</summary>
    internal UiRect? _layoutRect;

    void LayoutMoved() => _layoutRect?.TransformMoved();
    public Vector3 LocalEulerAngles { get => Rotations.ToEuler(LocalRotation); set => LocalRotation = Rotations.Euler(value); }

    public Matrix4x4 LocalMatrix => LocalMatrixSettled();

    Matrix4x4 LocalMatrixSettled()
    {
        SettlePose();
        return Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
    }

    /// <summary>Local-to-world matrix, row-vector convention (p_world = p_local * M).</summary>
    public Matrix4x4 WorldMatrix { get { Refresh(); return _world; } }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (Parent == null) LocalPosition = value;
            else
            {
                // Solves for the local value: under an unrotated parent at (10, 0, 0) with scale
                // 2, the world position (14, 0, 0) gives local (2, 0, 0).
                Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? LocalRotation : Quaternion.Normalize(Parent.Rotation * LocalRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.Euler(value); }

    /// <summary>World scale along the local axes, ignoring skew.</summary>
    public Vector3 LossyScale => Parent == null ? LocalScale : Parent.LossyScale * LocalScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }
    /// <summary>
    /// Rotates only: unlike TransformPoint, neither scale nor position affects the result.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var d = worldPoint - Position;
        // A target closer than about 0.00001 units gives no usable direction, so the rotation is
        // kept.
        if (d.LengthSquared() > 1e-10f) Rotation = Rotations.LookRotation(d, up);
    }

    /// <summary>
    /// A local delta is turned by the rotation but not scaled, so its length is the distance moved
    /// in world units.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = LocalRotation * Rotations.Euler(eulerDegrees);

    /// <summary>Re-parents this transform; with <paramref name="keepWorld"/> the world pose stays where it is.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
        // The world pose is only worked out when it is to be kept: builders parent thousands of objects at their local pose.
        Vector3 pos = default, scale = default; Quaternion rot = default;
        if (keepWorld) { pos = Position; rot = Rotation; scale = LossyScale; }
        Parent?.RemoveChild(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>Moves this transform to the end of its parent's children: among widgets, drawn on top.</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent.RemoveChild(this);
        Parent._children.Add(this);
        SceneStructure.Changed();
    }

    // By reference, without the list's equality comparer: an unload takes every child off its parent this way.
    void RemoveChild(Transform child)
    {
        for (int i = 0; i < _children.Count; i++)
            if (ReferenceEquals(_children[i], child)) { _children.RemoveAt(i); return; }
    }

    /// <summary>
    /// A parent axis scaled to zero cannot be divided out; the world scale is then used as the
    /// local one.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    public Transform? Find(string name)
    {
        // Direct children are checked before any deeper level, so a child wins over a grandchild
        // of the same name. The transform itself is not considered.
        foreach (var c in _children) if (c.SceneObject.Name == name) return c;
        foreach (var c in _children) { var f = c.Find(name); if (f != null) return f; }
        return null;
    }

    internal void DetachFromParentSilently()
    {
        if (Parent == null) return;
        Parent.RemoveChild(this);
        Parent = null;
        SceneStructure.Changed();
    }

    internal void MarkDirty()
    {
        if (_dirty) { _version++; return; }
        _dirty = true;
        _version++;
        foreach (var c in _children) c.MarkDirty();
    }

    void Refresh()
    {
        SettlePose();
        if (!_dirty) return;
        _world = Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
        _dirty = false;
    }
}
