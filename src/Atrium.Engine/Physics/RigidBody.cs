using System.Numerics;
using Atrium.Engine.Core;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Atrium.Engine.Physics;

/// <summary>
/// Makes its object move under physics: the colliders on the object and below it form one body.
/// After each fixed step the object gets the body's pose; a pose set by code on the object
/// moves the body before the next step. Bodies never fall asleep.
/// </summary>
public sealed class RigidBody : Component
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _freezeRotation = true;
    private float _mass = 1f;

    // A NaN from a component would reach the solver and stay; it is ignored where it enters,
    // said once, and the body keeps its last good motion.
    private bool IsFinite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        if (!_warnedNonFinite)
        {
            _warnedNonFinite = true;
            SceneObject.Scene.Runner?.Log.Warning($"physics: {SceneObject.Name}: a {what} that is not finite ({v}) was ignored");
        }
        return false;
    }

    private bool _warnedNonFinite;

    /// <summary>Metres per second, in world axes; zero at first. A value that is not finite is ignored (logged once).</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity : _velocity;
        set
        {
            if (!IsFinite(value, nameof(Velocity))) return;
            _velocity = value;
            if (Body != null) Body.Velocity = value;
        }
    }

    /// <summary>Radians per second about world axes; stays zero while the rotation is frozen.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity : _angularVelocity;
        set
        {
            if (!IsFinite(value, nameof(AngularVelocity))) return;
            _angularVelocity = value;
            if (Body != null) Body.AngularVelocity = value;
        }
    }

    /// <summary>A kinematic body moves only by its velocity: no gravity, and static geometry does not stop it. Off by default.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (Body != null) Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    /// <summary>Whether the world's gravity pulls the body; on by default.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>On by default: contacts do not turn the body, and code turns its object freely.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body == null) return;
            Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
            if (value) Body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Kilograms: 1 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not finite or not above zero.</exception>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(Mass), value, "the mass must be finite and greater than zero");
            _mass = value;
            UpdateMass();
        }
    }

    /// <summary>Puts the body at a world position at once, keeping its velocity; a position that is not finite is ignored.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position, "position")) return;
        SceneObject.Position = position;
        if (Body == null) return;
        Body.Position = position;
        SeenTransformVersion = SceneObject.TransformVersion;
    }

    // ----- bookkeeping of the physics world -----

    internal JBody? Body { get; private set; }
    internal List<Collider> Colliders { get; } = new();
    internal int SeenTransformVersion { get; set; }

    internal void Bind(JBody body, bool atObjectPose)
    {
        Body = body;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.Friction = 0f;
        body.Restitution = 0f;
        body.Damping = (0f, 0f);
        if (atObjectPose)
        {
            body.Position = SceneObject.Position;
            body.Orientation = SceneObject.Rotation;
        }
        body.Velocity = _velocity;
        body.AngularVelocity = _freezeRotation ? Vector3.Zero : _angularVelocity;
        body.Tag = this;
        SeenTransformVersion = SceneObject.TransformVersion;
        UpdateMass();
    }

    /// <summary>Keeps the velocities for a later binding and forgets the body.</summary>
    internal void Unbind()
    {
        if (Body == null) return;
        _velocity = Body.Velocity;
        _angularVelocity = Body.AngularVelocity;
        Body = null;
    }

    internal void UpdateMass() => Body?.SetMassInertia(_mass);

    protected internal override void OnEnabled() => Scene.Physics.Register(this);

    protected internal override void OnDisabled() => Scene.Physics.Unregister(this);
}
