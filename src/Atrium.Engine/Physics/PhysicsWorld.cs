using System.Numerics;
using Atrium.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Atrium.Engine.Physics;

/// <summary>
/// The physics of one scene: bodies and colliders, one step per fixed step, casts, layers and
/// trigger volumes. Stepping is single-threaded and deterministic. Distances and radii are in
/// metres. A cast or query with a position, direction or radius that is not finite, or a NaN
/// distance, finds nothing and is logged once, rather than throwing from deep in a component.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly StaticColliders _statics = new();
    private readonly List<Collider> _changedStatics = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _scratch = new();
    private readonly HashSet<SceneObject> _warnedPoses = new();
    private bool _warnedCast;
    private readonly LayerCollisionMatrix _matrix = new();
    private readonly ShapeQueries _queries = new();
    private readonly TriggerTracker _triggers;
    private World? _world;
    private JBody? _sharedStatics;
    private Vector3 _gravity = DefaultGravity;
    private int _castSyncFrame = int.MinValue;

    public PhysicsWorld(Scene scene)
    {
        Scene = scene;
        Layers = new Layers();
        _triggers = new TriggerTracker(scene);
    }

    public Scene Scene { get; }

    /// <summary>The layer names of this scene.</summary>
    public Layers Layers { get; }

    /// <summary>Metres per second squared, in world axes: (0, −9.81, 0) by default.</summary>
    /// <exception cref="ArgumentException">A component is not finite.</exception>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            FiniteArgument.Check(value, nameof(Gravity));
            _gravity = value;
            if (_world != null) _world.Gravity = value;
        }
    }

    // ----- layers -----

    /// <summary>Colliders on these two layers pass through each other and do not trigger each other.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer lies outside 0..31.</exception>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => _matrix.SetIgnored(a, b, ignore);

    /// <exception cref="ArgumentOutOfRangeException">A layer lies outside 0..31.</exception>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        Layers.CheckLayer(a);
        Layers.CheckLayer(b);
        return _matrix.IsIgnored(a, b);
    }

    // ----- casts -----

    /// <summary>
    /// The first collider along a ray. Colliders that contain the origin are skipped, except
    /// static surfaces at most 2 cm behind it, which are hit at distance 0: bodies rest that deep
    /// in the ground, and a probe from their feet should still find it. By default the ray has no
    /// length limit, sees every layer but <see cref="Layers.IgnoreRaycast"/> and ignores trigger
    /// volumes; a zero direction finds nothing.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxDistance"/> is negative.</exception>
    public RaycastHit? Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!CastIsFinite(origin, direction, maxDistance, 0f)) return null;
        float length = direction.Length();
        if (length < 1e-12f || maxDistance == 0f || _world == null) return null;
        SyncForCasts();
        return _queries.Ray(_world.DynamicTree, origin, direction / length, maxDistance, layerMask, triggers == QueryTriggers.Collide);
    }

    /// <inheritdoc cref="Raycast(Vector3, Vector3, float, int, QueryTriggers)"/>
    public RaycastHit? Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// The first collider met by a sphere moved along a direction; the distance is how far the
    /// centre travelled. Colliders the sphere overlaps at the start count as for rays; the
    /// defaults are those of <see cref="Raycast(Vector3, Vector3, float, int, QueryTriggers)"/>,
    /// and a radius of 0 casts a ray.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="radius"/> or <paramref name="maxDistance"/> is negative.</exception>
    public RaycastHit? SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!CastIsFinite(origin, direction, maxDistance, radius)) return null;
        CheckRadius(radius);
        CheckDistance(maxDistance);
        if (radius == 0f) return Raycast(origin, direction, maxDistance, layerMask, triggers);
        float length = direction.Length();
        if (length < 1e-12f || maxDistance == 0f || _world == null) return null;
        SyncForCasts();
        return _queries.Sphere(_world.DynamicTree, origin, radius, direction / length, maxDistance, layerMask, triggers == QueryTriggers.Collide);
    }

    /// <inheritdoc cref="SphereCast(Vector3, float, Vector3, float, int, QueryTriggers)"/>
    public RaycastHit? SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        SphereCast(ray.Origin, radius, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// Every collider that overlaps a sphere, by default on every layer (unlike the casts), trigger
    /// volumes left out; a new list each call.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="radius"/> is negative.</exception>
    public List<Collider> OverlapSphere(Vector3 centre, float radius, int layerMask = LayerMask.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!CastIsFinite(centre, Vector3.Zero, 0f, radius)) return new List<Collider>();
        CheckRadius(radius);
        if (_world == null || radius == 0f) return new List<Collider>();
        SyncForCasts();
        return _queries.OverlapSphere(_world.DynamicTree, centre, radius, layerMask, triggers == QueryTriggers.Collide);
    }

    // ----- stepping -----

    /// <summary>One fixed step: poses set by code reach the bodies, bodies move, objects take their poses, trigger entries and exits are reported.</summary>
    internal void Step(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f) throw new ArgumentOutOfRangeException(nameof(dt), dt, "a step lasts a finite, positive time");
        if (_world == null) return;
        Sync();
        _world.Step(dt, false);
        WriteBack();
        _triggers.Update(_bodies, _world.DynamicTree, _matrix);
    }

    // Casts see objects moved since the last step; once a frame is enough for what casts ask.
    private void SyncForCasts()
    {
        int frame = Scene.Runner?.Time.FrameCount ?? -1;
        if (frame == _castSyncFrame) return;
        _castSyncFrame = frame;
        Sync();
    }

    private void Sync()
    {
        bool staticsMoved = false;
        _statics.TakeChanged(_changedStatics, Scene);
        foreach (var c in _changedStatics) staticsMoved |= PoseStatic(c);
        _changedStatics.Clear();
        // Contacts keep their points in the body's frame, which the shared body's shapes just left.
        if (staticsMoved) _sharedStatics!.ClearContactCache();
        foreach (var rb in _bodies) SyncBody(rb);
    }

    /// <summary>Puts a static collider where its object now is; true when a shape of the shared body moved.</summary>
    private bool PoseStatic(Collider c)
    {
        var o = c.SceneObject;
        var body = c.Body!;
        if (!HasFinitePose(o)) return false;
        if (c is MeshCollider)
        {
            c.FitShapes(Vector3.Zero, Quaternion.Identity, o.LossyScale);
            body.Orientation = o.Rotation;
            body.Position = o.Position; // also refreshes the bounds and drops stale contacts
            KeepStaticProxiesAsleep(c);
            return false;
        }
        if (!c.FitShapes(o.Position, o.Rotation, o.LossyScale)) return false;
        var tree = _world!.DynamicTree;
        var shapes = c.Shapes;
        for (int i = 0; i < shapes.Count; i++) tree.Update(shapes[i]);
        return true;
    }

    // Jitter keeps the proxies of static bodies active and refits all of them every step; asleep
    // they are refitted only when moved, which is most of what a step with thousands of them saves.
    private void KeepStaticProxiesAsleep(Collider c)
    {
        var tree = _world!.DynamicTree;
        var shapes = c.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (tree.IsActive(shapes[i])) tree.DeactivateProxy(shapes[i]);
    }

    private void SyncBody(RigidBody rb)
    {
        var o = rb.SceneObject;
        var body = rb.Body!;
        if (o.TransformVersion != rb.SeenTransformVersion && HasFinitePose(o))
        {
            rb.SeenTransformVersion = o.TransformVersion;
            // Setting a pose drops the body's contacts, so only a real change is passed on.
            Quaternion rotation = o.Rotation;
            if (!Same(rotation, body.Orientation)) body.Orientation = rotation;
            Vector3 position = o.Position;
            if (!ColliderShape.Near(position, body.Position)) body.Position = position;
        }
        bool changed = false;
        foreach (var c in rb.Colliders)
            if (HasFinitePose(c.SceneObject)) changed |= FitBodyCollider(rb, c);
        if (!changed) return;
        body.ClearContactCache();
        if (!rb.FreezeRotation) rb.UpdateMass();
    }

    private static bool FitBodyCollider(RigidBody rb, Collider c)
    {
        var o = c.SceneObject;
        var frame = rb.SceneObject;
        var translation = Vector3.Zero;
        var rotation = Quaternion.Identity;
        if (o != frame)
        {
            var inverse = Quaternion.Inverse(frame.Rotation);
            translation = Vector3.Transform(o.Position - frame.Position, inverse);
            rotation = inverse * o.Rotation;
        }
        return c.FitShapes(translation, rotation, o.LossyScale);
    }

    private void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            var o = rb.SceneObject;
            var body = rb.Body!;
            Vector3 position = body.Position;
            if (!ColliderShape.Near(position, o.Position)) o.Position = position;
            if (!rb.FreezeRotation)
            {
                Quaternion rotation = body.Orientation;
                if (!Same(rotation, o.Rotation)) o.Rotation = rotation;
            }
            rb.SeenTransformVersion = o.TransformVersion;
        }
    }

    // ----- registration (from the components' enable and disable) -----

    internal void OnStaticReshaped(Collider c) => _statics.Reshaped(c);

    internal void Register(Collider c)
    {
        if (c.Body != null) return;
        Attach(c, FindBodyFor(c));
    }

    internal void Unregister(Collider c)
    {
        Detach(c);
        _triggers.Forget(c);
    }

    internal void Register(RigidBody rb)
    {
        if (rb.Body != null) return;
        rb.Bind(World.CreateRigidBody(), HasFinitePose(rb.SceneObject));
        _bodies.Add(rb);

        // Colliders below it that were static, or belonged to a body further up, now move with it.
        var root = rb.SceneObject;
        _scratch.Clear();
        for (int i = 0; i < _statics.Count; i++)
            if (_statics[i] is not MeshCollider && _statics[i].SceneObject.IsChildOf(root)) _scratch.Add(_statics[i]);
        foreach (var other in _bodies)
            if (other != rb)
                foreach (var c in other.Colliders)
                    if (c.SceneObject.IsChildOf(root) && FindBodyFor(c) != other) _scratch.Add(c);
        foreach (var c in _scratch)
        {
            Detach(c);
            Attach(c, FindBodyFor(c));
        }
        _scratch.Clear();
    }

    internal void Unregister(RigidBody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var colliders = rb.Colliders.ToArray();
        foreach (var c in colliders) Detach(c);
        rb.Unbind();
        _world!.Remove(body);
        _bodies.Remove(rb);
        foreach (var c in colliders) Attach(c, FindBodyFor(c));
    }

    private static RigidBody? FindBodyFor(Collider c)
    {
        if (c is MeshCollider) return null;
        for (var o = c.SceneObject; o != null; o = o.Parent)
            foreach (var component in o.Components)
                if (component is RigidBody { Body: not null } rb) return rb;
        return null;
    }

    private void Attach(Collider c, RigidBody? rb)
    {
        var o = c.SceneObject;
        c.AttachedRigidBody = rb;
        if (rb == null)
        {
            JBody body;
            bool finite = HasFinitePose(o);
            if (c is MeshCollider)
            {
                // A mesh keeps its triangles in its object's frame and moves as a body of its own.
                c.FitShapes(Vector3.Zero, Quaternion.Identity, finite ? o.LossyScale : Vector3.One);
                body = CreateStaticBody();
                if (finite)
                {
                    body.Orientation = o.Rotation;
                    body.Position = o.Position;
                }
            }
            else
            {
                if (finite) c.FitShapes(o.Position, o.Rotation, o.LossyScale);
                else c.FitShapes(Vector3.Zero, Quaternion.Identity, Vector3.One);
                body = SharedStatics;
            }
            if (c.Shapes.Count > 0) body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            c.Body = body;
            _statics.Add(c);
            KeepStaticProxiesAsleep(c);
        }
        else
        {
            var body = rb.Body!;
            if (HasFinitePose(o)) FitBodyCollider(rb, c);
            if (c.Shapes.Count > 0) body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            c.Body = body;
            rb.Colliders.Add(c);
            rb.UpdateMass();
        }
    }

    private void Detach(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        if (c.AttachedRigidBody == null)
        {
            if (c.Shapes.Count > 0) body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            if (body != _sharedStatics) _world!.Remove(body);
            _statics.Remove(c);
        }
        else
        {
            var rb = c.AttachedRigidBody;
            if (c.Shapes.Count > 0) body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            rb.UpdateMass();
        }
        c.Body = null;
        c.AttachedRigidBody = null;
    }

    // ----- the Jitter world, made when the first collider or body needs it -----

    private World World => _world ??= CreateWorld();

    // Boxes and capsules without a rigid body are shapes of one static body at the origin:
    // thousands of static bodies would cost every step, even when filtered out of the broad phase.
    private JBody SharedStatics => _sharedStatics ??= CreateStaticBody();

    private JBody CreateStaticBody()
    {
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static; // before shapes enter the tree
        body.Friction = 0f;
        body.Restitution = 0f;
        return body;
    }

    private World CreateWorld()
    {
        var world = new World
        {
            AllowDeactivation = false,
            Gravity = _gravity,
        };
        world.DynamicTree.Filter = MayPair;
        world.NarrowPhaseFilter = new ContactFilter(this);
        return world;
    }

    // Static–static pairs never touch; keeping them out of the broad phase is most of a step's cost.
    private bool MayPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return false;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
        return MayTouch(ColliderShape.ColliderOf(a), ColliderShape.ColliderOf(b));
    }

    private bool MayTouch(Collider? a, Collider? b)
    {
        if (a == null || b == null) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return !_matrix.IsIgnored(a.SceneObject.Layer, b.SceneObject.Layer);
    }

    /// <summary>Trigger flags and layers may change after a pair was found: contacts check them again.</summary>
    private sealed class ContactFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            owner.MayTouch(ColliderShape.ColliderOf(shapeA), ColliderShape.ColliderOf(shapeB));
    }

    public void Dispose()
    {
        _triggers.Clear();
        _world?.Dispose();
        _world = null;
        _sharedStatics = null;
        _statics.Clear();
        _bodies.Clear();
    }

    // ----- checks at the boundary -----

    // A pose gone non-finite (a division by zero in some component) would throw deep inside the
    // collision code; the physics keeps the last good pose and says so once.
    private bool HasFinitePose(SceneObject o)
    {
        var m = o.LocalToWorld;
        bool finite = float.IsFinite(m.M11 + m.M12 + m.M13 + m.M21 + m.M22 + m.M23 + m.M31 + m.M32 + m.M33 + m.M41 + m.M42 + m.M43);
        if (!finite && _warnedPoses.Add(o))
            Scene.Runner?.Log.Warning($"physics: {o.Name} has a pose that is not finite; its collider stays where it was");
        return finite;
    }

    // A query from a NaN (a camera or body gone wrong) finds nothing rather than throwing every
    // frame from deep in a component; it is said once. A negative distance or radius stays a
    // programming error.
    private bool CastIsFinite(Vector3 origin, Vector3 direction, float maxDistance, float radius)
    {
        CheckDistance(maxDistance is float.NaN ? 0f : maxDistance);
        bool finite = float.IsFinite(origin.X + origin.Y + origin.Z) && float.IsFinite(direction.X + direction.Y + direction.Z)
            && !float.IsNaN(maxDistance) && float.IsFinite(radius);
        if (!finite && !_warnedCast)
        {
            _warnedCast = true;
            Scene.Runner?.Log.Warning($"physics: a cast from {origin} along {direction} (distance {maxDistance}, radius {radius}) is not finite; it finds nothing");
        }
        return finite;
    }

    private static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    private static void CheckDistance(float maxDistance)
    {
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "the distance must be zero or more (infinity for no limit)");
    }

    private static void CheckRadius(float radius)
    {
        if (!float.IsFinite(radius) || radius < 0f)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "the radius must be finite and zero or more");
    }
}
