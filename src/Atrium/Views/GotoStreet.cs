using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.UserInput;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Views;

/// <summary>
/// The jump from the map into the walk: releasing the pointer over a street puts the walking
/// viewer on that point and switches to the walk view. While the map is shown, the places where
/// a jump is possible are highlighted, the back control is shown and the building-type labels
/// are twice their size. Sits on the map camera's object, so it runs exactly while the map does.
/// The viewer arrives facing <see cref="faceTowards"/> (the building), not the way it last looked.
/// </summary>
public sealed class GotoStreet : Component
{
    private const float LabelEnlargement = 2f;
    private const float CastRadius = 1f;
    private const float CastDistance = 400f;

    public SceneInterface? sceneInterface;
    public int spawnableObjectsLayer;
    public SceneObject? spawnableHighlightObject;
    public SceneObject? backButton;
    public SceneObject? popiskyCanvas;
    public Camera? mapCamera;
    public RaycastHit hit;

    /// <summary>Where a viewer put on a street looks: the building's middle. Null leaves its heading as it was.</summary>
    public Vector3? faceTowards;

    // A release that ends a pan is not a choice of street.
    private CameraOrthographicUniversal? mapControls;

    protected override void OnEnabled()
    {
        mapCamera ??= SceneObject.GetComponent<Camera>();
        mapControls ??= SceneObject.GetComponent<CameraOrthographicUniversal>();
        backButton?.SetActive(true);
        spawnableHighlightObject?.SetActive(true);
        ScaleLabels(LabelEnlargement);
    }

    protected override void OnDisabled()
    {
        backButton?.SetActive(false);
        spawnableHighlightObject?.SetActive(false);
        ScaleLabels(1f / LabelEnlargement);
    }

    protected override void OnFrame()
    {
        bool over = IsCursorOverStreet();
        if (!over || !PrimaryReleased() || mapControls is { BlockCasting: true }) return;
        var walk = sceneInterface?.zvInterface?.zvPersonController;
        if (walk == null) return;
        // The walk is still switched off; the view change wakes it here, at the end of the flight.
        var body = walk.SceneObject;
        body.Position = hit.Point;
        if (faceTowards is { } building)
        {
            float heading = body.EulerAngles.Y;
            float wanted = ViewFraming.HeadingTowards(hit.Point, building, heading);
            walk.AddHeadingOffset(Angles.DeltaAngle(heading, wanted));
            // Turned now as well: the flight into the walk ends at the walk's camera as it is when it begins.
            body.Rotation = Rotations.Heading(wanted);
        }
        sceneInterface!.viewManager?.ChangeView(1);
    }

    private bool PrimaryReleased()
    {
        if (!Runner.Platform.IsMobile) return Input.GetMouseButtonUp(0);
        return Input.TouchCount >= 1 && Input.GetTouch(0).Phase == TouchPhase.Ended;
    }

    private bool IsCursorOverStreet()
    {
        var input = Input;
        int pointerId = Engine.UserInput.Input.MousePointerId;
        var position = input.MousePosition;
        if (Runner.Platform.IsMobile)
        {
            if (input.TouchCount == 0) return false;
            var first = input.GetTouch(0);
            pointerId = first.FingerId;
            position = first.Position;
        }
        if (input.IsPointerOverControl(pointerId) || mapCamera == null) return false;

        var ray = mapCamera.ScreenPointToRay(position);
        var found = Scene.Physics.SphereCast(ray, CastRadius, CastDistance, spawnableObjectsLayer, QueryTriggers.Ignore);
        if (found is not { } street) return false;
        hit = street;
        return true;
    }

    /// <summary>Each label's rectangle and the font of its first text, scaled; the font size rounded to whole points.</summary>
    private void ScaleLabels(float factor)
    {
        if (popiskyCanvas == null) return;
        foreach (var label in popiskyCanvas.Children)
        {
            if (label.GetComponent<RectTransform>() is { } rect) rect.SizeDelta *= factor;
            if (label.GetComponentInChildren<TextLabel>(includeInactive: true) is { } text) text.FontSize = MathF.Round(text.FontSize * factor);
        }
    }
}
