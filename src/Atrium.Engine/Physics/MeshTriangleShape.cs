/*
 * Ties one triangle of a TriangleMesh to its MeshCollider, so that ColliderShape.ColliderOf can
 * find the collider.
 */
using Jitter2.Collision.Shapes;

namespace Atrium.Engine.Physics;

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    public MeshTriangleShape(TriangleMesh mesh, int index, MeshCollider collider) : base(mesh, index)
    {
        Collider = collider;
    }

    public MeshCollider Collider { get; }
}
