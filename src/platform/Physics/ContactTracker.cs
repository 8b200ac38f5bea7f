using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// Finds which collider pairs touch after a step, compares with the step before and calls the enters and exits.
/// Solid pairs come from Jitter's contacts; trigger overlaps are tested here, since Jitter only looks at pairs
/// with a dynamic body and triggers must also see kinematic and static colliders.
/// </summary>
internal sealed class ContactTracker
{
    readonly PhysicsWorld _physics;
    Dictionary<(int, int), Pair> _triggers = new(), _triggersNext = new();
    Dictionary<(int, int), Pair> _collisions = new(), _collisionsNext = new();
    readonly List<(bool Enter, bool Trigger, Pair Pair)> _events = new();
    readonly List<IDynamicTreeProxy> _scratch = new();
    /// <summary>Where the shapes on bodies are this step, for <see cref="NearABody"/>.</summary>
    readonly List<JBoundingBox> _bodyBoxes = new();

    public ContactTracker(PhysicsWorld physics) { _physics = physics; }

    public bool HasPairs => _triggers.Count > 0 || _collisions.Count > 0;

    /// <summary>Two colliders in contact; A has the lower id. Points are kept with normals from A toward B.</summary>
    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public readonly List<ContactPoint> Points = new();
        /// <summary>B's velocity minus A's, before the step.</summary>
        public Vector3 RelativeVelocity;
        public bool IsNew;
    }

    static (int, int) Key(ColliderState a, ColliderState b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

    static Pair Take(Dictionary<(int, int), Pair> previous, Dictionary<(int, int), Pair> next, (int, int) key, ColliderState a, ColliderState b)
    {
        if (previous.Remove(key, out var pair)) pair.IsNew = false;
        else pair = new Pair { IsNew = true };
        (pair.A, pair.B) = a.Id < b.Id ? (a.Collider, b.Collider) : (b.Collider, a.Collider);
        pair.Points.Clear();
        next[key] = pair;
        return pair;
    }

    public void Update()
    {
        _events.Clear();
        FindTriggerOverlaps();
        FindCollisions();

        foreach (var p in _triggers.Values) _events.Add((false, true, p));
        foreach (var p in _collisions.Values) _events.Add((false, false, p));
        foreach (var p in _triggersNext.Values) if (p.IsNew) _events.Add((true, true, p));
        foreach (var p in _collisionsNext.Values) if (p.IsNew) _events.Add((true, false, p));
        // Exits before enters, so leaving one zone for the next ends inside the next; then by collider ids, triggers first.
        _events.Sort((x, y) =>
        {
            int c = x.Enter.CompareTo(y.Enter);
            if (c != 0) return c;
            c = x.Pair.A.Id.CompareTo(y.Pair.A.Id);
            if (c != 0) return c;
            c = x.Pair.B.Id.CompareTo(y.Pair.B.Id);
            return c != 0 ? c : y.Trigger.CompareTo(x.Trigger);
        });

        _triggers.Clear(); _collisions.Clear();
        (_triggers, _triggersNext) = (_triggersNext, _triggers);
        (_collisions, _collisionsNext) = (_collisionsNext, _collisions);
    }

    static Jitter2.Dynamics.RigidBody? JitterBody(ColliderState cs) => cs.StaticBody ?? cs.Body?.Jb;

    /// <summary>Trigger overlaps at the end of the step, and those passed through during it: a pair that touched only
    /// between the two poses is found by sweeping the shapes along the step's motion (an enter now, an exit next step).</summary>
    void FindTriggerOverlaps()
    {
        _triggersNext.Clear();
        var tree = _physics.JitterWorld.DynamicTree;
        var colliders = _physics.Colliders;
        // Any body may have come from this far away; the tree only knows where they are now.
        float reach = 0;
        _bodyBoxes.Clear();
        var nodes = tree.Nodes;
        for (int i = 0; i < colliders.Count; i++)
        {
            var cs = colliders[i];
            if (cs.Body is not { Jb: { } jb } bs) continue;
            reach = MathF.Max(reach, (jb.Position - bs.StepStartPosition).Length());
            foreach (var shape in cs.Shapes) _bodyBoxes.Add(Around(shape, nodes));
        }
        var grow = new JVector(reach, reach, reach);
        for (int i = 0; i < colliders.Count; i++)
        {
            var cs = colliders[i];
            if (!cs.Trigger || cs.Shapes.Count == 0 || JitterBody(cs) is not { } bodyA) continue;
            foreach (var shape in cs.Shapes)
            {
                var box = shape.WorldBoundingBox;
                if (reach > 0) box = new JBoundingBox(box.Min - grow, box.Max + grow);
                // A static trigger pairs only with shapes on bodies; clear of all of them, the tree holds nothing for it.
                if (cs.Body == null && !NearABody(box)) continue;
                _scratch.Clear();
                tree.Query(_scratch, box);
                foreach (var proxy in _scratch)
                {
                    if (proxy is not RigidBodyShape other || !_physics.TryOwner(other.ShapeId, out var os) || os == cs) continue;
                    if (cs.Body != null && cs.Body == os.Body) continue;
                    if (cs.Body == null && os.Body == null) continue;
                    // Two triggers: the lower id looks, so the pair is tested once.
                    if (os.Trigger && os.Id < cs.Id) continue;
                    var key = Key(cs, os);
                    if (_triggersNext.ContainsKey(key) || JitterBody(os) is not { } bodyB) continue;
                    if (!NarrowPhase.Overlap(shape, other, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position)
                        && !SweptThrough(shape, other, cs, os, bodyA, bodyB)) continue;
                    Take(_triggers, _triggersNext, key, cs, os);
                }
            }
        }
    }

    /// <summary>A box holding both the shape's own box and its box in Jitter's tree, grown a little: a query box clear of
    /// it cannot meet the shape in the tree, whichever of the two the tree compares.</summary>
    static JBoundingBox Around(RigidBodyShape shape, ReadOnlySpan<DynamicTree.Node> nodes)
    {
        var b = shape.WorldBoundingBox;
        int node = ((IDynamicTreeProxy)shape).NodePtr;
        if ((uint)node < (uint)nodes.Length)
        {
            var t = nodes[node].ExpandedBox;
            b = new JBoundingBox(JVector.Min(b.Min, t.Min), JVector.Max(b.Max, t.Max));
        }
        float far = MathF.Max(MathF.Max(MathF.Max(MathF.Abs(b.Min.X), MathF.Abs(b.Min.Y)), MathF.Abs(b.Min.Z)),
            MathF.Max(MathF.Max(MathF.Abs(b.Max.X), MathF.Abs(b.Max.Y)), MathF.Abs(b.Max.Z)));
        float m = 0.05f + far * 1e-4f;
        var margin = new JVector(m, m, m);
        return new JBoundingBox(b.Min - margin, b.Max + margin);
    }

    /// <summary>False only when the box lies clear of every shape on a body; a NaN anywhere counts as near.</summary>
    bool NearABody(in JBoundingBox box)
    {
        foreach (var b in _bodyBoxes)
            if (!(box.Max.X < b.Min.X || box.Min.X > b.Max.X || box.Max.Y < b.Min.Y || box.Min.Y > b.Max.Y || box.Max.Z < b.Min.Z || box.Min.Z > b.Max.Z))
                return true;
        return false;
    }

    static bool SweptThrough(RigidBodyShape a, RigidBodyShape b, ColliderState ca, ColliderState cb, Jitter2.Dynamics.RigidBody bodyA, Jitter2.Dynamics.RigidBody bodyB)
    {
        Start(ca, bodyA, out var pa, out var oa);
        Start(cb, bodyB, out var pb, out var ob);
        var da = bodyA.Position - pa;
        var db = bodyB.Position - pb;
        if ((da - db).LengthSquared() < 1e-12f) return false;
        // Linear sweep from the step's start poses; the displacement is the sweep velocity, so a hit within the step has λ ≤ 1.
        return NarrowPhase.Sweep(a, b, oa, ob, pa, pb, da, db, out _, out _, out _, out float lambda) && lambda <= 1f;
    }

    static void Start(ColliderState cs, Jitter2.Dynamics.RigidBody jb, out JVector position, out JQuaternion orientation)
    {
        if (cs.Body is { } bs && bs.Jb == jb) { position = bs.StepStartPosition; orientation = bs.StepStartOrientation; }
        else { position = jb.Position; orientation = jb.Orientation; }
    }

    void FindCollisions()
    {
        _collisionsNext.Clear();
        var contacts = _physics.JitterWorld.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // A contact the solver used counts even when it broke as the bodies moved apart in the same step: a kinematic
            // body pushing a dynamic one ahead of it touches it every step without leaving a contact at the end.
            const uint solved = ContactData.MaskContactAll << 4;
            if ((cd.UsageMask & (ContactData.MaskContactAll | solved)) == 0) continue;
            if (!_physics.TryOwner(cd.Key.Key1, out var s1) || !_physics.TryOwner(cd.Key.Key2, out var s2) || s1 == s2) continue;
            var key = Key(s1, s2);
            if (!_collisionsNext.TryGetValue(key, out var pair))
            {
                pair = Take(_collisions, _collisionsNext, key, s1, s2);
                var v1 = s1.Body?.PreStepVelocity ?? Vector3.Zero;
                var v2 = s2.Body?.PreStepVelocity ?? Vector3.Zero;
                pair.RelativeVelocity = s1.Id < s2.Id ? v2 - v1 : v1 - v2;
            }
            bool flip = s1.Id > s2.Id;
            var b1 = JitterMath.ToV(cd.Body1.Data.Position);
            var b2 = JitterMath.ToV(cd.Body2.Data.Position);
            for (int k = 0; k < 4; k++)
            {
                uint bit = k switch { 0 => ContactData.MaskContact0, 1 => ContactData.MaskContact1, 2 => ContactData.MaskContact2, _ => ContactData.MaskContact3 };
                if ((cd.UsageMask & (bit | bit << 4)) == 0) continue;
                var c = k switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
                var p1 = b1 + JitterMath.ToV(c.RelativePosition1);
                var p2 = b2 + JitterMath.ToV(c.RelativePosition2);
                // Jitter's normal points from body 1 toward body 2.
                var n = JitterMath.ToV(c.Normal);
                var (pa, pb, nab) = flip ? (p2, p1, -n) : (p1, p2, n);
                pair.Points.Add(new ContactPoint((pa + pb) / 2, nab, Vector3.Dot(pb - pa, nab)));
            }
        }
    }

    /// <summary>Calls the behaviours of both sides, on the main thread, in the order <see cref="Update"/> set.</summary>
    public void Deliver()
    {
        if (_events.Count == 0) return;
        var batch = _events.ToArray();
        _events.Clear();
        foreach (var (enter, trigger, pair) in batch)
        {
            if (trigger)
            {
                var kind = enter ? Kind.TriggerEnter : Kind.TriggerExit;
                Send(pair.A, kind, pair.B, null);
                Send(pair.B, kind, pair.A, null);
            }
            else
            {
                ContactPoint[] forA = [], forB = [];
                if (enter)
                {
                    forA = new ContactPoint[pair.Points.Count];
                    forB = new ContactPoint[pair.Points.Count];
                    for (int i = 0; i < forA.Length; i++)
                    {
                        var p = pair.Points[i];
                        forA[i] = p with { Normal = -p.Normal };
                        forB[i] = p;
                    }
                }
                var ca = new Collision(pair.B, pair.A, forA, pair.RelativeVelocity);
                var cb = new Collision(pair.A, pair.B, forB, -pair.RelativeVelocity);
                var kind = enter ? Kind.CollisionEnter : Kind.CollisionExit;
                Send(pair.A, kind, null, ca);
                Send(pair.B, kind, null, cb);
            }
        }
    }

    enum Kind { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    static string NameOf(Kind kind) => kind switch
    {
        Kind.TriggerEnter => "OnTriggerEnter",
        Kind.TriggerExit => "OnTriggerExit",
        Kind.CollisionEnter => "OnCollisionEnter",
        _ => "OnCollisionExit",
    };

    /// <summary>The collider's own object, then the object of the body it belongs to when that is another one.</summary>
    void Send(Collider self, Kind kind, Collider? other, Collision? collision)
    {
        var own = self.SceneObject;
        SendTo(own, kind, other, collision);
        var body = Collider.FindBody(self.Transform);
        if (body != null && body.SceneObject != own) SendTo(body.SceneObject, kind, other, collision);
    }

    // A plain call under a try per behaviour, over a copy kept on the runtime's stack: a closure and an array per
    // event add up when cars brush against each other every frame.
    void SendTo(SceneObject o, Kind kind, Collider? other, Collision? collision)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var rt = _physics.Runtime;
        var copies = rt.BehaviourCopies;
        int start = copies.Push(o._behaviours), end = copies.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                var b = copies[i];
                if (!Lifecycle.Ready(b)) continue;
                try
                {
                    switch (kind)
                    {
                        case Kind.TriggerEnter: b.OnTriggerEnter(other!); break;
                        case Kind.TriggerExit: b.OnTriggerExit(other!); break;
                        case Kind.CollisionEnter: b.OnCollisionEnter(collision!); break;
                        default: b.OnCollisionExit(collision!); break;
                    }
                }
                catch (Exception e) { rt.LogBehaviourError(b, NameOf(kind), e); }
            }
        }
        finally { copies.PopTo(start); }
    }
}
