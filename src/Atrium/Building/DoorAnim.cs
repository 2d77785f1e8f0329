using System.Collections;
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;

namespace Atrium.Building;

/// <summary>
/// A door that swings or slides open when the walking viewer comes near. At creation it wraps
/// itself in a movable parent (what turns or slides) under a collider parent (the trigger box
/// the walk recognises by <see cref="DOOR_TAG"/>). Opened for a viewer, a swinging door turns
/// away from it, its usual way when that is away.
/// </summary>
public sealed class DoorAnim : Component
{
    public enum TransitionType
    {
        Rotate = 0,
        Slide = 1,
    }

    public enum DoorStateEnum
    {
        Closed = 0,
        In_transition = 1,
        Opened = 2,
    }

    public const string DOOR_TAG = "door openable";

    public TransitionType transitionType = TransitionType.Rotate;
    public MeshRenderer? doorRenderer;
    public bool animate = true;
    public float openingDuration = 0.4f;
    public bool invertMovement;
    /// <summary>
    /// Taken off the full movement: degrees off 90 for a turning door, length off the door's width
    /// for a sliding one. Sliding doors use it only at creation, turning doors at the start of each
    /// motion.
    /// </summary>
    public float movementRestriction;

    /// <summary>
    /// The trigger box's length along the closed leaf and its depth across it, in metres; a
    /// square one stands as it is whatever the door's turn, another one only along a turn by a
    /// multiple of 90 degrees (else the square of its larger side).
    /// </summary>
    public Vector2 triggerSize = new(1.2f, 1.2f);

    private SceneObject? doorParent;
    private SceneObject? doorGrandParent;
    /// <summary>
    /// Filled only for sliding doors; a turning door leaves both positions at zero.
    /// </summary>
    private Vector3 startPosition;
    private Vector3 endPosition;
    private Bounds doorBounds;
    private string doorParentName = "";
    private string doorGrandParentName = "";
    private FrameTask? runningCoroutine;

    // The way the current or last swing opened: the door's own unless that was towards the viewer.
    private bool swingClockwise;
    // The pivot to the leaf's far edge, shut, in the movable parent's frame.
    private Vector3 shutLeafLocal;

    public DoorStateEnum DoorState { get; private set; } = DoorStateEnum.Closed;
    public bool Animate { get => animate; set => animate = value; }
    public bool InvertMovement { get => invertMovement; set => invertMovement = value; }

    /// <summary>Sliding doors: where the movable parent stands closed and open, in its parent's frame.</summary>
    public Vector3 StartPosition => startPosition;
    public Vector3 EndPosition => endPosition;

    /// <summary>The way from the pivot to the leaf's far edge, level, as it stands when shut.</summary>
    public Vector3 ShutLeaf => doorParent == null ? Vector3.Zero : Vector3.Transform(shutLeafLocal, doorParent.Parent?.Rotation ?? Quaternion.Identity);

    /// <summary>The way from the pivot to the leaf's far edge as it stands now.</summary>
    public Vector3 LeafNow => doorParent == null ? Vector3.Zero : Vector3.Transform(shutLeafLocal, doorParent.Rotation);

    /// <summary>Where the door turns or slides from.</summary>
    public Vector3 Pivot => doorParent?.Position ?? SceneObject.Position;

    public SceneObject? GetDoorParent() => doorParent;
    public SceneObject? GetDoorGrandParent() => doorGrandParent;

    protected override void OnCreated()
    {
        SetBaseVars();
        if (!IsInFinishedStructure()) SetupParentsAndVars();
        DoorState = DoorStateEnum.Closed;
        if (doorParent != null)
        {
            var toMiddle = doorBounds.Center - doorParent.Position;
            shutLeafLocal = Vector3.Transform(new Vector3(toMiddle.X, 0, toMiddle.Z) * 2f, Quaternion.Inverse(doorParent.Rotation));
        }
        if (transitionType == TransitionType.Slide && doorParent != null)
        {
            startPosition = doorParent.LocalPosition;
            var offset = doorBounds.Center - doorParent.Position;
            float halfWidth = new Vector2(offset.X, offset.Z).Length();
            // The movable parent carries no rotation of its own under the collider parent, so the
            // door's width runs along its local x: the stroke is taken in that frame.
            var stroke = new Vector3(2 * halfWidth - movementRestriction, 0, 0);
            endPosition = invertMovement ? startPosition - stroke : startPosition + stroke;
        }
    }

    public void SetBaseVars()
    {
        // A renderer assigned beforehand is kept; otherwise the door's own is used, and a door
        // without one throws.
        doorRenderer ??= SceneObject.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"door \"{SceneObject.Name}\" has no renderer: its bounds give the door's size");
        doorBounds = doorRenderer.WorldBounds;
        doorParentName = SceneObject.Name + " Movable Parent";
        doorGrandParentName = SceneObject.Name + " Collider Parent";
        // The door's own wrapping, from its parents: a search of the scene by name for every door
        // took most of a building's start, and could find another door's parents of that name.
        bool wrapped = IsInFinishedStructure();
        doorParent = wrapped ? SceneObject.Parent : null;
        doorGrandParent = wrapped ? SceneObject.Parent!.Parent : null;
    }

    /// <summary>
    /// Goes by names alone: a door "A" counts as wrapped under "A Movable Parent" under "A Collider
    /// Parent". The names must already be set by SetBaseVars, and renaming a wrapped door makes it
    /// look unwrapped.
    /// </summary>
    private bool IsInFinishedStructure()
    {
        var parent = SceneObject.Parent;
        return parent != null && parent.Name == doorParentName && parent.Parent?.Name == doorGrandParentName;
    }

    public void SetupParentsAndVars()
    {
        SetBaseVars();
        var door = SceneObject;
        if (IsInFinishedStructure())
        {
            var oldGrandParent = door.Parent!.Parent!;
            door.SetParent(oldGrandParent.Parent);
            Scene.DestroyImmediate(oldGrandParent);
        }
        door.IsStatic = false;

        var formerParent = door.Parent;
        var movable = Scene.CreateObject(doorParentName, formerParent);
        var collider = Scene.CreateObject(doorGrandParentName);
        movable.Position = door.Position;
        movable.Rotation = Quaternion.Identity;
        collider.Position = door.Position;
        collider.Tag = DOOR_TAG;
        collider.Layer = Layers.IgnoreRaycast;
        if (transitionType == TransitionType.Slide)
        {
            var yawOnly = Rotations.FromEuler(0, door.EulerAngles.Y, 0);
            movable.Rotation = yawOnly;
            collider.Rotation = yawOnly;
        }

        movable.SetParent(collider);
        door.SetParent(movable);
        collider.SetParent(formerParent);

        var box = collider.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = TriggerBoxSize(door.EulerAngles.Y - collider.EulerAngles.Y);
        var unyaw = Rotations.FromEuler(0, -collider.EulerAngles.Y, 0);
        box.Center = Vector3.Transform(doorBounds.Center - door.Position, unyaw);

        doorParent = movable;
        doorGrandParent = collider;
    }

    /// <summary>The box's size in the collider parent's frame, the door turned by <paramref name="yaw"/> degrees in it.</summary>
    private Vector3 TriggerBoxSize(float yaw)
    {
        float along = triggerSize.X, across = triggerSize.Y, height = doorBounds.Size.Y;
        if (MathF.Abs(along - across) < 1e-4f) return new Vector3(along, height, across);
        float quarter = ((yaw % 180f) + 180f) % 180f;
        if (quarter < 0.5f || quarter > 179.5f) return new Vector3(along, height, across);
        if (MathF.Abs(quarter - 90f) < 0.5f) return new Vector3(across, height, along);
        float side = MathF.Max(along, across);
        return new Vector3(side, height, side);
    }

    public void Open()
    {
        swingClockwise = invertMovement;
        StartMotion(wantOpen: true);
    }

    /// <summary>
    /// Opens the door for a viewer standing at <paramref name="viewer"/>: a swinging door turns
    /// its own way when that leads away from the viewer, else the other way, so its leaf never
    /// comes at the viewer; a sliding door slides as always.
    /// </summary>
    public void OpenAwayFrom(Vector3 viewer)
    {
        swingClockwise = transitionType == TransitionType.Rotate && doorParent != null && SwingsTowards(viewer, invertMovement)
            ? !invertMovement
            : invertMovement;
        StartMotion(wantOpen: true);
    }

    public void Close() => StartMotion(wantOpen: false);

    /// <summary>Whether opening clockwise (or not) puts the leaf on the viewer's side of its wall.</summary>
    private bool SwingsTowards(Vector3 viewer, bool clockwise)
    {
        var movable = doorParent!;
        // The leaf's middle from the pivot, closed, in the movable parent's unturned frame.
        var frame = movable.Parent?.Rotation ?? Quaternion.Identity;
        var toLeaf = doorBounds.Center - movable.Position;
        var leaf = Vector3.Transform(new Vector3(toLeaf.X, 0, toLeaf.Z), Quaternion.Inverse(frame));
        float range = 90f - movementRestriction;
        var open = Vector3.Transform(Vector3.Transform(leaf, Rotations.FromEuler(0, clockwise ? range : -range, 0)), frame);
        var toViewer = viewer - movable.Position;
        return open.X * toViewer.X + open.Z * toViewer.Z > 0f;
    }

    private void StartMotion(bool wantOpen)
    {
        StopTask(runningCoroutine);
        runningCoroutine = null;
        DoorState = DoorStateEnum.In_transition;
        runningCoroutine = transitionType == TransitionType.Slide
            ? StartTask(slideDoor(wantOpen, animate))
            : StartTask(rotateDoor(wantOpen, swingClockwise, animate));
    }

    private IEnumerator rotateDoor(bool wantOpen, bool openClockwise, bool animate)
    {
        var movable = doorParent!;
        float range = 90f - movementRestriction;
        float target = wantOpen ? (openClockwise ? range : -range) : 0f;
        // From the signed yaw, so that a door turned back on its way (opened the other way for
        // a viewer on the other side) turns the short way to where it is asked to be.
        float yaw = movable.LocalEulerAngles.Y;
        float signedYaw = yaw > 180f ? yaw - 360f : yaw;
        float direction = target >= signedYaw ? 1f : -1f;
        float amount = MathF.Abs(target - signedYaw);
        float turned = 0f, step = 0f;
        if (animate)
        {
            while (turned < amount - step)
            {
                step = range / openingDuration * Time.DeltaTime * Time.TimeScale;
                movable.LocalRotation = movable.LocalRotation * Rotations.FromEuler(0, direction * step, 0);
                turned += step;
                yield return null;
            }
        }
        var euler = movable.LocalEulerAngles;
        movable.LocalEulerAngles = new Vector3(euler.X, target, euler.Z);
        DoorState = wantOpen ? DoorStateEnum.Opened : DoorStateEnum.Closed;
    }

    private IEnumerator slideDoor(bool wantOpen, bool animate)
    {
        var movable = doorParent!;
        var from = movable.LocalPosition;
        var origin = wantOpen ? startPosition : endPosition;
        var target = wantOpen ? endPosition : startPosition;
        float travelled = 0f;
        if (animate)
        {
            float distance = Vector3.Distance(target, from);
            while (travelled < 0.95f * distance)
            {
                // Speed comes from the full stroke, not from the distance left, so a reversed door
                // needs less time: with a stroke of 0.8 in 0.4 seconds, closing from 0.4 takes
                // 0.2.
                var step = (target - origin) / openingDuration * Time.DeltaTime * Time.TimeScale;
                movable.LocalPosition += step;
                travelled += step.Length();
                yield return null;
            }
        }
        // Covers the last 5 percent or corrects an overshoot, so repeated use does not make the
        // door drift.
        movable.LocalPosition = target;
        DoorState = wantOpen ? DoorStateEnum.Opened : DoorStateEnum.Closed;
    }

    /// <summary>Angular distance between two yaws in degrees, with the origin reported in 0..360.</summary>
    public float GetRotationAngle(float origin, float desired)
    {
        // Brings both angles onto the same turn. Closing from -80, read as 280, to 0 compares 280
        // with 360 and gives 80, not 280.
        if (desired < 180f && origin > 180f) desired += 360f;
        return MathF.Abs(origin - desired);
    }
}
