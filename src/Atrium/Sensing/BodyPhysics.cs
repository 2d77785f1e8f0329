using Atrium.Engine.Core;

namespace Atrium.Sensing;

/// <summary>The body's capsule collider and rigid body, as far as the step detector switches them.</summary>
internal readonly struct BodyPhysics
{
    public static BodyPhysics Find(SceneObject body) => default;

    public bool HasCollider => false;

    public void SetColliderEnabled(bool enabled) { _ = enabled; }

    public void SetGravity(bool enabled) { _ = enabled; }
}
