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
/// Flies the drone (or, while it orbits, the orbit) to show a chosen flat whole, looking down into
/// it from outside the building on its side, at a three-quarter angle from the street side, in the
/// part of the screen the flat's card leaves free.
/// </summary>
public sealed class FlatFraming : Component
{
    /// <summary>How steeply the view looks down into the opened floor, in degrees.</summary>
    public const float Pitch = 52f;

    /// <summary>The share of the free part of the picture the flat may take.</summary>
    public const float Fill = 0.7f;

    // ----- set in the scene -----
    public BuildingDescription? description;
    public SceneObject? buildingRoot;
    public DroneFlying? drone;
    public Camera? droneCamera;
    public OrbitMode? orbitMode;

    /// <summary>The point the orbit turns round while a flat is framed (the orbit's own target moves with the floors).</summary>
    public SceneObject? orbitTarget;

    /// <summary>The shares of the screen's width, at its right, that the card covers, and at its left, that the floor panel does.</summary>
    public float coveredRight = 0.33f, coveredLeft = 0.14f;

    public float duration = 1.2f;

    private FrameTask? _flight;
    private SceneObject? _orbitTargetWas;

    /// <summary>Where the camera goes for the flat last framed.</summary>
    public CameraShot? LastShot { get; private set; }

    /// <summary>How steeply the view looks at the whole building beside the list, in degrees: the facades' flats show.</summary>
    public const float BuildingPitch = 16f;

    /// <summary>The share of the screen's width, at its right, that the list covers.</summary>
    public float listCoversRight = 0.46f;

    private float CurrentHeading =>
        (orbitMode is { IsOrbiting: true } o ? o.orbit?.xPosition : null) ?? droneCamera?.SceneObject.EulerAngles.Y ?? 0f;

    /// <summary>Flies to the flat, in the part of the picture left of its card.</summary>
    public void Frame(Apartment flat)
    {
        if (description == null || droneCamera == null) return;
        Go(ShotOf(description, buildingRoot?.Position ?? Vector3.Zero, flat, CurrentHeading, droneCamera.FieldOfView, droneCamera.Aspect, coveredLeft, coveredRight));
    }

    /// <summary>Flies to see the whole building from where the view looks now, in the part of the picture left of the list.</summary>
    public void FrameBuilding()
    {
        if (description == null || droneCamera == null) return;
        var d = description;
        var origin = buildingRoot?.Position ?? Vector3.Zero;
        var min = origin + new Vector3(0, d.Floors[0].Elevation, 0);
        var max = origin + new Vector3(d.Width, d.Floors[^1].Elevation + d.TopStoreyHeight, d.Depth);
        Go(Shoot(min, max, (min + max) / 2, CurrentHeading, BuildingPitch, droneCamera.FieldOfView, droneCamera.Aspect, coveredLeft, listCoversRight));
    }

    private void Go(CameraShot shot)
    {
        LastShot = shot;
        StopTask(_flight);
        _flight = StartTask(orbitMode is { IsOrbiting: true } ? OrbitTo(shot) : FlyTo(shot));
    }

    /// <summary>
    /// The orbit turns round its own target again, which takes over from where the framing left
    /// it, so the view does not jump; the floors move it on from there.
    /// </summary>
    public void Release()
    {
        StopTask(_flight);
        _flight = null;
        var orbit = orbitMode?.orbit;
        if (orbit == null || _orbitTargetWas == null) return;
        if (orbitTarget != null) _orbitTargetWas.Position = orbitTarget.Position;
        orbit.target = _orbitTargetWas;
        _orbitTargetWas = null;
    }

    /// <summary>The flat's room in the world: its rooms' ground and the height of its floor.</summary>
    public static (Vector3 Min, Vector3 Max) Box(BuildingDescription d, Vector3 origin, Apartment flat)
    {
        var bounds = new PlanRegion(flat.Plan.Rooms.SelectMany(r => r.Rects), Array.Empty<PlanRect>()).Bounds;
        float e = d.Floors[flat.Floor].Elevation;
        return (origin + new Vector3(bounds.X0, e, bounds.Z0), origin + new Vector3(bounds.X1, e + d.StoreyHeight(flat.Floor), bounds.Z1));
    }

    /// <summary>
    /// Where the camera stands to frame the flat: outside the building on the flat's side, turned a
    /// little towards the street side (south), looking down by <see cref="Pitch"/>; the flat fills
    /// <see cref="Fill"/> of the part of the picture between the shares covered at its sides.
    /// </summary>
    public static CameraShot ShotOf(BuildingDescription d, Vector3 origin, Apartment flat, float currentHeading, float verticalFov, float aspect,
        float coveredLeft, float coveredRight)
    {
        var (min, max) = Box(d, origin, flat);
        var centre = (min + max) / 2;
        var lookAt = new Vector3(centre.X, min.Y, centre.Z);
        var fromMiddle = new Vector2(centre.X - (origin.X + d.Width / 2), centre.Z - (origin.Z + d.Depth / 2));
        float heading = currentHeading;
        if (fromMiddle.Length() > 0.5f)
        {
            // Stand off on the flat's side, drawn towards the street side.
            var side = Vector2.Normalize(fromMiddle) + new Vector2(0, -0.8f);
            if (side.Length() < 0.2f) side = Vector2.Normalize(fromMiddle);
            heading = Rotations.Normalize360(MathF.Atan2(-side.X, -side.Y) * Rotations.Rad2Deg);
        }
        return Shoot(min, max, lookAt, heading, Pitch, verticalFov, aspect, coveredLeft, coveredRight);
    }

    /// <summary>
    /// The view of a box from a heading and a pitch: as near as lets the box fill <see cref="Fill"/>
    /// of the part of the picture between <paramref name="coveredLeft"/> and <paramref name="coveredRight"/>
    /// (shares of its width), stepped aside so that the point looked at lies in the middle of that part.
    /// </summary>
    public static CameraShot Shoot(Vector3 min, Vector3 max, Vector3 lookAt, float heading, float pitch, float verticalFov, float aspect,
        float coveredLeft, float coveredRight)
    {
        var rotation = Rotations.FromEuler(pitch, heading, 0f);
        float free = Math.Clamp(1f - coveredLeft - coveredRight, 0.2f, 1f);
        float distance = DistanceToFrame(min, max, lookAt, rotation, verticalFov, aspect * free, Fill);
        float tanH = MathF.Tan(verticalFov * 0.5f * Rotations.Deg2Rad) * aspect;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var aside = right * ((coveredRight - coveredLeft) * tanH * distance);
        return new CameraShot(lookAt - forward * distance + aside, heading, pitch, distance, lookAt + aside);
    }

    /// <summary>How far back along the view every corner of the box lies within <paramref name="fill"/> of the picture.</summary>
    private static float DistanceToFrame(Vector3 min, Vector3 max, Vector3 lookAt, Quaternion rotation, float verticalFov, float aspect, float fill)
    {
        float tanV = MathF.Tan(verticalFov * 0.5f * Rotations.Deg2Rad) * fill, tanH = tanV * aspect;
        var toView = Quaternion.Inverse(rotation);
        float distance = 0f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(corner - lookAt, toView);
            distance = MathF.Max(distance, MathF.Max(MathF.Abs(p.X) / tanH, MathF.Abs(p.Y) / tanV) - p.Z);
        }
        return distance;
    }

    private IEnumerator FlyTo(CameraShot shot)
    {
        if (drone == null) yield break;
        var body = drone.SceneObject;
        var fromPosition = body.Position;
        var fromHeading = drone.RotationHeading;
        var fromView = drone.RotationView;
        float fromElevation = drone.elevationSetting;
        var toHeading = Rotations.Heading(shot.Heading);
        var toView = Rotations.Pitch(shot.Pitch);
        float start = Time.TimeSinceStart;
        while (true)
        {
            float t = Math.Clamp((Time.TimeSinceStart - start) / duration, 0f, 1f);
            float s = t * t * (3f - 2f * t);
            var p = Vector3.Lerp(fromPosition, shot.Eye, s);
            body.Position = new Vector3(p.X, fromPosition.Y, p.Z);
            drone.RotationHeading = Rotations.Slerp(fromHeading, toHeading, s);
            drone.RotationView = Rotations.Slerp(fromView, toView, s);
            drone.elevationSetting = fromElevation + (shot.Eye.Y - fromElevation) * s;
            drone.UpdateCameraElevation();
            if (t >= 1f) yield break;
            yield return null;
        }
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
            orbit.yPosition = fromY + (shot.Pitch - fromY) * s;
            if (t >= 1f) yield break;
            yield return null;
        }
    }
}

/// <summary>A view of a flat: where the eye stands, its heading and pitch (degrees), how far it is from the point it looks at, and that point.</summary>
public readonly record struct CameraShot(Vector3 Eye, float Heading, float Pitch, float Distance, Vector3 Target);
