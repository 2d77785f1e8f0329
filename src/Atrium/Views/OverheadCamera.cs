using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Physics;
using Atrium.Engine.UserInput;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;

namespace Atrium.Views;

/// <summary>
/// The top-down view of the floor plan that the walk view can switch to: an orthographic camera
/// high above the viewer. Dragging pans the plan or moves an object of the house layers, pinching
/// and the wheel zoom.
/// </summary>
public sealed class OverheadCamera : Component
{
    public const float OVERHEAD_CAMERA_ELEVATION = 800f;

    // The marker keeps its size on screen: its scale follows the orthographic size.
    private const float MarkerScalePerOrthoSize = 0.013f;

    public SceneObject? fpsTransform;
    public SceneObject? overheadArrow;
    public SceneObject? groundPlane;
    public int houseLayer;
    public float wheelZoomSpeed = 8f;
    public float minOverheadOrthoSize = 5f;
    public float maxOverheadOrthoSize = 50f;

    private SceneObject? pointerTransform;
    private Camera? overheadCamera;
    private SceneObject? house;
    private Vector2 lastPointerPosition;
    private bool wasOverGuiElement;
    private bool wasTwoFingersTouch;
    private float startOrthoSize;
    private float startDistance;

    /// <summary>The object the current drag moves, if it picked one up.</summary>
    public SceneObject? House => house;

    protected override void OnCreated()
    {
        pointerTransform = overheadArrow;
        overheadCamera = SceneObject.GetComponent<Camera>();
    }

    protected override void OnEnabled()
    {
        if (fpsTransform != null)
        {
            var viewer = fpsTransform.Position;
            SceneObject.Position = new Vector3(viewer.X, OVERHEAD_CAMERA_ELEVATION, viewer.Z);
        }
        SceneObject.Rotation = Rotations.FromEuler(90f, 0f, 0f);
        groundPlane?.SetActive(true);
    }

    protected override void OnDisabled() => groundPlane?.SetActive(false);

    /// <summary>Moves the camera above a point, at its fixed height.</summary>
    public void SetOverHeadCameraPosition(Vector3 position) =>
        SceneObject.Position = new Vector3(position.X, OVERHEAD_CAMERA_ELEVATION, position.Z);

    /// <summary>The object of the house layers under a screen point (pixels from the bottom-left), or none.</summary>
    public SceneObject? GetHouse(Vector2 pointerPosition)
    {
        if (overheadCamera == null) return null;
        var ray = overheadCamera.ScreenPointToRay(pointerPosition);
        // Trigger volumes count: movable furniture is one, so that it stops no viewer.
        var hit = Scene.Physics.Raycast(ray.Origin, ray.Direction, overheadCamera.FarClip, houseLayer, QueryTriggers.Collide);
        return hit?.Collider.SceneObject;
    }

    protected override void OnFrame()
    {
        if (overheadCamera == null) return;
        if (pointerTransform != null)
            pointerTransform.LocalScale = new Vector3(overheadCamera.OrthographicSize * MarkerScalePerOrthoSize);

        bool mobile = Runner.Platform.IsMobile;
        if (Input.TouchCount == 1 || (!mobile && Input.GetMouseButton(0))) Drag(mobile);
        if (Input.TouchCount == 2) Pinch();
        if (!mobile && Input.ScrollWheel != 0f)
            overheadCamera.OrthographicSize = ClampSize(overheadCamera.OrthographicSize - Input.ScrollWheel * wheelZoomSpeed);
    }

    private void Drag(bool mobile)
    {
        var touch = mobile ? Input.GetTouch(0) : default;
        var pointer = mobile ? touch.Position : Input.MousePosition;
        bool pressBegins = wasTwoFingersTouch || (mobile ? touch.Phase == TouchPhase.Began : Input.GetMouseButtonDown(0));
        if (pressBegins)
            wasOverGuiElement = Input.IsPointerOverControl(mobile ? touch.FingerId : Engine.UserInput.Input.MousePointerId);

        if (!wasOverGuiElement)
        {
            if (pressBegins)
            {
                wasTwoFingersTouch = false;
                lastPointerPosition = pointer;
                house = GetHouse(pointer);
            }
            float unitsPerPixel = 2f * overheadCamera!.OrthographicSize / Math.Max(1, Runner.Screen.Height);
            var delta = (pointer - lastPointerPosition) * unitsPerPixel;
            var onGround = new Vector3(delta.X, 0f, delta.Y);
            if (house != null) house.Position += onGround;
            else SceneObject.Position -= onGround;
        }
        lastPointerPosition = pointer;
    }

    private void Pinch()
    {
        wasTwoFingersTouch = true;
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        float distance = Vector2.Distance(a.Position, b.Position);
        if (a.Phase == TouchPhase.Began || b.Phase == TouchPhase.Began)
        {
            startDistance = distance;
            startOrthoSize = overheadCamera!.OrthographicSize;
            wasOverGuiElement = Input.IsPointerOverControl(a.FingerId) || Input.IsPointerOverControl(b.FingerId);
            if (!wasOverGuiElement) Zoom(distance);
        }
        else if (!wasOverGuiElement)
        {
            Zoom(distance);
        }
    }

    private void Zoom(float distance)
    {
        // Fingers on one spot give no ratio to scale by.
        if (distance < 1e-3f || startDistance < 1e-3f) return;
        overheadCamera!.OrthographicSize = ClampSize(startOrthoSize * startDistance / distance);
    }

    private float ClampSize(float size) => Math.Clamp(size, minOverheadOrthoSize, maxOverheadOrthoSize);
}
