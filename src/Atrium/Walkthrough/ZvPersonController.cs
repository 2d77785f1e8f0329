using System.Globalization;
using System.Numerics;
using Atrium.Building;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Sensing;
using Atrium.Shell;
using Atrium.Shell.Dialogs;
using Atrium.Views;

namespace Atrium.Walkthrough;

/// <summary>
/// The first-person viewer of the walk view. It reads no input itself: its velocity comes from
/// the manual controls or the step detector, chosen by the controls mode, and it keeps the eye
/// height, the wall colliders and the mode's own objects in step. Floors and stairways are in
/// ZvPersonController.Floors.cs.
/// </summary>
public sealed partial class ZvPersonController : ZvPersonControllerBase, IReportsState
{
    /// <summary>A forward step's length for each metre of the user's height.</summary>
    public const float ForwardStepPerHeight = 0.415f;

    /// <summary>A backward step's length as a share of a forward one.</summary>
    public const float BackwardStepRatio = 0.786f;

    /// <summary>The walk camera's field of view after a reset, in degrees.</summary>
    private const float DefaultFieldOfView = 48f;

    /// <summary>
    /// How near the eye may come to a drawn surface, in metres: the capsule keeps it 15 cm below
    /// a ceiling and 30 cm from a wall, and what is drawn in front of the colliders (tiles, window
    /// frames, sills, the steps over a ramp) stands up to 5 cm nearer. The near plane is fitted
    /// to it.
    /// </summary>
    public const float EyeClearance = HeadroomAboveEyes - 0.05f;

    // ----- set in the scene -----
    public DroneFlying? manualControls;
    public VrelGyro? gyroController;
    public Krokomer? krokomer;
    public ZaviraAux? zaviraAux;
    public SettingsManager? settingsManager;
    public bool useGPS;
    public bool resetToDefaultPositionAutomatically;
    public float elevationChangeSpeedMouseWheel = 0.5f;
    public SceneObject? floorChangeCanvas;
    public SceneObject? floorColliderObject;
    public bool floorButtonsInArrowMode;
    public OverheadCamera? overheadCameraScript;
    public SceneObject? pointerTransform;
    public Toggle? overheadToggle;

    /// <summary>The widest field of view the settings allow, in degrees: the near plane is fitted to it.</summary>
    public float widestFieldOfView = 90f;

    // ----- state -----
    public SceneObject[] wallCollidersParents = Array.Empty<SceneObject>();
    public Collider[] wallColliders = Array.Empty<Collider>();
    public Camera? fpsCamera;
    public bool wasLastFrameResetting;
    public bool overheadMode;

    public int raycastMask = LayerMask.DefaultRaycastLayers;
    public DialogObject? dialogObject;

    private bool collidersFound;

    // The eye height the user's own height gives, to which a reset returns.
    private float? userEyeHeight;
    private readonly SpeedMeter speed = new();

    private SceneObject Body => SceneObject;
    private bool IsStepDetection => controlsMode == ControlsMode.StepDetection;
    private IMovementProvider? Provider => IsStepDetection ? krokomer : manualControls;

    /// <summary>The scene's settings store: the one given, else the one the scene registered.</summary>
    private SettingsManager? Settings => settingsManager ?? SettingsManager.Instance;

    // ----- creation and first run -----

    protected override void OnCreated()
    {
        AwakeBase();
        fpsCamera = cameraTransform?.GetComponent<Camera>();

        var registry = zvInterface?.sceneInterface;
        var animator = registry?.floorAnimator;
        // The animator's own arrays, so that the walk sees what the building declares.
        floorElevations = animator?.floorElevations ?? Array.Empty<float>();
        floorNames = animator?.floorNames ?? Array.Empty<string>();

        wallCollidersParents = registry?.wallCollidersParents ?? Array.Empty<SceneObject>();
        FindColliders();

        if (floorChangeCanvas != null)
        {
            var (up, down, text) = FloorPanelView.Find(floorChangeCanvas);
            upArrow = up ?? upArrow;
            downArrow = down ?? downArrow;
            floorNumberText = text ?? floorNumberText;
            floorChangeCanvas.SetActive(false);
        }

        if (startPosition.Length == 0 || startRotation.Length == 0)
        {
            startPosition = new[] { Body.Position };
            startRotation = new[] { CurrentView() };
        }
        SetDefaults(0);
        SetAllowMovement(allowMovement);
        SetAllowRotation(allowRotation, true);

        settingsManager?.RegisterUpdateRequest(StoredSettings.Height, SetPersonInfo);
        settingsManager?.RegisterUpdateRequest(StoredSettings.Controls, SetControlsMode);
    }

    protected override void OnFirstRun()
    {
        Body.Position = defaultPosition;
        Body.Rotation = Rotations.Heading(defaultRotation.Y);
        if (cameraTransform != null) cameraTransform.LocalRotation = Rotations.Pitch(defaultRotation.X);

        SetFloorNumberText(floorNumberText, currentFloorIndex);
        ShowHideFloorGuiArrows(upArrow, downArrow, floorElevations, currentFloorIndex);
        if (floorElevations.Length > 0) SetFloorPlaneHeight(floorElevations[currentFloorIndex]);

        if (elevationSlider != null)
        {
            elevationSlider.MaxValue = maximumElevation;
            elevationSlider.MinValue = minimumElevation;
        }
        if (elevationSetting == 0f && cameraTransform != null) elevationSetting = cameraTransform.LocalPosition.Y;
        cameraElevation = elevationSetting;
        initialElevation = elevationSetting;
        UpdateCameraElevation();
    }

    protected override void OnEnabled()
    {
        if (overheadToggle != null) overheadToggle.IsOn = false;
        resetButton ??= Scene.Find("ResetButton", includeInactive: true);
        UpdateControlsShown();
        UpdateColliders(false);
    }

    protected override void OnDisabled()
    {
        if (overheadToggle != null) overheadToggle.IsOn = false;
        UpdateControlsShown();
        // The other views collide with the walls.
        foreach (var c in wallColliders)
            if (!c.IsDestroyed) c.Enabled = true;
    }

    // Whether the camera feed's items were last switched on, so that they are switched only on a change.
    private bool? auxItemsShown;

    /// <summary>
    /// Shows the walk's widgets and objects as its state asks. While the walk runs: the floor
    /// plane; the reset button unless a new default moves the viewer there by itself; the
    /// elevation and field-of-view sliders unless the plan is shown; the floor panel when there
    /// is more than one floor, the plan is not shown, and the mode is step detection or the panel
    /// is wanted in the arrow modes too; the camera feed in step detection. The manual controls
    /// show their arrows while they run. Nothing of it is shown while the walk does not run.
    /// </summary>
    public void UpdateControlsShown()
    {
        bool running = IsActiveAndEnabled;
        bool view = running && !overheadMode;
        floorColliderObject?.SetActive(running);
        resetButton?.SetActive(running && !resetToDefaultPositionAutomatically);
        elevationSlider?.SceneObject.SetActive(view);
        fieldOfViewSlider?.SetActive(view);
        bool floorPanel = view && floorElevations.Length > 1 && (IsStepDetection || floorButtonsInArrowMode);
        floorChangeCanvas?.SetActive(floorPanel);
        if (zvInterface?.fpsFloorChangePanel is { } shared && shared != floorChangeCanvas) shared.SetActive(view);

        overheadCameraScript?.SceneObject.SetActive(overheadMode);
        if (fpsCamera != null) fpsCamera.Enabled = !overheadMode;

        bool aux = running && IsStepDetection;
        if (auxItemsShown != aux)
        {
            zaviraAux?.ActivateDeactivateAuxItems(aux);
            auxItemsShown = aux;
        }
        manualControls?.UpdateControlsShown();
    }

    // ----- each frame -----

    protected override void OnFrame()
    {
        var provider = Provider;
        if (provider == null || playerRigidbody == null) return;

        if (!provider.IsResettingPosition)
        {
            if (wasLastFrameResetting) FinishPositionReset();
            else
            {
                var wanted = provider.Velocity;
                DriveBody(new Vector3(wanted.X, playerRigidbody.Velocity.Y, wanted.Z), provider.IsMoving);
            }
        }
        else if (!wasLastFrameResetting)
        {
            // The glide of a reset: given once, then left alone until the provider reports the end.
            playerRigidbody.IsKinematic = false;
            playerRigidbody.Velocity = provider.Velocity;
        }
        wasLastFrameResetting = provider.IsResettingPosition;

        ApplyRotation();
        UpdateHeadingMarker();
        if (allowElevationChange && !overheadMode) UpdateEyeHeight();
        if (floorElevations.Length > 1 && !provider.IsResettingPosition)
        {
            DetectFloor();
            DetectArrival();
        }

        if (IsMobile)
        {
            playerRigidbody.UseGravity = false;
            enableStickingToGround = false;
            Body.Position = UdrzSaNaTerene(Body.Position);
        }
        FitNearPlane();
        speed.Add(Body.Position, Time.DeltaTime);
    }

    /// <summary>The near plane's corners no farther from the eye than <see cref="EyeClearance"/>, at the widest field of view, for the picture's shape now.</summary>
    private void FitNearPlane()
    {
        if (fpsCamera == null) return;
        fpsCamera.NearClip = NearPlaneFit.NearFor(EyeClearance, MathF.Max(widestFieldOfView, fpsCamera.FieldOfView), fpsCamera.Aspect);
    }

    private void FinishPositionReset()
    {
        playerRigidbody!.Velocity = Vector3.Zero;
        ResetToDefaults(true);
        // After the landing, so that the plan is centred where the viewer now stands.
        overheadCameraScript?.SetOverHeadCameraPosition(Body.Position);
        if (currentFloorIndex < floorElevations.Length) SetFloorPlaneHeight(floorElevations[currentFloorIndex]);
        // Carried to a floor, not walked there by the stairs.
        floorStoodOn = null;
        if (setDefaultsBack)
        {
            SetDefaults(tempPos, tempRot, false);
            setDefaultsBack = false;
        }
    }

    private void ApplyRotation()
    {
        if (IsStepDetection)
        {
            if (gyroController == null) return;
            Body.Rotation = gyroController.ParentRotation;
            if (cameraTransform != null) cameraTransform.LocalRotation = gyroController.Rotation;
        }
        else if (manualControls != null)
        {
            Body.Rotation = Quaternion.Normalize(manualControls.RotationHeading);
            if (cameraTransform != null) cameraTransform.LocalRotation = Quaternion.Normalize(manualControls.RotationView);
        }
    }

    private void UpdateHeadingMarker()
    {
        if (pointerTransform == null) return;
        if (IsStepDetection && cameraTransform != null)
            pointerTransform.Rotation = Rotations.FromEuler(90f, cameraTransform.EulerAngles.Y, 0f);
        else
            pointerTransform.LocalRotation = Rotations.Pitch(90f);
    }

    private void UpdateEyeHeight()
    {
        float wheel = Input.ScrollWheel;
        if (wheel != 0f)
        {
            // From the height the eye is at, ducked or not.
            elevationSetting = cameraElevation;
            ChangeElevationSettingByWheel(wheel, elevationChangeSpeedMouseWheel, minimumElevation);
        }
        UpdateCameraElevation();
        PlaceEyeAtCameraElevation();
    }

    /// <summary>
    /// The eye at the height the user chose, ducked below a lower ceiling while it is above: the
    /// choice itself stays, so the eye comes back up when there is room again. (Lowering the
    /// slider's top moved its value down with it, and the user's height was lost for good
    /// under a stair or on a bathtub.)
    /// </summary>
    public override void UpdateCameraElevation()
    {
        if (adaptMaximumElevation) elevationMaxSetting = EyeRoomAbove();
        float top = MathF.Max(minimumElevation, elevationMaxSetting);
        cameraElevation = MathF.Min(elevationSetting, top);
        if (elevationSlider != null)
        {
            // The value first, so that the new top clamps nothing and reports no change.
            if (top < elevationSlider.MaxValue) elevationSlider.SetValueWithoutNotify(cameraElevation);
            elevationSlider.MaxValue = top;
            elevationSlider.SetValueWithoutNotify(cameraElevation);
        }
        RequireElevationText().Text = FormatElevationText(cameraElevation);
    }

    /// <summary>
    /// The highest the eye may be: 15 cm below whatever is over the body's whole width, not only
    /// over its middle, so that a tall viewer ducks under a door's lintel as the head reaches it
    /// instead of meeting its face; no higher than the maximum.
    /// </summary>
    private float EyeRoomAbove()
    {
        if (physicsCollider is not { Enabled: true } capsule) return maximumElevation;
        float radius = capsule.Radius + 0.05f;
        var start = Body.Position + Vector3.UnitY * (radius + 0.02f);
        var hit = Scene.Physics.SphereCast(start, radius, Vector3.UnitY, 500f, CeilingMask, QueryTriggers.Ignore);
        if (hit is not { } h) return maximumElevation;
        float ceiling = start.Y + h.Distance + radius;
        return MathF.Min(ceiling - Body.Position.Y - HeadroomAboveEyes, maximumElevation);
    }

    /// <summary>Keeps a phone's viewer on the highest walkable surface below it.</summary>
    public Vector3 UdrzSaNaTerene(Vector3 position)
    {
        float radius = (physicsCollider?.Radius ?? 0f) + 0.1f;
        var hit = Scene.Physics.SphereCast(position + Vector3.UnitY * 50f, radius, -Vector3.UnitY,
            float.PositiveInfinity, raycastMask, QueryTriggers.Ignore);
        return hit is { } h ? new Vector3(position.X, h.Point.Y, position.Z) : position;
    }

    // ----- wall colliders -----

    private void FindColliders()
    {
        var list = new List<Collider>();
        foreach (var root in wallCollidersParents)
            if (root != null) FindCollidersRecursively(root, list);
        wallColliders = list.ToArray();
        collidersFound = true;
    }

    private static void FindCollidersRecursively(SceneObject obj, List<Collider> list)
    {
        foreach (var c in obj.GetComponents<Collider>())
            if (!c.IsTrigger) list.Add(c);
        foreach (var child in obj.Children) FindCollidersRecursively(child, list);
    }

    /// <summary>Walls collide in the manual modes; walking in place passes through them.</summary>
    public void UpdateColliders(bool refrestCollidersList)
    {
        if (refrestCollidersList || !collidersFound) FindColliders();
        bool on = !IsStepDetection && !useGPS;
        foreach (var c in wallColliders)
            if (!c.IsDestroyed) c.Enabled = on;
    }

    // ----- controls mode -----

    public override void SetControlsMode(ControlsMode newControlsMode)
    {
        controlsMode = newControlsMode;
        bool stepDetection = newControlsMode == ControlsMode.StepDetection;
        if (stepDetection) zaviraAux?.InitializeCamera();
        if (gyroController != null) gyroController.Enabled = stepDetection;
        if (krokomer != null) krokomer.Enabled = stepDetection;
        if (manualControls != null)
        {
            manualControls.Enabled = !stepDetection;
            if (!stepDetection)
            {
                // The manual controls take over the current view, so that it does not jump.
                if (cameraTransform != null)
                {
                    manualControls.RotationHeading = Rotations.Heading(cameraTransform.EulerAngles.Y);
                    manualControls.RotationView = Rotations.Pitch(cameraTransform.LocalEulerAngles.X);
                }
                manualControls.SetControlsMode(overheadMode ? ControlsMode.Buttons : newControlsMode);
            }
        }
        UpdateColliders(false);
        UpdateControlsShown();
    }

    // ----- controls-choice dialog -----

    /// <summary>Offers the choice of controls, unless the user asked not to be asked again.</summary>
    public void ShowControlsChooseDialog()
    {
        var settings = Settings;
        if (settings != null && settings.Read(StoredSettings.DontAskControls)) return;
        if (dialogObject == null)
        {
            Log.Warning("the walk has no dialog object: the controls choice is not offered");
            return;
        }
        dialogObject.AddToQueue(new DialogObject.DialogTask(DialogObject.DialogType.Choose_controls, "",
            toggle => ControlsChooseDialogCallback(toggle, (int)ControlsMode.StepDetection),
            toggle => ControlsChooseDialogCallback(toggle, (int)ControlsMode.ButtonsAndTouch),
            toggle => ControlsChooseDialogCallback(toggle, (int)ControlsMode.Buttons),
            null));
    }

    private void ControlsChooseDialogCallback(bool dialogToggleIsOn, int chosenControls)
    {
        var settings = Settings;
        if (settings == null) return;
        settings.PreferenceChanged(SettingsManager.PREFS_CONTROL_CHOOSE, chosenControls, true);
        settings.PreferenceChanged(SettingsManager.CONTROLS_CHOOSE_DIALOG_DONT_ASK, dialogToggleIsOn, true);
        settings.ProcessSettings(false);
    }

    // ----- overhead view -----

    /// <summary>The plan from above; the walk's own mode stays, only the touch look pauses.</summary>
    public void ChangeOverheadCamera(bool isOverhead)
    {
        overheadMode = isOverhead;
        UpdateControlsShown();
        if (isOverhead)
        {
            manualControls?.SetControlsMode(ControlsMode.Buttons);
            return;
        }
        if (settingsManager != null && settingsManager.Read(StoredSettings.Controls) == (int)ControlsMode.ButtonsAndTouch)
            SetControlsMode(ControlsMode.ButtonsAndTouch);
    }

    // ----- resets -----

    /// <summary>Back to the defaults: smoothly through the provider, or at once.</summary>
    public void Reset(bool immediateReset)
    {
        // Back at the user's own eye height too, whatever the wheel or the slider made of it.
        if (userEyeHeight is { } eyes)
        {
            elevationSetting = eyes;
            UpdateCameraElevation();
        }
        ResetToDefaults(immediateReset);
    }

    private void ResetToDefaults(bool immediateReset)
    {
        ResetCommon(immediateReset);
        if (IsStepDetection) krokomer?.Reset(immediateReset);
        else manualControls?.Reset(immediateReset, true, true);
        gyroController?.ResetOffset(immediateReset);
        if (zvInterface?.fovSlider is { } fovSlider)
        {
            if (fpsCamera != null) fpsCamera.FieldOfView = DefaultFieldOfView;
            fovSlider.Value = DefaultFieldOfView;
        }
    }

    /// <param name="setValuesAsDefaults">True: the target is an ad hoc default, the lasting one returns after the move.</param>
    public void Reset(Vector3 toPosition, Vector3 toRotation, bool immediateReset, bool resetPosition, bool resetRotation, bool setValuesAsDefaults)
    {
        if (!resetPosition) toPosition = Body.Position;
        if (!resetRotation) toRotation = CurrentView();
        SetDefaults(toPosition, toRotation, setValuesAsDefaults);
        ResetCommon(immediateReset);
        if (IsStepDetection) krokomer?.Reset(immediateReset);
        else manualControls?.Reset(immediateReset, resetPosition, resetRotation);
        gyroController?.ResetOffset(immediateReset);
    }

    private void ResetCommon(bool immediateReset)
    {
        wasLastFrameResetting = false;
        if (immediateReset || !Body.ActiveInScene) Body.Position = defaultPosition;
        if (floorColliderObject != null)
        {
            var p = floorColliderObject.Position;
            floorColliderObject.Position = new Vector3(defaultPosition.X, p.Y, defaultPosition.Z);
        }
    }

    /// <summary>The current view as Euler angles: camera pitch, body heading, no roll.</summary>
    private Vector3 CurrentView() =>
        new(cameraTransform?.LocalEulerAngles.X ?? 0f, Body.EulerAngles.Y, 0f);

    // ----- defaults -----

    public override void SetDefaults(Vector3 defaultPosition, Vector3 defaultCameraRotation, bool areDefaultsAdHoc)
    {
        base.SetDefaults(defaultPosition, defaultCameraRotation, areDefaultsAdHoc);
        manualControls?.SetDefaults(defaultPosition, defaultCameraRotation, false);
        if (krokomer != null) krokomer.DefaultPosition = defaultPosition;
    }

    public void SetDefaultPosition(Vector3 defaultPosition)
    {
        if (resetToDefaultPositionAutomatically) Reset(defaultPosition, Vector3.Zero, false, true, false, false);
        else SetDefaults(defaultPosition, defaultRotation, false);
    }

    // ----- the user's body -----

    /// <summary>The user's height in metres: the eyes sit 15 cm below the top of the head.</summary>
    public void SetPersonInfo(float personHeight)
    {
        if (krokomer != null)
        {
            krokomer.StepForwardLength = ForwardStepPerHeight * personHeight;
            krokomer.StepBackwardLength = BackwardStepRatio * krokomer.StepForwardLength;
        }
        elevationSetting = personHeight - HeadroomAboveEyes;
        userEyeHeight = elevationSetting;
        UpdateCameraElevation();
    }

    public void SetStepLength(float forwardStepLength)
    {
        if (krokomer == null) return;
        krokomer.StepForwardLength = forwardStepLength;
        krokomer.StepBackwardLength = BackwardStepRatio * forwardStepLength;
    }

    /// <summary>Text that is not a number changes nothing.</summary>
    public void SetFieldOfView(string fovString)
    {
        if (fpsCamera == null) return;
        if (float.TryParse(fovString, NumberStyles.Float, CultureInfo.CurrentCulture, out float fov) && float.IsFinite(fov))
            fpsCamera.FieldOfView = fov;
    }

    // ----- permissions -----

    public void SetAllowMovement(bool allow)
    {
        allowMovement = allow;
        manualControls?.SetAllowMovement(allow);
        krokomer?.SetAllowMovement(allow);
    }

    /// <summary>Allowing rotation in a manual mode does not switch the device orientation on.</summary>
    public void SetAllowRotation(bool allow, bool applyAlsoForGyro)
    {
        allowRotation = allow;
        if (manualControls != null) manualControls.allowRotation = allow;
        if (applyAlsoForGyro && (!allow || IsStepDetection) && gyroController != null) gyroController.Enabled = allow;
    }

    public void AddHeadingOffset(float offset)
    {
        manualControls?.AddHeadingOffset(offset);
        gyroController?.AddHeadingOffset(offset);
    }

    // ----- run report -----

    public void ReportState(IDictionary<string, object?> state)
    {
        var p = Body.Position;
        state["walk"] = new Dictionary<string, object?>
        {
            ["position"] = new double[] { p.X, p.Y, p.Z },
            ["floor"] = currentFloorIndex,
            ["controlsMode"] = (int)controlsMode,
            ["overhead"] = overheadMode,
            ["speed"] = Math.Round(speed.Speed, 3),
        };
    }
}
