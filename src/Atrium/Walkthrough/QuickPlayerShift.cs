using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;
using Atrium.Engine.UserInput;
using Atrium.Sensing;

namespace Atrium.Walkthrough;

/// <summary>
/// Moves the walking viewer by grabbing the scene: one finger (or the left button) drags the
/// viewer across the floor, two fingers twisted (or the right button dragged) turn the view. The
/// walk controller's own movement and turning are off while it is enabled.
/// </summary>
public sealed class QuickPlayerShift : Component
{
    public Camera? activeCamera;
    public ZvPersonController? zvPersonController;
    public Krokomer? krokomer;
    public float speed = 10f;
    public bool adjustPersonElevation;
    public int raycastMask = LayerMask.None;

    /// <summary>What stops a shift, as walls stop a walk; the viewer's own layers are left out.</summary>
    public int obstacleMask = LayerMask.None;

    public CapsuleCollider? physicsCollider;
    public Vector2 lastPointerPosition = Vector2.Zero;
    public bool holding = false;
    public bool was2FingersTouch = false;
    public bool wasOverGuiElement = false;
    public float lastCameraHeading = 0f;
    public float lastTouchesAngle = 0f;
    public float pixelsToCentimetersMultiplier;
    public bool RUNNING_ON_MOBILE;

    /// <summary>The height above the feet at which a shift is tested against walls: above steps and most furniture.</summary>
    public const float ObstacleTestHeight = 1.2f;

    /// <summary>How far a shift stops before a wall.</summary>
    public const float WallGap = 0.05f;

    public static float centimetersToPixels(float cm, Screen screen) => DroneFlying.centimetersToPixels(cm, screen);

    /// <summary>As the manual controls' conversion, but a screen without a density is only a warning here.</summary>
    public static float pixelsToCentimeters(float pixels, Screen screen, Log log)
    {
        if (!(screen.Dpi > 0f)) log.Warning("DroneFlying-centimetersToPixels- Screen.dpi = 0");
        return pixels / centimetersToPixels(1f, screen);
    }

    protected override void OnFirstRun()
    {
        pixelsToCentimetersMultiplier = pixelsToCentimeters(1f, Runner.Screen, Log);
        RUNNING_ON_MOBILE = Runner.Platform.Kind is PlatformKind.Android or PlatformKind.IOS;
        physicsCollider = SceneObject.GetComponent<CapsuleCollider>();
    }

    protected override void OnEnabled()
    {
        // A locked cursor stands still: the drag needs it free.
        zvPersonController?.manualControls?.UnlockCursor();
        zvPersonController?.SetAllowMovement(false);
        zvPersonController?.SetAllowRotation(false, false);
    }

    protected override void OnDisabled()
    {
        zvPersonController?.SetAllowMovement(true);
        zvPersonController?.SetAllowRotation(true, false);
    }

    protected override void OnFrame()
    {
        var input = Input;
        if (input.TouchCount == 1 || (!RUNNING_ON_MOBILE && input.GetMouseButton(0))) OneFingerShift(input);
        if (input.TouchCount == 2) TwoFingerTurn(input);
        if (!RUNNING_ON_MOBILE && input.GetMouseButton(1)) RightButtonTurn(input);
    }

    private void OneFingerShift(Input input)
    {
        bool press = RUNNING_ON_MOBILE ? input.GetTouch(0).Phase == TouchPhase.Began : input.GetMouseButtonDown(0);
        var p = RUNNING_ON_MOBILE ? input.GetTouch(0).Position : input.MousePosition;
        if (press)
            wasOverGuiElement = RUNNING_ON_MOBILE ? input.IsPointerOverControl(input.GetTouch(0).FingerId) : input.IsPointerOverControl();
        if (wasOverGuiElement) return;
        if (press || was2FingersTouch)
        {
            was2FingersTouch = false;
            lastCameraHeading = activeCamera?.SceneObject.EulerAngles.Y ?? 0f;
            lastPointerPosition = p;
        }
        var d = (p - lastPointerPosition) * pixelsToCentimetersMultiplier * speed;
        float heading = activeCamera?.SceneObject.EulerAngles.Y ?? 0f;
        // The scene follows the finger: dragging up the screen moves the viewer backwards.
        var offset = Vector3.Transform(new Vector3(d.X, 0f, d.Y), Rotations.Heading(heading));
        ShiftBy(-offset);
        if (adjustPersonElevation)
        {
            var pos = SceneObject.Position;
            SceneObject.Position = pos with { Y = RaycastTerrainHeight(pos) };
        }
        if (krokomer != null) krokomer.Position = SceneObject.Position;
        lastPointerPosition = p;
    }

    private void TwoFingerTurn(Input input)
    {
        was2FingersTouch = true;
        var a = input.GetTouch(0);
        var b = input.GetTouch(1);
        if (a.Phase == TouchPhase.Began || b.Phase == TouchPhase.Began)
        {
            wasOverGuiElement = (a.Phase == TouchPhase.Began && input.IsPointerOverControl(a.FingerId))
                || (b.Phase == TouchPhase.Began && input.IsPointerOverControl(b.FingerId));
            lastTouchesAngle = ScreenAngle(b.Position - a.Position);
        }
        if (wasOverGuiElement) return;
        float alpha = ScreenAngle(b.Position - a.Position);
        zvPersonController?.AddHeadingOffset(-(alpha - lastTouchesAngle));
        lastTouchesAngle = alpha;
    }

    private void RightButtonTurn(Input input)
    {
        if (input.GetMouseButtonDown(1)) lastPointerPosition = input.MousePosition;
        zvPersonController?.AddHeadingOffset((input.MousePosition.X - lastPointerPosition.X) / -3f);
        lastPointerPosition = input.MousePosition;
    }

    /// <summary>The angle of a screen vector clockwise from the screen's up direction, 0 to 360 degrees.</summary>
    public static float ScreenAngle(Vector2 v)
    {
        float a = MathF.Atan2(v.X, v.Y) * 180f / MathF.PI;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>The surface height below a position, or the position's own height over nothing.</summary>
    public float RaycastTerrainHeight(Vector3 position)
    {
        float radius = (physicsCollider?.Radius ?? 0.3f) + 0.1f;
        var hit = Scene.Physics.SphereCast(position + Vector3.UnitY * 500f, radius, -Vector3.UnitY, float.PositiveInfinity, raycastMask, QueryTriggers.Ignore);
        return hit?.Point.Y ?? position.Y;
    }

    // A shift is a drag, not a jump: it goes as far as the first wall in its way.
    private void ShiftBy(Vector3 offset)
    {
        float length = offset.Length();
        if (!(length > 1e-6f)) return;
        var direction = offset / length;
        float radius = physicsCollider?.Radius ?? 0.3f;
        var origin = SceneObject.Position + Vector3.UnitY * ObstacleTestHeight;
        var hit = Scene.Physics.SphereCast(origin, radius, direction, length + WallGap, obstacleMask, QueryTriggers.Ignore);
        float allowed = hit is { } h ? MathF.Max(0f, h.Distance - WallGap) : length;
        SceneObject.Position += direction * allowed;
    }
}
