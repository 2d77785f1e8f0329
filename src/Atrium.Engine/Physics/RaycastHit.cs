using System.Numerics;
using Atrium.Engine.Core;

namespace Atrium.Engine.Physics;

/// <summary>Where a cast met a collider: the contact point, the surface normal there and the distance travelled, in metres.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
