using System.Numerics;

namespace Platform;

/// <summary>
/// The named parts an animator moves: every object under the animator's object, found by name (the nearest one wins;
/// a child with its own animator and everything under it belong to that animator instead). Index <see cref="Self"/> is
/// the animator's own transform, which motions move only when they ask for it (props and UI panels).
/// Each part keeps its rest pose, taken when the rig is built; motions act relative to it.
/// Rotations turn a part about its joint: the part's own origin, or, for a part that draws a mesh itself, the end of
/// that mesh where the joint is by its name (the top of "armL", "armR", "legL", "legR"; the bottom of "head", "body",
/// "lever"; the centre otherwise).
/// </summary>
public sealed class Rig
{
    public const int Self = 0;
    internal const byte PositionChannel = 1, RotationChannel = 2, ScaleChannel = 4;

    readonly Transform[] _parts;
    readonly string[] _names;
    readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    internal readonly Vector3[] RestPosition;
    internal readonly Quaternion[] RestRotation;
    internal readonly Vector3[] RestScale;
    /// <summary>Joint point of each part in its parent's space.</summary>
    internal readonly Vector3[] Pivot;
    internal readonly Vector3[] Size;
    /// <summary>Parts right under the animator's object: the whole-body motion moves these.</summary>
    internal readonly bool[] TopLevel;
    readonly byte[] _driven;
    readonly bool[] _liveAtTick;

    public Rig(Transform root)
    {
        var parts = new List<Transform> { root };
        var names = new List<string> { "" };
        var queue = new Queue<Transform>();
        foreach (var c in root.Children) queue.Enqueue(c);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.SceneObject.GetBehaviour<Animator>() != null) continue;
            var name = t.SceneObject.Name;
            if (!_index.ContainsKey(name))
            {
                _index[name] = parts.Count;
                parts.Add(t);
                names.Add(name);
            }
            foreach (var c in t.Children) queue.Enqueue(c);
        }
        _parts = parts.ToArray();
        _names = names.ToArray();
        int n = _parts.Length;
        RestPosition = new Vector3[n]; RestRotation = new Quaternion[n]; RestScale = new Vector3[n];
        Pivot = new Vector3[n]; Size = new Vector3[n]; TopLevel = new bool[n]; _driven = new byte[n]; _liveAtTick = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var t = _parts[i];
            RestPosition[i] = t.LocalPosition; RestRotation[i] = t.LocalRotation; RestScale[i] = t.LocalScale;
            TopLevel[i] = i != Self && t.Parent == root;
            Pivot[i] = RestPosition[i] + Vector3.Transform(RestScale[i] * JointOf(t, _names[i]), RestRotation[i]);
            Size[i] = SubtreeSize(t) * Vector3.Abs(RestScale[i]);
        }
    }

    public Transform Root => _parts[Self];
    /// <summary>Parts including <see cref="Self"/>.</summary>
    public int Count => _parts.Length;
    public Transform this[int index] => _parts[index];
    public string NameOf(int index) => _names[index];
    /// <summary>The index of the part named <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name) => _index.TryGetValue(name, out var i) ? i : -1;
    public Transform? Find(string name) => _index.TryGetValue(name, out var i) ? _parts[i] : null;
    public IEnumerable<string> PartNames => _names.Skip(1);

    public Vector3 RestLocalPosition(int index) => RestPosition[index];
    public Quaternion RestLocalRotation(int index) => RestRotation[index];
    public Vector3 RestLocalScale(int index) => RestScale[index];
    /// <summary>Extent of the part and everything under it, in its parent's units; one unit each way when it draws nothing.</summary>
    public Vector3 SizeOf(int index) => Size[index];

    /// <summary>Puts every part the rig has moved back at its rest pose.</summary>
    public void ResetToRest()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            var d = _driven[i];
            if (d == 0 || _parts[i].SceneObject.IsDestroyed) continue;
            if ((d & PositionChannel) != 0) _parts[i].LocalPosition = RestPosition[i];
            if ((d & RotationChannel) != 0) _parts[i].LocalRotation = RestRotation[i];
            if ((d & ScaleChannel) != 0) _parts[i].LocalScale = RestScale[i];
        }
    }

    /// <summary>Counts the channels <paramref name="pose"/> moves as driven, as writing it would. False when a part it
    /// drives is a widget's or another animator's: such an animator writes each pose at once (the UI and the other
    /// animator hear of a part's moves only as they are written).</summary>
    internal bool Drive(Pose pose, Animator owner)
    {
        bool deferrable = true;
        for (int i = 0; i < _parts.Length; i++)
        {
            byte flags = pose.Flags[i];
            if (TopLevel[i] && pose.WholeUsed) flags |= PositionChannel | RotationChannel;
            _driven[i] |= flags;
            if (_driven[i] == 0) continue;
            var t = _parts[i];
            t._animatedBy ??= owner;
            if (t._animatedBy != owner || t._layoutRect != null) deferrable = false;
        }
        return deferrable;
    }

    /// <summary>Marks every driven part (and so everything under it) stale until the pending pose is written, as writing it
    /// would; remembers which parts were live, since a pose is written only to those.</summary>
    internal void MarkPending()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            if (_driven[i] == 0) continue;
            var t = _parts[i];
            _liveAtTick[i] = !t.SceneObject.IsDestroyed;
            if (_liveAtTick[i]) t.MarkDirty();
        }
    }

    /// <summary>Lets go of the parts: no pose of this rig is pending any more.</summary>
    internal void Release(Animator owner)
    {
        foreach (var t in _parts)
            if (t._animatedBy == owner) t._animatedBy = null;
    }

    /// <summary>Writes a pose. A channel a motion once moved keeps being written, so it returns to rest when the next motion
    /// leaves it alone. <paramref name="pending"/>: the pose of an earlier tick, written to the parts live at that tick.</summary>
    internal void Apply(Pose pose, bool pending = false)
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            byte flags = pose.Flags[i];
            if (TopLevel[i] && pose.WholeUsed) flags |= PositionChannel | RotationChannel;
            _driven[i] |= flags;
            byte d = _driven[i];
            if (d == 0) continue;
            var t = _parts[i];
            if (pending ? !_liveAtTick[i] : t.SceneObject.IsDestroyed) continue;
            var q = pose.Rot[i];
            var pos = Pivot[i] + Vector3.Transform(RestPosition[i] - Pivot[i], q) + pose.Pos[i];
            var rot = q * RestRotation[i];
            if (TopLevel[i] && pose.WholeUsed)
            {
                pos = pose.WholePos + Vector3.Transform(pos, pose.WholeRot);
                rot = pose.WholeRot * rot;
            }
            // A value the part already holds is not set again: a set moves the part for renderers, physics and the UI.
            if ((d & PositionChannel) != 0 && !Same(t.LocalPosition, pos)) t.LocalPosition = pos;
            if ((d & RotationChannel) != 0 && !Same(t.LocalRotation, Quaternion.Normalize(rot))) t.LocalRotation = rot;
            if ((d & ScaleChannel) != 0)
            {
                var scale = RestScale[i] * pose.Scl[i];
                if (!Same(t.LocalScale, scale)) t.LocalScale = scale;
            }
        }
    }

    static bool Same(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);
    static bool Same(Quaternion a, Quaternion b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);
    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    static Vector3 JointOf(Transform t, string name)
    {
        if (t.SceneObject.GetBehaviour<MeshRenderer>() is not { Mesh: { } mesh }) return Vector3.Zero;
        var min = mesh.BoundsMin; var max = mesh.BoundsMax;
        var c = (min + max) / 2;
        return name switch
        {
            "armL" or "armR" or "legL" or "legR" => new Vector3(c.X, max.Y, c.Z),
            "head" or "body" or "lever" => new Vector3(c.X, min.Y, c.Z),
            _ => c,
        };
    }

    static Vector3 SubtreeSize(Transform t)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        Grow(t, Matrix4x4.Identity, ref min, ref max);
        return min.X > max.X ? Vector3.One : max - min;

        static void Grow(Transform node, Matrix4x4 toPart, ref Vector3 min, ref Vector3 max)
        {
            if (node.SceneObject.GetBehaviour<MeshRenderer>() is { Mesh: { } mesh } && mesh.Vertices.Length > 0)
            {
                var a = mesh.BoundsMin; var b = mesh.BoundsMax;
                for (int k = 0; k < 8; k++)
                {
                    var corner = new Vector3((k & 1) == 0 ? a.X : b.X, (k & 2) == 0 ? a.Y : b.Y, (k & 4) == 0 ? a.Z : b.Z);
                    var p = Vector3.Transform(corner, toPart);
                    min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                }
            }
            foreach (var c in node.Children) Grow(c, c.LocalMatrix * toPart, ref min, ref max);
        }
    }
}
