using System.Globalization;
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Platform;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;
using Atrium.Shell;
using Atrium.Views;

namespace Atrium.Walkthrough;

/// <summary>
/// What the walk controller and the manual/free-flight controller share: the controls mode,
/// the user's camera elevation with its limits, slider and text, the ceiling test, the reset
/// defaults, the ground test and the platform flags. Sits on the body; the camera is a child.
/// </summary>
public abstract class ZvPersonControllerBase : Component
{
    public enum ControlsMode
    {
        Buttons = 0,
        ButtonsAndTouch = 1,
        StepDetection = 2,
    }

    /// <summary>How far the capsule reaches above the eyes; also how far the eyes sit below the top of the head.</summary>
    public const float HeadroomAboveEyes = 0.15f;

    /// <summary>Effects, ignore-raycast and UI objects never count as a ceiling.</summary>
    protected const int CeilingMask = ~((1 << Layers.Effects) | (1 << Layers.IgnoreRaycast) | (1 << Layers.UI));

    // ----- set in the scene -----
    public ZvInterface? zvInterface;
    public ControlsMode controlsMode;
    public SceneObject? resetButton;
    public Slider? elevationSlider;
    public TextLabel? elevationText;
    public float minimumElevation = 0.3f;
    public float maximumElevation = 3f;
    public bool adaptMaximumElevation = false;
    public bool allowMovement = true;
    public bool allowRotation = true;
    public bool allowElevationChange = true;
    public bool enableStickingToGround = true;
    public bool switchToCentimetersWhenLow = true;
    public Vector3[] startPosition = Array.Empty<Vector3>();
    public Vector3[] startRotation = Array.Empty<Vector3>();

    // ----- state -----
    public float cameraElevation = 0f;
    public CapsuleCollider? physicsCollider;
    public RigidBody? playerRigidbody;
    public bool IsGrounded { get; protected set; }

    public static bool RUNNING_ON_ANDROID;
    public static bool RUNNING_ON_IOS;
    public static bool RUNNING_ON_MOBILE;

    public Vector3 defaultPosition;
    public Vector3 defaultRotation;
    public Vector3 tempPos;
    public Vector3 tempRot;
    public SceneObject? cameraTransform;
    public SceneObject? fieldOfViewSlider;
    public float elevationSetting = 0f;
    public float elevationMaxSetting;
    public float initialElevation = 0f;
    public bool setDefaultsBack = false;
    public int operatingSystem = 0;
    public float scrollMultiplier = 1f;
    public float[] scrollMultipliers = { 0.2f, 0.01f };

    protected ZvPersonControllerBase()
    {
        elevationMaxSetting = maximumElevation;
    }

    protected bool IsWebBuild => Runner.Platform.Kind == PlatformKind.Web;
    protected bool IsMobile => Runner.Platform.IsMobile;

    /// <summary>Start-up shared by both controllers; each calls it first when created.</summary>
    protected void AwakeBase()
    {
        var kind = Runner.Platform.Kind;
        if (kind == PlatformKind.Android) RUNNING_ON_ANDROID = true;
        else if (kind == PlatformKind.IOS) RUNNING_ON_IOS = true;
        RUNNING_ON_MOBILE = Runner.Platform.IsMobile;

        cameraTransform = SceneObject.GetComponentInChildren<Camera>(includeInactive: true)?.SceneObject;
        physicsCollider = SceneObject.GetComponent<CapsuleCollider>();
        playerRigidbody = SceneObject.GetComponent<RigidBody>();

        if (zvInterface?.fovSlider != null) fieldOfViewSlider = zvInterface.fovSlider.SceneObject;

        elevationMaxSetting = maximumElevation;

        operatingSystem = PersistentStorage.operatingSystemIndex;
        if (IsWebBuild) scrollMultiplier = scrollMultipliers[operatingSystem];
    }

    // ----- defaults -----

    /// <summary>Makes start entry <paramref name="index"/> the lasting defaults.</summary>
    public void SetDefaults(int index) => SetDefaults(startPosition[index], startRotation[index], false);

    /// <param name="setValuesAsDefaults">True: ad hoc defaults; the lasting ones are kept aside to be restored after the reset.</param>
    public virtual void SetDefaults(Vector3 defaultPosition, Vector3 defaultCameraRotation, bool setValuesAsDefaults)
    {
        this.defaultPosition = defaultPosition;
        defaultRotation = defaultCameraRotation;
        setDefaultsBack = setValuesAsDefaults;
        if (!setValuesAsDefaults)
        {
            tempPos = defaultPosition;
            tempRot = defaultCameraRotation;
        }
    }

    // ----- controls mode -----

    public void SetControlsMode(int newControlsMode) => SetControlsMode((ControlsMode)newControlsMode);

    public virtual void SetControlsMode(ControlsMode mode) => controlsMode = mode;

    public ControlsMode GetControlsMode() => controlsMode;

    // ----- elevation -----

    /// <summary>Target of the elevation slider; takes effect at the next camera elevation update.</summary>
    public void SetElevationSetting(float elevationSetting) => this.elevationSetting = elevationSetting;

    public virtual void UpdateCameraElevation()
    {
        cameraElevation = elevationSetting;
        if (adaptMaximumElevation) elevationMaxSetting = GetElevationMaxSetting(true, true, 0f);
        if (elevationSlider != null)
        {
            elevationSlider.Value = elevationSetting;
            elevationSlider.MaxValue = elevationMaxSetting;
        }
        RequireElevationText().Text = FormatElevationText(elevationSetting);
    }

    protected TextLabel RequireElevationText() =>
        elevationText ?? throw new InvalidOperationException($"{GetType().Name} on {SceneObject.Name} needs its elevation text");

    protected float GetElevationMaxSetting(bool useGravity, bool useElevationASL, float elevationOfGround)
    {
        float margin = useGravity ? HeadroomAboveEyes
            : MathF.Max(physicsCollider?.Radius ?? 0f, (physicsCollider?.Height ?? 0f) * 0.5f);
        float ground = useElevationASL ? 0f : elevationOfGround;
        if (useGravity && useElevationASL) ground = SceneObject.Position.Y;
        float? ceiling = GetElevationOfCeiling();
        if (ceiling == null || physicsCollider is not { Enabled: true }) return maximumElevation;
        return MathF.Min(ceiling.Value - ground - margin, maximumElevation);
    }

    protected float? GetElevationOfCeiling()
    {
        // From just inside the body's own capsule, whose bottom lies on the body's origin: a cast
        // from its surface would meet the capsule itself.
        var origin = SceneObject.Position + Vector3.UnitY * 0.01f;
        var hit = Scene.Physics.Raycast(origin, Vector3.UnitY, 500f, CeilingMask, QueryTriggers.Ignore);
        return hit?.Point.Y;
    }

    // The text is set every frame; it is formatted again only when what it shows changes.
    private string? shownElevationText;
    private double shownElevation;
    private bool shownInCentimeters;
    private CultureInfo? shownCulture;

    protected string FormatElevationText(float elevation)
    {
        bool centimeters = elevation < 3f && switchToCentimetersWhenLow;
        double rounded = centimeters
            ? (int)Math.Round(elevation * 100.0, MidpointRounding.ToEven)
            : Math.Round((double)elevation, MidpointRounding.ToEven);
        var culture = CultureInfo.CurrentCulture;
        if (shownElevationText != null && BitConverter.DoubleToInt64Bits(rounded) == BitConverter.DoubleToInt64Bits(shownElevation) && centimeters == shownInCentimeters && ReferenceEquals(culture, shownCulture))
            return shownElevationText;
        shownElevation = rounded;
        shownInCentimeters = centimeters;
        shownCulture = culture;
        shownElevationText = centimeters
            ? ((int)rounded).ToString(culture) + " cm"
            : rounded.ToString(culture) + " m";
        return shownElevationText;
    }

    public virtual void SetMinimumElevation(float value)
    {
        minimumElevation = value;
        if (elevationSlider != null) elevationSlider.MinValue = value;
        UpdateCameraElevation();
    }

    public virtual void SetMaximumElevation(float value)
    {
        maximumElevation = value;
        if (elevationSlider != null) elevationSlider.MaxValue = value;
        UpdateCameraElevation();
    }

    /// <summary>Chooses the mouse-wheel profile (0 or 1); it only changes the wheel in a web build.</summary>
    public void SetOperatingSystem(int systemIndex)
    {
        operatingSystem = systemIndex;
        PersistentStorage.operatingSystemIndex = systemIndex;
        if (IsWebBuild) scrollMultiplier = scrollMultipliers[systemIndex];
    }

    /// <summary>The mouse wheel's change of the elevation setting, kept between <paramref name="lowest"/> and the highest allowed.</summary>
    protected void ChangeElevationSettingByWheel(float wheel, float speed, float lowest) =>
        elevationSetting = Math.Clamp(elevationSetting + wheel * speed * scrollMultiplier, lowest, MathF.Max(lowest, elevationMaxSetting));

    // ----- body -----

    /// <summary>Fits a capsule that stands on its body's origin to eyes <paramref name="eyeHeight"/> above it.</summary>
    public static void FitCapsule(CapsuleCollider capsule, float eyeHeight)
    {
        float height = eyeHeight + HeadroomAboveEyes;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height / 2f, 0f);
    }

    /// <summary>Puts the camera <see cref="cameraElevation"/> above the body's origin and fits the capsule to it.</summary>
    protected void PlaceEyeAtCameraElevation()
    {
        if (cameraTransform == null) return;
        var p = cameraTransform.LocalPosition;
        cameraTransform.LocalPosition = new Vector3(p.X, cameraElevation, p.Z);
        if (physicsCollider != null) FitCapsule(physicsCollider, cameraTransform.LocalPosition.Y);
    }

    /// <summary>
    /// Gives the rigid body <paramref name="velocity"/>, along the ground's slope when sticking to
    /// the ground; a body that stands still on the ground is held kinematic so it does not slide.
    /// Returns the velocity given.
    /// </summary>
    protected Vector3 DriveBody(Vector3 velocity, bool moving)
    {
        if (enableStickingToGround) velocity = StickToGroundHelper(velocity);
        if (playerRigidbody == null) return velocity;
        playerRigidbody.IsKinematic = enableStickingToGround && !moving && IsGrounded;
        playerRigidbody.Velocity = velocity;
        return velocity;
    }

    // ----- ground -----

    /// <summary>
    /// Tests for ground just below the capsule; on ground that is not a wall, the velocity is
    /// projected onto its plane so that the viewer follows slopes and stair ramps.
    /// </summary>
    protected Vector3 StickToGroundHelper(Vector3 Velocity)
    {
        float height = physicsCollider?.Height ?? 0f;
        float radius = physicsCollider?.Radius ?? 0f;
        var origin = SceneObject.Position + Vector3.UnitY * (height * 0.5f);
        var hit = Scene.Physics.SphereCast(origin, radius * 0.95f, -Vector3.UnitY,
            height * 0.5f - radius + 0.4f, ~0, QueryTriggers.Ignore);
        if (hit == null)
        {
            IsGrounded = false;
            return Velocity;
        }
        IsGrounded = true;
        var normal = hit.Value.Normal;
        return Vectors.Angle(normal, Vector3.UnitY) < 85f ? Vectors.ProjectOnPlane(Velocity, normal) : Velocity;
    }

    /// <summary>Clears the platform flags; for tests, which share one process.</summary>
    internal static void ResetPlatformFlags()
    {
        RUNNING_ON_ANDROID = false;
        RUNNING_ON_IOS = false;
        RUNNING_ON_MOBILE = false;
    }
}
