using System.Collections;
using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Atrium.Views;
using Atrium.Walkthrough;

namespace Atrium.Apartments;

/// <summary>
/// Shows a chosen flat the dollhouse's way: the building opened down to the flat's floor, and the
/// drone flown (or, while it orbits, the orbit glided) to look down into the flat from outside the
/// building on its side, at a three-quarter angle from the street side, in the part of the screen
/// between the floor panel and the flat's card. With the list open, the whole building is shown
/// beside the list.
/// </summary>
public sealed class FlatFraming : Component
{
    /// <summary>How steeply the view looks down into the opened floor, in degrees.</summary>
    public const float Pitch = 52f;

    /// <summary>The share of the free part of the picture the flat or the building may take.</summary>
    public const float Fill = ViewFraming.DefaultFill;

    // ----- set in the scene -----
    public BuildingDescription? description;
    public SceneObject? buildingRoot;
    public DroneFlying? drone;
    public Camera? droneCamera;
    public OrbitMode? orbitMode;

    /// <summary>The dollhouse: it opens the floors, and knows the building's box and how steeply it is looked at.</summary>
    public FloorFraming? dollhouse;

    /// <summary>
    /// The point the orbit turns round while a flat is framed: the orbit's own target follows the
    /// floor animator to the middle of the floor, and a flat lies off it.
    /// </summary>
    public SceneObject? orbitTarget;

    /// <summary>The shares of the screen's width that the floor panel covers at its left, and the card and the list at its right.</summary>
    public float coveredLeft = 0.14f, cardCoversRight = 0.33f, listCoversRight = 0.46f;

    public float duration = 1.2f;

    private FrameTask? _orbitGlide;
    private SceneObject? _orbitTargetWas;

    /// <summary>Where the camera went last.</summary>
    public CameraShot? LastShot { get; private set; }

    private float CurrentHeading =>
        (orbitMode is { IsOrbiting: true } o ? o.orbit?.xPosition : null) ?? droneCamera?.SceneObject.EulerAngles.Y ?? 0f;

    /// <summary>Opens the flat's floor and goes to the flat, in the part of the picture left of its card.</summary>
    public void Frame(Apartment flat)
    {
        if (description == null || droneCamera == null) return;
        dollhouse?.OpenFloor(flat.Floor);
        Go(ShotOf(description, buildingRoot?.Position ?? Vector3.Zero, flat, CurrentHeading, droneCamera.FieldOfView, droneCamera.Aspect, coveredLeft, cardCoversRight));
    }

    /// <summary>Goes to see the whole building from where the view looks now, in the part of the picture left of the list.</summary>
    public void FrameBuilding()
    {
        if (dollhouse == null || droneCamera == null) return;
        var box = dollhouse.buildingBounds;
        Go(Shoot(box, box.Center, CurrentHeading, dollhouse.buildingPitch, droneCamera.FieldOfView, droneCamera.Aspect, coveredLeft, listCoversRight));
    }

    /// <summary>
    /// The orbit turns round its own target again, which takes over from where the framing left
    /// it, so the view does not jump; the floors move it on from there.
    /// </summary>
    public void Release()
    {
        StopTask(_orbitGlide);
        _orbitGlide = null;
        var orbit = orbitMode?.orbit;
        if (orbit == null || _orbitTargetWas == null) return;
        if (orbitTarget != null) _orbitTargetWas.Position = orbitTarget.Position;
        orbit.target = _orbitTargetWas;
        _orbitTargetWas = null;
    }

    private void Go(CameraShot shot)
    {
        LastShot = shot;
        StopTask(_orbitGlide);
        _orbitGlide = null;
        if (orbitMode is { IsOrbiting: true }) _orbitGlide = StartTask(OrbitTo(shot));
        else drone?.FlyTo(shot.Eye, shot.Heading, shot.Pitch, duration);
    }

    /// <summary>The flat's room in the world: its rooms' ground and the height of its floor.</summary>
    public static Bounds Box(BuildingDescription d, Vector3 origin, Apartment flat)
    {
        var bounds = new PlanRegion(flat.Plan.Rooms.SelectMany(r => r.Rects), Array.Empty<PlanRect>()).Bounds;
        float e = d.Floors[flat.Floor].Elevation;
        return Bounds.FromMinMax(origin + new Vector3(bounds.X0, e, bounds.Z0), origin + new Vector3(bounds.X1, e + d.StoreyHeight(flat.Floor), bounds.Z1));
    }

    /// <summary>
    /// Where the camera stands to frame the flat: outside the building on the flat's side, turned a
    /// little towards the street side (south), looking down by <see cref="Pitch"/>; the flat fills
    /// <see cref="Fill"/> of the part of the picture between the shares covered at its sides.
    /// </summary>
    public static CameraShot ShotOf(BuildingDescription d, Vector3 origin, Apartment flat, float currentHeading, float verticalFov, float aspect,
        float coveredLeft, float coveredRight)
    {
        var box = Box(d, origin, flat);
        var lookAt = box.Center with { Y = box.Center.Y - box.Size.Y / 2 };
        var fromMiddle = new Vector2(box.Center.X - (origin.X + d.Width / 2), box.Center.Z - (origin.Z + d.Depth / 2));
        float heading = currentHeading;
        if (fromMiddle.Length() > 0.5f)
        {
            // Stand off on the flat's side, drawn towards the street side.
            var side = Vector2.Normalize(fromMiddle) + new Vector2(0, -0.8f);
            if (side.Length() < 0.2f) side = Vector2.Normalize(fromMiddle);
            heading = Rotations.Normalize360(MathF.Atan2(-side.X, -side.Y) * Rotations.Rad2Deg);
        }
        return Shoot(box, lookAt, heading, Pitch, verticalFov, aspect, coveredLeft, coveredRight);
    }

    private static CameraShot Shoot(Bounds box, Vector3 lookAt, float heading, float pitch, float verticalFov, float aspect, float coveredLeft, float coveredRight)
    {
        var pose = ViewFraming.Frame(box, lookAt, heading, pitch, verticalFov, aspect, Fill, coveredLeft, coveredRight);
        // The point the camera looks at straight ahead, the box's point stepped aside with it.
        var target = pose.Position + pose.Forward * pose.Distance;
        return new CameraShot(pose.Position, heading, pitch, pose.Distance, target);
    }

    private IEnumerator OrbitTo(CameraShot shot)
    {
        var orbit = orbitMode?.orbit;
        if (orbit == null || orbitTarget == null) yield break;
        var from = orbit.GetCameraTargetPosition();
        orbitTarget.Position = from;
        if (orbit.target != orbitTarget) _orbitTargetWas = orbit.target;
        orbit.target = orbitTarget;
        float fromDistance = orbit.distance, fromX = orbit.xPosition, fromY = orbit.yPosition;
        float turn = Angles.DeltaAngle(fromX, shot.Heading);
        float start = Time.TimeSinceStart;
        while (true)
        {
            float t = Math.Clamp((Time.TimeSinceStart - start) / duration, 0f, 1f);
            float s = t * t * (3f - 2f * t);
            orbitTarget.Position = Vector3.Lerp(from, shot.Target, s);
            orbit.distance = fromDistance + (Math.Clamp(shot.Distance, orbit.minDistance, orbit.maxDistance) - fromDistance) * s;
            orbit.xPosition = fromX + turn * s;
            orbit.yPosition = fromY + (Math.Clamp(shot.Pitch, orbit.minVerticalAngle, orbit.maxVerticalAngle) - fromY) * s;
            if (t >= 1f) yield break;
            yield return null;
        }
    }
}

/// <summary>A view: where the eye stands, its heading and pitch (degrees), how far it is from the point it looks at straight ahead, and that point.</summary>
public readonly record struct CameraShot(Vector3 Eye, float Heading, float Pitch, float Distance, Vector3 Target);
