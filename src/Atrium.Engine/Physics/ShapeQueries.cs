using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Atrium.Engine.Physics;

/// <summary>
/// Casts and overlap queries against the tree of one world. The filters are made once, so a
/// query allocates nothing; shapes that contain the start of a cast are skipped, so a cast
/// from inside one's own capsule sees what lies beyond it.
/// </summary>
internal sealed class ShapeQueries
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly List<IDynamicTreeProxy> _found = new();
    private readonly SphereShape _sphere = new(1f);
    private int _mask;
    private bool _withTriggers;

    public ShapeQueries()
    {
        _rayPre = Accepts;
        _rayPost = static r => r.Lambda > 0f;
        _sweepPre = Accepts;
        _sweepPost = static r => r.Lambda > 0f;
    }

    public RaycastHit? Ray(DynamicTree tree, Vector3 origin, Vector3 direction, float maxDistance, int mask, bool withTriggers)
    {
        _mask = mask;
        _withTriggers = withTriggers;
        if (!tree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
            return null;
        var collider = ColliderShape.ColliderOf(proxy);
        if (collider == null || lambda > maxDistance) return null;
        return new RaycastHit(origin + direction * lambda, normal, lambda, collider);
    }

    public RaycastHit? Sphere(DynamicTree tree, Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool withTriggers)
    {
        _mask = mask;
        _withTriggers = withTriggers;
        JVector start = origin;
        JVector dir = direction;
        if (!tree.SweepCastSphere(radius, start, dir, maxDistance, _sweepPre, _sweepPost, out var proxy, out _, out _, out var towardsObstacle, out float lambda))
            return null;
        var collider = ColliderShape.ColliderOf(proxy);
        if (collider == null || lambda > maxDistance) return null;
        Vector3 n = towardsObstacle;
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -direction;
        var centre = origin + direction * lambda;
        return new RaycastHit(centre + n * radius, -n, lambda, collider);
    }

    public List<Collider> OverlapSphere(DynamicTree tree, Vector3 centre, float radius, int mask, bool withTriggers)
    {
        _mask = mask;
        _withTriggers = withTriggers;
        _sphere.Radius = radius;
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        _found.Clear();
        tree.Query(_found, box);
        var result = new List<Collider>();
        JVector position = centre;
        JQuaternion identity = JQuaternion.Identity;
        foreach (var proxy in _found)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody == null) continue;
            var collider = ColliderShape.ColliderOf(proxy)!;
            if (result.Contains(collider)) continue;
            JQuaternion orientation = shape.RigidBody.Orientation;
            JVector bodyPosition = shape.RigidBody.Position;
            if (NarrowPhase.Overlap(_sphere, shape, identity, orientation, position, bodyPosition)) result.Add(collider);
        }
        _found.Clear();
        return result;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        var c = ColliderShape.ColliderOf(proxy);
        return c != null && ((_mask >> c.SceneObject.Layer) & 1) != 0 && (_withTriggers || !c.IsTrigger);
    }
}
