using System.Numerics;

namespace Atrium.Walkthrough;

/// <summary>A component that moves the walking viewer: the manual controls or the step detector.</summary>
public interface IMovementProvider
{
    /// <summary>Metres per second, world space, asked for this frame.</summary>
    Vector3 Velocity { get; set; }

    /// <summary>The user is driving the provider (a key or button held, a step in progress).</summary>
    bool IsMoving { get; set; }

    /// <summary>Carrying the viewer back to its default position; Velocity is then the reset velocity.</summary>
    bool IsResettingPosition { get; }

    void SetAllowMovement(bool allow);
}
