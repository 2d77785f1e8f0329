using System.Collections;
using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Walkthrough;

namespace Atrium.Views;

/// <summary>
/// The dollhouse's camera: when the floor animator frames a floor, the drone flies (or the orbit
/// glides) to look down into it from the side it is on; when the whole building comes back, it
/// backs off to show all of it. Sits on the drone's body, so it acts only in the drone view.
/// <see cref="FrameOnFloor"/> frames any box on a floor the same way, such as one apartment.
/// </summary>
public sealed class FloorFraming : Component
{
    public FloorAnimator? floorAnimator;
    public DroneFlying? drone;
    public OrbitMode? orbitMode;
    public ViewManager? viewManager;

    /// <summary>Each floor's box in the world, lowest first: the footprint from its slab up to the next.</summary>
    public Bounds[] floorBounds = Array.Empty<Bounds>();

    /// <summary>The whole building's box, roof included.</summary>
    public Bounds buildingBounds;

    /// <summary>How far down the camera looks into a framed floor, and at the whole building, in degrees.</summary>
    public float floorPitch = 50f;
    public float buildingPitch = 20f;

    /// <summary>The share of the picture a framed box may take; the rest is left to the controls.</summary>
    public float fill = ViewFraming.DefaultFill;

    private int framedFloor = -1;
    private bool framedInOrbit;
    private bool started;
    private FrameTask? orbitGlide;

    /// <summary>The floor the camera went to last, or −1 for the whole building (or nothing yet).</summary>
    public int FramedFloor => framedFloor;

    private float Duration => viewManager?.duration ?? 1f;
    private bool Orbiting => orbitMode is { IsOrbiting: true };

    protected override void OnFrame()
    {
        if (floorAnimator == null) return;
        int wanted = floorAnimator.FramedFloor;
        if (!started)
        {
            // The scene starts where the drone stands, unless a floor remembered from an earlier visit is open.
            started = true;
            framedInOrbit = Orbiting;
            framedFloor = wanted;
            if (wanted >= 0) FrameFloor(wanted, 0f);
            return;
        }
        // Entering the orbit frames what is framed in it, at once: the mode's own glide makes it smooth.
        if (Orbiting && !framedInOrbit && wanted >= 0) FrameFloor(wanted, 0f);
        else if (wanted != framedFloor) FrameFloor(wanted, Duration);
        framedInOrbit = Orbiting;
        framedFloor = wanted;
    }

    protected override void OnDisabled()
    {
        StopTask(orbitGlide);
        orbitGlide = null;
    }

    /// <summary>
    /// Opens the building down to <paramref name="floor"/> (the floors above and the roof lifted
    /// away) and frames <paramref name="box"/> on it, such as one apartment, in the view
    /// manager's transition time. The orbit keeps turning about the floor's middle.
    /// </summary>
    public void FrameOnFloor(int floor, Bounds box)
    {
        if (floorAnimator == null) return;
        OpenFloor(floor);
        Frame(box, LookAtOn(floorAnimator.CurrentFloorIndex, box), floorPitch, Duration);
    }

    /// <summary>
    /// Opens the building down to <paramref name="floor"/> (the floors above and the roof lifted
    /// away) and leaves the camera to the caller, which frames something on the floor itself.
    /// </summary>
    public void OpenFloor(int floor)
    {
        if (floorAnimator == null) return;
        floorAnimator.MoveToFloor(floor);
        if (floorAnimator.FramedFloor != floorAnimator.CurrentFloorIndex) floorAnimator.Explode(true);
        // Taken as framed already: the floor's own framing would take the camera off the box.
        framedFloor = floorAnimator.FramedFloor;
        framedInOrbit = Orbiting;
        started = true;
    }

    private void FrameFloor(int floor, float duration)
    {
        if (floor >= 0 && floor < floorBounds.Length)
            Frame(floorBounds[floor], LookAtOn(floor, floorBounds[floor]), floorPitch, duration);
        else if (floor < 0 && buildingBounds.Size != Vector3.Zero)
            Frame(buildingBounds, buildingBounds.Center, buildingPitch, duration);
    }

    // The orbit turns about the floor animator's target, which goes to the floor's middle; the drone looks at the box's.
    private Vector3 LookAtOn(int floor, Bounds box) =>
        Orbiting && floor >= 0 && floor < floorAnimator!.FloorDefaultPositions.Count ? floorAnimator.FloorDefaultPositions[floor] : box.Center;

    /// <summary>
    /// Brings the drone view's camera, in <paramref name="duration"/> seconds, to look at
    /// <paramref name="lookAt"/> down by <paramref name="pitch"/> degrees from the side it is on,
    /// as near as the box allows: the drone flies there, or the orbit glides its target, distance
    /// and elevation there within its limits.
    /// </summary>
    public void Frame(Bounds box, Vector3 lookAt, float pitch, float duration)
    {
        if (Orbiting && orbitMode!.orbit is { } orbit)
        {
            var camera = orbit.SceneObject.GetComponent<Camera>();
            float heading = orbit.xPosition;
            var pose = ViewFraming.Frame(box, lookAt, heading, pitch, camera?.FieldOfView ?? ViewerRig.FieldOfView, camera?.Aspect ?? 16f / 9f, fill);
            StopTask(orbitGlide);
            orbitGlide = StartTask(GlideOrbit(orbit, lookAt, Math.Clamp(pose.Distance, orbit.minDistance, orbit.maxDistance),
                Math.Clamp(pitch, orbit.minVerticalAngle, orbit.maxVerticalAngle), duration));
            return;
        }
        if (drone == null) return;
        var eye = drone.SceneObject.GetComponentInChildren<Camera>(includeInactive: true);
        if (eye == null) return;
        float current = eye.SceneObject.EulerAngles.Y;
        float towards = ViewFraming.HeadingTowards(eye.SceneObject.Position, lookAt, current);
        var flight = ViewFraming.Frame(box, lookAt, towards, pitch, eye.FieldOfView, eye.Aspect, fill);
        drone.FlyTo(flight.Position, towards, pitch, duration);
    }

    private IEnumerator GlideOrbit(CameraOrbitUniversal orbit, Vector3 target, float distance, float elevation, float duration)
    {
        var fromTarget = orbit.GetCameraTargetPosition();
        float fromDistance = orbit.distance;
        float fromElevation = orbit.yPosition;
        float elapsed = 0f;
        while (true)
        {
            float t = duration > float.Epsilon ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
            float s = t * t * (3f - 2f * t);
            orbit.SetCameraTargetPosition(Vector3.Lerp(fromTarget, target, s));
            orbit.distance = fromDistance + (distance - fromDistance) * s;
            orbit.yPosition = fromElevation + (elevation - fromElevation) * s;
            if (t >= 1f) yield break;
            yield return null;
            elapsed += Time.DeltaTime;
        }
    }
}
