using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Pellgrove.Engine;

/// <summary>
/// The engine's side of the rigid-body simulation. It keeps the physics library's bodies in
/// step with the scene (colliders come and go with their objects, transforms that game code
/// moves are carried over, kinematic bodies are driven by velocity so they push), steps the
/// simulation single-threaded and deterministically, and turns contacts into the trigger and
/// collision notices components receive.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _owner;
    private JWorld _world;
    private PairSetTrimmer _pairSet = null!;
    private readonly List<BodyRecord> _moving = new();
    private readonly List<BodyRecord> _statics = new();
    private readonly List<Collider> _dirty = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly uint[] _ignore = new uint[32];
    private readonly Filters _filters;

    private Dictionary<long, Pair> _triggers = new();
    private Dictionary<long, Pair> _prevTriggers = new();
    private Dictionary<long, Pair> _contacts = new();
    private Dictionary<long, Pair> _prevContacts = new();
    private readonly List<Notice> _notices = new();
    private readonly List<GameObject> _receivers = new(2);
    private readonly List<Component> _scratch = new(8);

    internal PhysicsWorld(World owner)
    {
        _owner = owner;
        _filters = new Filters(this);
        _world = NewWorld();
    }

    private JWorld NewWorld()
    {
        var w = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            // Statics sleep: awake, every wall is refitted and rescanned by the broadphase and
            // walked by the solver each step; asleep it is only met. Bodies that move never sleep
            // (their thresholds are zero), so a ball at rest still answers the next tilt at once.
            AllowDeactivation = true,
            Gravity = new JVector(0, -9.81f, 0),
        };
        _filters.Inner = w.NarrowPhaseFilter;
        w.NarrowPhaseFilter = _filters;
        w.BroadPhaseFilter = _filters;
        w.DynamicTree.Filter = TreeFilter;
        // A board is nearly all statics placed once; the few movers re-insert themselves when
        // they leave their fattened boxes. Rebalancing the whole tree a little every step costs
        // more than the better tree saves (bench "engine").
        w.DynamicTree.EnableAutomaticOptimization = false;
        // Extra contact points between flat faces steady boxes coming to rest; what rolls here
        // is a sphere, which touches at one point, and the extra sampling is a tenth of a step.
        w.EnableAuxiliaryContactPoints = false;
        _pairSet = new PairSetTrimmer(w.DynamicTree);
        return w;
    }

    /// <summary>
    /// Only a dynamic body is pushed, so a pair without one never needs testing. Left to itself
    /// the library keeps a pair for every two proxies that overlap (each wall on the floor, a
    /// door sweeping past walls, a slider on the floor) and walks them all every step; rejecting
    /// them here keeps them out of its pair set altogether. A body that turns dynamic has its
    /// pairs found again at once (<see cref="BodyRecord.ApplyMotionType"/>).
    /// </summary>
    private static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // the tree holds only body shapes (nothing here adds proxies of its own), and this runs
        // for every stored pair every step: no type tests
        var ba = Unsafe.As<RigidBodyShape>(a).RigidBody;
        var bb = Unsafe.As<RigidBodyShape>(b).RigidBody;
        if (ReferenceEquals(ba, bb)) return false;
        return ba.Data.MotionType == MotionType.Dynamic || bb.Data.MotionType == MotionType.Dynamic;
    }

    /// <summary>
    /// How many library steps make one engine step. One is both the fastest and the firmest: at
    /// 24 units/s a ball sinks under 5 mm and does not pass a 0.2-unit wall (bench "sinking").
    /// </summary>
    public int Substeps { get; set; } = 1;

    internal float SubstepLength => _owner.Clock.FixedDeltaTime / Math.Max(1, Substeps);

    public Vector3 Gravity
    {
        get => Phys.ToV(_world.Gravity);
        set => _world.Gravity = Phys.ToJ(value);
    }

    /// <summary>Integration substeps inside each library step (no new collision detection between them).</summary>
    public int LibrarySubsteps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>
    /// Below this speed a body asking for continuous detection gets the ordinary kind: it moves
    /// under 0.12 units a step, too little to pass anything, and the sweep is the dearest part of
    /// a step. Above it the sweep keeps a fast ball out of thin walls.
    /// </summary>
    public float CcdMinSpeed { get; set; } = 6f;

    /// <summary>Solver iterations (solver, relaxation) per library step.</summary>
    public (int solver, int relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    public int BodyCount => _moving.Count + _statics.Count;

    /// <summary>Pairs with a sphere get their contact worked out exactly (off: the library's own search, for benches).</summary>
    internal bool ExactSphereContacts { get; set; } = true;

    /// <summary>The library's world, for benches that read its stage timings.</summary>
    internal JWorld Library => _world;

    /// <summary>
    /// Contacts closer than this gap count as touching for collision notices. The solver stops a
    /// body up to about a centimetre short of what it meets, so a tighter gap misses real knocks.
    /// </summary>
    public float ContactSlop { get; set; } = 0.02f;

    // ------------------------------------------------------------------ layers

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a));
        if (ignore) { _ignore[a] |= 1u << b; _ignore[b] |= 1u << a; }
        else { _ignore[a] &= ~(1u << b); _ignore[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_ignore[a & 31] & (1u << (b & 31))) != 0;

    internal bool LayersCollide(int a, int b) => (_ignore[a & 31] & (1u << (b & 31))) == 0;

    internal void OnLayerChanged(GameObject go)
    {
        foreach (var c in go._components)
            if (c is Collider col && col._body is not null) col._body.Body.ClearContactCache();
    }

    // ------------------------------------------------------------------ structure

    internal void MarkDirty(Collider c)
    {
        if (c._dirty) return;
        c._dirty = true;
        _dirty.Add(c);
    }

    internal void OnRigidbodyEnabled(Rigidbody rb)
    {
        if (rb._record is not null) return;
        var body = _world.CreateRigidBody();
        var rec = new BodyRecord(this, body, rb, rb.GameObject);
        rb._record = rec;
        body.DeactivationThreshold = (0f, 0f); // never asleep, see NewWorld
        body.AffectedByGravity = rb.UseGravity;
        rec.ApplyMotionType();
        rec.ApplyCcd();
        rec.ApplyDamping();
        var t = rb.Transform;
        body.Position = Phys.ToJ(t.Position);
        body.Orientation = Phys.ToJ(t.Rotation);
        rec.WrittenVersion = t.Version;
        if (!rb.IsKinematic)
        {
            body.Velocity = Phys.ToJ(rb._velocity);
            body.AngularVelocity = Phys.ToJ(rb._angularVelocity);
        }
        body.BeginCollide += _filters.OnBeginCollide;
        _moving.Add(rec);
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>(includeInactive: true)) MarkDirty(c);
    }

    internal void OnRigidbodyDisabled(Rigidbody rb)
    {
        var rec = rb._record;
        if (rec is null) return;
        rb.RememberState();
        foreach (var c in rec.Colliders.ToArray()) Detach(c);
        rec.Body.BeginCollide -= _filters.OnBeginCollide;
        _world.Remove(rec.Body);
        _moving.Remove(rec);
        rb._record = null;
        if (!rb.IsDestroyed && rb.GameObject is { IsDestroyed: false } go)
            foreach (var c in go.GetComponentsInChildren<Collider>(includeInactive: true)) MarkDirty(c);
    }

    /// <summary>Applies pending collider changes (enable, disable, resize, new owners).</summary>
    internal void SyncStructure()
    {
        if (_dirty.Count == 0) return;
        // colliders may be re-marked while we work; take what is there now
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c._dirty = false;
            if (c._body is not null) Detach(c);
            if (!c.IsDestroyed && c.IsActiveAndEnabled) Attach(c);
        }
        _dirty.Clear();
    }

    private BodyRecord? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb._record is not null) return rb._record;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var rec = FindOwner(c);
        if (rec is null)
        {
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            rec = new BodyRecord(this, body, null, c.GameObject);
            var t = c.Transform;
            body.Position = Phys.ToJ(t.Position);
            body.Orientation = Phys.ToJ(t.Rotation);
            rec.WrittenVersion = t.Version;
            _statics.Add(rec);
        }
        var scale = c.Transform.LossyScale;
        var shape = c.CreateShape(scale);
        c._baseShape = shape;
        c._builtScale = scale;
        c._seenVersion = c.Transform.Version;
        RigidBodyShape held = shape;
        if (NeedsWrapper(c, rec, out var offset, out var rot))
            held = new TransformedShape(shape, offset, Phys.RotationMatrix(rot));
        c._shape = held;
        c._body = rec;
        rec.Colliders.Add(c);
        _byShape[held.ShapeId] = c;
        rec.Body.AddShape(held, MassInertiaUpdateMode.Preserve);
        rec.ApplyMass();
        rec.ApplySurface();
    }

    private static bool NeedsWrapper(Collider c, BodyRecord rec, out JVector offset, out Quaternion rot)
    {
        var ct = c.Transform;
        var scale = ct.LossyScale;
        if (ReferenceEquals(c.GameObject, rec.Host))
        {
            offset = Phys.ToJ(c.Center * scale);
            rot = Quaternion.Identity;
            return c.Center != Vector3.Zero;
        }
        var ht = rec.Host.Transform;
        var inv = Quaternion.Inverse(ht.Rotation);
        var rel = Vector3.Transform(ct.TransformPoint(c.Center) - ht.Position, inv);
        rot = inv * ct.Rotation;
        offset = Phys.ToJ(rel);
        return true;
    }

    private void Detach(Collider c)
    {
        var rec = c._body;
        if (rec is null || c._shape is null) return;
        _byShape.Remove(c._shape.ShapeId);
        rec.Body.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
        rec.Colliders.Remove(c);
        c._shape = null;
        c._baseShape = null;
        c._body = null;
        if (rec.IsStatic)
        {
            _world.Remove(rec.Body);
            _statics.Remove(rec);
        }
        else
        {
            rec.ApplyMass();
            rec.ApplySurface();
        }
    }

    internal void OnMaterialChanged(Collider c)
    {
        var rec = c._body;
        if (rec is null) return;
        rec.ApplySurface();
        foreach (var arbiter in rec.Body.Contacts) _filters.ApplyPairSurface(arbiter);
    }

    /// <summary>
    /// Meets a pair with a sphere in it the way the library's narrow phase would (same order,
    /// same skips, same filter, same contact registration), with the contact worked out exactly
    /// instead of by its general convex search. False: not such a pair, the library meets it.
    /// </summary>
    private bool ContactOfSphere(RigidBodyShape sa, RigidBodyShape sb, Collider ca, Collider cb)
    {
        if (_world.EnableAuxiliaryContactPoints) return false; // that path samples a manifold
        if (!ExactSphereContacts) return false;
        if (sb.ShapeId < sa.ShapeId)
        {
            (sa, sb) = (sb, sa);
            (ca, cb) = (cb, ca);
        }
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        // a fast body's pairs are asked about again by the library's sweep, which takes this
        // filter's "no" for "never meet": those pairs stay wholly the library's
        if (ba.EnableCcd || bb.EnableCcd) return false;
        ref var da = ref ba.Data;
        ref var db = ref bb.Data;
        bool aSphere = SphereContacts.AsSphere(sa, da.Position, da.Orientation, out var center, out float radius);
        if (!aSphere && !SphereContacts.AsSphere(sb, db.Position, db.Orientation, out center, out radius)) return false;
        if (!da.IsActive && !db.IsActive) return true;
        if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return true;

        var other = aSphere ? sb : sa;
        // nearer than its radius to the other's bounds, or not touching at all
        var bounds = other.WorldBoundingBox;
        var nearest = Vector3.Clamp(center, Phys.ToV(bounds.Min), Phys.ToV(bounds.Max));
        if (Vector3.DistanceSquared(nearest, center) >= radius * radius) return true;
        ref var dOther = ref aSphere ? ref db : ref da;
        var prism = (aSphere ? cb : ca) is ConvexHullCollider hull ? hull._prism : null;
        var touch = SphereContacts.Touch(center, radius, other, prism, dOther.Position, dOther.Orientation,
            out var onSphere, out var onOther, out var n, out float depth);
        if (touch is null) return false;
        if (touch == false) return true;

        JVector pA, pB, normal;
        if (aSphere) { pA = Phys.ToJ(onSphere); pB = Phys.ToJ(onOther); normal = Phys.ToJ(n); }
        else { pA = Phys.ToJ(onOther); pB = Phys.ToJ(onSphere); normal = Phys.ToJ(-n); }
        if (!_filters.Filter(sa, sb, ref pA, ref pB, ref normal, ref depth)) return true;
        _world.RegisterContact(sa.ShapeId, sb.ShapeId, ba, bb, pA, pB, normal, ContactData.SolveMode.None);
        return true;
    }

    internal Collider? ColliderOf(RigidBodyShape shape)
    {
        // through the body, which carries one or two colliders: asked for every pair every step
        if (shape.RigidBody?.Tag is BodyRecord rec)
        {
            var list = rec.Colliders;
            for (int i = 0; i < list.Count; i++)
                if (ReferenceEquals(list[i]._shape, shape)) return list[i];
        }
        return _byShape.GetValueOrDefault(shape.ShapeId);
    }

    internal Collider? ColliderOf(ulong shapeId) => _byShape.GetValueOrDefault(shapeId);

    // ------------------------------------------------------------------ stepping

    /// <summary>One engine physics step of length dt.</summary>
    internal void Step(float dt)
    {
        SyncStructure();
        FollowTransforms(dt);
        SyncStructure(); // resizes that could not be done in place

        int n = Math.Max(1, Substeps);
        float h = dt / n;
        for (int s = 0; s < n; s++)
        {
            for (int i = 0; i < _moving.Count; i++)
            {
                var rec = _moving[i];
                var f = rec.Owner!._force;
                if (rec.IsDynamic && f != Vector3.Zero) rec.Body.AddForce(Phys.ToJ(f), true);
            }
            _pairSet.Trim();
            _world.Step(h, false);
        }

        for (int i = 0; i < _moving.Count; i++)
        {
            var rec = _moving[i];
            var rb = rec.Owner!;
            rb._force = Vector3.Zero;
            var t = rec.Host.Transform;
            if (rec.IsDynamic)
            {
                t.SetPositionAndRotation(Phys.ToV(rec.Body.Position), Phys.ToQ(rec.Body.Orientation));
            }
            else
            {
                // Land exactly on the pose the transform asked for. The velocity brought the body
                // there to within rounding, so the pose is written straight into its state: the
                // library's setters would each also refit it in the broadphase tree (twice a step
                // for every turning mover), which its own refit at the end of the next step does
                // anyway. Its contacts are dropped as those setters drop them.
                var p = Phys.ToJ(t.Position);
                var q = Phys.ToJ(t.Rotation);
                ref var data = ref rec.Body.Data;
                if (data.Position != p || data.Orientation != q)
                {
                    data.Position = p;
                    data.Orientation = q;
                    rec.Body.ClearContactCache();
                }
            }
            rec.WrittenVersion = t.Version;
        }
        CollectNotices();
    }

    private void FollowTransforms(float dt)
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var rec = _statics[i];
            var t = rec.HostTransform;
            // a static body carries one collider on its own object: an unchanged transform is an
            // unchanged shape too, and nearly every wall is unchanged every step
            if (t.Version == rec.WrittenVersion) continue;
            rec.Body.Position = Phys.ToJ(t.Position);
            rec.Body.Orientation = Phys.ToJ(t.Rotation);
            rec.WrittenVersion = t.Version;
            CheckShapes(rec);
        }
        for (int i = 0; i < _moving.Count; i++)
        {
            var rec = _moving[i];
            var t = rec.Host.Transform;
            if (rec.IsKinematic)
            {
                var target = t.Position;
                var targetRot = t.Rotation;
                var pos = Phys.ToV(rec.Body.Position);
                var rot = Phys.ToQ(rec.Body.Orientation);
                rec.Body.Velocity = Phys.ToJ((target - pos) / dt);
                rec.Body.AngularVelocity = Phys.ToJ(Phys.AngularVelocity(rot, targetRot, dt));
            }
            else
            {
                if (t.Version != rec.WrittenVersion)
                {
                    // game code moved the body: teleport, keeping its velocity
                    rec.Body.Position = Phys.ToJ(t.Position);
                    rec.Body.Orientation = Phys.ToJ(t.Rotation);
                    rec.WrittenVersion = t.Version;
                }
                if (rec.WantsCcd) rec.ApplyCcd();
            }
            CheckShapes(rec);
        }
    }

    private void CheckShapes(BodyRecord rec)
    {
        var list = rec.Colliders;
        for (int j = 0; j < list.Count; j++)
        {
            var c = list[j];
            var ct = c.Transform;
            if (ct.Version == c._seenVersion) continue;
            c._seenVersion = ct.Version;
            var scale = ct.LossyScale;
            if (scale != c._builtScale)
            {
                if (c._baseShape is not null && c.TryResize(c._baseShape, scale)) c._builtScale = scale;
                else { MarkDirty(c); continue; }
            }
            if (c._shape is TransformedShape ts && NeedsWrapper(c, rec, out var offset, out var rot))
            {
                ts.Translation = offset;
                ts.Transformation = Phys.RotationMatrix(rot);
            }
            else if (c._shape is not TransformedShape && NeedsWrapper(c, rec, out _, out _))
            {
                MarkDirty(c);
                continue;
            }
            // an asleep static is not refitted by the library's own step: a grown wall would
            // keep the bounds it had and let balls through its new part
            if (rec.IsStatic && c._shape is not null) _world.DynamicTree.Update(c._shape);
        }
    }

    // ------------------------------------------------------------------ notices

    private struct Pair
    {
        public Collider A;      // for triggers: the trigger
        public Collider B;
        public Vector3 Point;
        public Vector3 Normal;  // from A toward B
    }

    private enum NoticeKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private readonly struct Notice(NoticeKind kind, long key, Pair pair)
    {
        public readonly NoticeKind Kind = kind;
        public readonly long Key = key;
        public readonly Pair Pair = pair;
    }

    private static long KeyOf(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    internal void RecordTrigger(Collider trigger, Collider other)
    {
        long key = KeyOf(trigger, other);
        if (!_triggers.ContainsKey(key)) _triggers[key] = new Pair { A = trigger, B = other };
    }

    internal void RecordContact(Collider a, Collider b, Vector3 point, Vector3 normal)
    {
        long key = KeyOf(a, b);
        if (!_contacts.ContainsKey(key)) _contacts[key] = new Pair { A = a, B = b, Point = point, Normal = normal };
    }

    private void CollectNotices()
    {
        Diff(_triggers, _prevTriggers, NoticeKind.TriggerEnter, NoticeKind.TriggerStay, NoticeKind.TriggerExit);
        Diff(_contacts, _prevContacts, NoticeKind.CollisionEnter, NoticeKind.CollisionStay, NoticeKind.CollisionExit);
        (_triggers, _prevTriggers) = (_prevTriggers, _triggers);
        (_contacts, _prevContacts) = (_prevContacts, _contacts);
        _triggers.Clear();
        _contacts.Clear();
    }

    private void Diff(Dictionary<long, Pair> now, Dictionary<long, Pair> before, NoticeKind enter, NoticeKind stay, NoticeKind exit)
    {
        foreach (var kv in now)
        {
            var kind = before.ContainsKey(kv.Key) ? stay : enter;
            if (Heard(kind, kv.Value)) _notices.Add(new Notice(kind, kv.Key, kv.Value));
        }
        foreach (var kv in before)
        {
            if (now.ContainsKey(kv.Key)) continue;
            // a collider that left the world (deactivated, destroyed) gets no leave notice
            if (kv.Value.A.IsInWorld && kv.Value.B.IsInWorld && Heard(exit, kv.Value)) _notices.Add(new Notice(exit, kv.Key, kv.Value));
        }
    }

    /// <summary>
    /// Whether anything on either side listens for this kind of notice. Most touching pairs are a
    /// ball resting on the floor or against a wall, whose every step would be a stay notice to
    /// sort and walk with no one to receive it.
    /// </summary>
    private bool Heard(NoticeKind kind, in Pair p)
    {
        var bit = kind switch
        {
            NoticeKind.TriggerEnter => HookMask.TriggerEnter,
            NoticeKind.TriggerStay => HookMask.TriggerStay,
            NoticeKind.TriggerExit => HookMask.TriggerExit,
            NoticeKind.CollisionEnter => HookMask.CollisionEnter,
            NoticeKind.CollisionStay => HookMask.CollisionStay,
            _ => HookMask.CollisionExit,
        };
        return AnyReceiver(p.A, bit) || AnyReceiver(p.B, bit);
    }

    /// <summary>Pair key, then kind: a fixed order whatever order the library found the pairs in.</summary>
    private readonly struct NoticeOrder : IComparer<Notice>
    {
        public int Compare(Notice x, Notice y)
        {
            int c = x.Key.CompareTo(y.Key);
            return c != 0 ? c : ((int)x.Kind).CompareTo((int)y.Kind);
        }
    }

    /// <summary>Sends the notices of the last step, in a fixed order, to the components on both sides.</summary>
    internal void DispatchNotices()
    {
        if (_notices.Count == 0) return;
        // a struct comparer: the sort is specialised and inlined (a delegate cost a call per compare)
        CollectionsMarshal.AsSpan(_notices).Sort(new NoticeOrder());
        for (int i = 0; i < _notices.Count; i++)
        {
            var n = _notices[i];
            var p = n.Pair;
            switch (n.Kind)
            {
                case NoticeKind.TriggerEnter: SendTrigger(p.A, p.B, HookMask.TriggerEnter); break;
                case NoticeKind.TriggerStay: SendTrigger(p.A, p.B, HookMask.TriggerStay); break;
                case NoticeKind.TriggerExit: SendTrigger(p.A, p.B, HookMask.TriggerExit); break;
                case NoticeKind.CollisionEnter: SendCollision(p, HookMask.CollisionEnter); break;
                case NoticeKind.CollisionStay: SendCollision(p, HookMask.CollisionStay); break;
                case NoticeKind.CollisionExit: SendCollision(p, HookMask.CollisionExit); break;
            }
        }
        _notices.Clear();
    }

    private void ReceiversOf(Collider c)
    {
        _receivers.Clear();
        if (c.IsDestroyed) return;
        _receivers.Add(c.GameObject);
        var rb = c.AttachedRigidbody;
        if (rb is not null && !ReferenceEquals(rb.GameObject, c.GameObject)) _receivers.Add(rb.GameObject);
    }

    private bool AnyReceiver(Collider c, HookMask bit)
    {
        ReceiversOf(c);
        foreach (var go in _receivers)
            foreach (var comp in go._components)
                if ((comp._hooks & bit) != 0) return true;
        return false;
    }

    private void SendTrigger(Collider trigger, Collider other, HookMask bit)
    {
        Deliver(trigger, other, bit, null);
        Deliver(other, trigger, bit, null);
    }

    private void SendCollision(Pair p, HookMask bit)
    {
        if (AnyReceiver(p.A, bit))
        {
            var ca = new Collision(p.A, p.B, [new ContactPoint(p.Point, -p.Normal, p.A, p.B)], RelVel(p.B, p.A));
            Deliver(p.A, p.B, bit, ca);
        }
        if (AnyReceiver(p.B, bit))
        {
            var cb = new Collision(p.B, p.A, [new ContactPoint(p.Point, p.Normal, p.B, p.A)], RelVel(p.A, p.B));
            Deliver(p.B, p.A, bit, cb);
        }
    }

    private static Vector3 RelVel(Collider other, Collider self)
    {
        var vo = other.AttachedRigidbody?.Velocity ?? Vector3.Zero;
        var vs = self.AttachedRigidbody?.Velocity ?? Vector3.Zero;
        return vo - vs;
    }

    private void Deliver(Collider self, Collider other, HookMask bit, Collision? collision)
    {
        ReceiversOf(self);
        if (_receivers.Count == 0) return;
        // copy: a handler may deactivate or destroy things, or send notices of its own
        var gos = CopyReceivers(out int count);
        for (int r = 0; r < count; r++)
        {
            var go = gos[r];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            _scratch.Clear();
            foreach (var comp in go._components)
                if ((comp._hooks & bit) != 0 && comp._awoken && !comp.IsDestroyed) _scratch.Add(comp);
            for (int i = 0; i < _scratch.Count; i++)
            {
                var comp = _scratch[i];
                if (comp.IsDestroyed || !go.ActiveInHierarchy) break;
                try
                {
                    switch (bit)
                    {
                        case HookMask.TriggerEnter: comp.OnTriggerEnter(other); break;
                        case HookMask.TriggerStay: comp.OnTriggerStay(other); break;
                        case HookMask.TriggerExit: comp.OnTriggerExit(other); break;
                        case HookMask.CollisionEnter: comp.OnCollisionEnter(collision!); break;
                        case HookMask.CollisionStay: comp.OnCollisionStay(collision!); break;
                        case HookMask.CollisionExit: comp.OnCollisionExit(collision!); break;
                    }
                }
                catch (Exception e)
                {
                    Log.Error($"{bit} of {comp.GetType().Name} on '{comp.Name}' failed: {e}");
                }
            }
        }
    }

    private readonly GameObject[] _receiverCopy = new GameObject[2];

    internal GameObject[] CopyReceivers(out int count)
    {
        count = _receivers.Count;
        for (int i = 0; i < count; i++) _receiverCopy[i] = _receivers[i];
        return _receiverCopy;
    }

    /// <summary>Drops every body (end of a world).</summary>
    internal void Clear()
    {
        foreach (var rec in _moving) rec.Owner!._record = null;
        foreach (var rec in _statics.Concat(_moving))
            foreach (var c in rec.Colliders) { c._body = null; c._shape = null; c._baseShape = null; }
        _moving.Clear();
        _statics.Clear();
        _dirty.Clear();
        _byShape.Clear();
        _triggers.Clear(); _prevTriggers.Clear(); _contacts.Clear(); _prevContacts.Clear();
        _notices.Clear();
        _world.Clear();
        _world = NewWorld();
    }

    // ------------------------------------------------------------------ library hooks

    private sealed class Filters(PhysicsWorld pw) : INarrowPhaseFilter, IBroadPhaseFilter
    {
        public INarrowPhaseFilter? Inner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
            // Without a dynamic body on either side nothing can be pushed, and the game listens
            // only to what its balls meet: a mover sliding along the floor or a door sweeping
            // past walls would cost a full convex test every step for nothing. Checked here, not
            // in the tree filter, so a body that turns dynamic pairs again at once.
            if (sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic) return false;
            var ca = pw.ColliderOf(sa);
            var cb = pw.ColliderOf(sb);
            if (ca is null || cb is null) return true;
            if (ca.IsTrigger && cb.IsTrigger) return false;
            if (!pw.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
            return !pw.ContactOfSphere(sa, sb, ca, cb);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
            ref JVector normal, ref float penetration)
        {
            var ca = pw.ColliderOf(shapeA);
            var cb = pw.ColliderOf(shapeB);
            if (ca is null || cb is null) return false;
            if (!pw.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                if (ca.IsTrigger && cb.IsTrigger) return false;
                if (penetration >= 0f)
                {
                    if (ca.IsTrigger) pw.RecordTrigger(ca, cb);
                    else pw.RecordTrigger(cb, ca);
                }
                return false;
            }
            if (Inner is not null && !Inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
                return false;
            if (penetration > -pw.ContactSlop)
                pw.RecordContact(ca, cb, (Phys.ToV(pointA) + Phys.ToV(pointB)) * 0.5f, Phys.ToV(normal));
            return true;
        }

        public void OnBeginCollide(Arbiter arbiter) => ApplyPairSurface(arbiter);

        /// <summary>Friction and bounce of a touching pair, from both colliders' materials.</summary>
        public void ApplyPairSurface(Arbiter arbiter)
        {
            ref var data = ref arbiter.Handle.Data;
            var ca = pw.ColliderOf(data.Key.Key1);
            var cb = pw.ColliderOf(data.Key.Key2);
            if (ca is null || cb is null) return;
            var ma = ca.EffectiveMaterial;
            var mb = cb.EffectiveMaterial;
            data.Friction = MathF.Max(0f, PhysicMaterial.Combine(ma.Friction, mb.Friction, ma.FrictionCombine, mb.FrictionCombine));
            data.Restitution = Math.Clamp(PhysicMaterial.Combine(ma.Bounciness, mb.Bounciness, ma.BounceCombine, mb.BounceCombine), 0f, 1f);
        }
    }
}
