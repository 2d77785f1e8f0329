/*
 * Turns the house by the change in the pointer's angle around the dial's centre, not by the angle
 * itself, so that grabbing the dial causes no jump. OnPointerDown stores the starting angle and,
 * on mobile, the finger; each OnPointerDrag applies the difference and stores the new angle.
 * SyncDial then sets the dial from the house's resulting heading.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.UI;

namespace Atrium.Views;

/// <summary>An on-screen dial that turns a house model about the vertical axis when dragged around its centre.</summary>
public sealed class RotateGUI : Component
{
    public SceneObject? houseObject;
    public int fingerId = 0;
    public float lastPointerAngle;

    private static readonly Vector2 Up = new(0f, 1f);

    protected override void OnFirstRun() => SceneObject.SetActive(false);

    protected override void OnEnabled()
    {
        if (houseObject == null) return;
        SyncDial();
        SceneObject.SetActive(true);
    }

    public void OnPointerDown()
    {
        Vector2 pointer;
        if (Runner.Platform.IsMobile && Input.TouchCount > 0)
        {
            var dial = DialPosition;
            var nearest = Input.GetTouch(0);
            for (int i = 1; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                if (Vector2.Distance(t.Position, dial) < Vector2.Distance(nearest.Position, dial)) nearest = t;
            }
            // Drags look the finger up by this id, since its index among the touches can change
            // when another finger lifts.
            fingerId = nearest.FingerId;
            pointer = nearest.Position;
        }
        else pointer = Input.MousePosition;
        lastPointerAngle = ClockwiseAngle(Up, pointer - DialPosition);
    }

    public void OnPointerDrag()
    {
        if (PointerPosition() is not { } pointer || houseObject == null) return;
        // Crossing the bottom from 179 to −179 gives a difference of −358, which as a rotation
        // equals the 2 degrees dragged.
        float a = ClockwiseAngle(Up, pointer - DialPosition);
        // Clockwise on the screen turns the house clockwise seen from above, a positive heading turn.
        houseObject.LocalRotation = houseObject.LocalRotation * Rotations.Heading(a - lastPointerAngle);
        SyncDial();
        lastPointerAngle = a;
    }

    public void OnPointerUp() => fingerId = -1;

    /// <summary>The clockwise angle in degrees (−180..180) that turns <paramref name="leftVector"/> onto <paramref name="rightVector"/>.</summary>
    public static float ClockwiseAngle(Vector2 leftVector, Vector2 rightVector)
    {
        var l = leftVector;
        var r = rightVector;
        // The cross and dot products give a counter-clockwise angle, so the factor is negative:
        // from up (0, 1) to right (1, 0) is atan2(−1, 0) = −90 degrees, returned as 90.
        return MathF.Atan2(l.X * r.Y - l.Y * r.X, l.X * r.X + l.Y * r.Y) * -57.2957763671875f % 360f;
    }

    private Vector2 DialPosition => SceneObject.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;

    private Vector2? PointerPosition()
    {
        if (!Runner.Platform.IsMobile) return Input.MousePosition;
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).FingerId == fingerId) return Input.GetTouch(i).Position;
        return null;
    }

    /// <summary>
    /// Callers must have checked houseObject for null.
    /// </summary>
    private void SyncDial() => SceneObject.LocalEulerAngles = new Vector3(0f, 0f, -houseObject!.EulerAngles.Y);
}
