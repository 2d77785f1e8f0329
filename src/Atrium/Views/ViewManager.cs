using System.Collections;
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Localization;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Views;

/// <summary>
/// Switches the scene between the drone (0), walk (1) and map (2) views, flying a transition
/// camera from the old view's camera to the new one.
/// </summary>
public sealed class ViewManager : Component, IReportsState
{
    public SceneInterface? sceneInterface;
    public Camera? transitionCamera;
    /// <summary>
    /// OrbitMode points this at the orbit camera or back at the drone's own, and moves
    /// lastActiveCamera along with it, so flights use the one on show.
    /// </summary>
    public Camera? droneCamera;
    public Camera? zvCamera;
    public Camera? mapCamera;
    public SceneObject? mapGoToButton;
    public Dropdown? viewSelectorDropdown;
    public SceneObject? popiskyCanvas;
    public float duration = 1f;

    public int currentView;
    /// <summary>
    /// The view that ReturnFromMapView goes back to; the map itself is not recorded here.
    /// </summary>
    public int lastMovableView;
    public Camera? lastActiveCamera;
    public HideMenuItems? hideMenuItems;
    /// <summary>
    /// This text and the next serve until a translation is found.
    /// </summary>
    public string AR = "Augmented reality";
    public string WALK = "Walk";

    private FrameTask? _transition;

    // What a glide between two cameras of one view does when it arrives: it must happen also
    // when a later request cuts the glide short, or the new camera would stay switched off.
    private Action? _glideArrival;

    /// <summary>True while a transition camera flight runs.</summary>
    public bool IsSwitching => _transition is { IsRunning: true };

    protected override void OnFirstRun()
    {
        Runner.Localization.LanguageChanged += TranslateItems;
        TranslateItems(Runner.Localization);
        transitionCamera?.SceneObject.SetActive(false);
        hideMenuItems = viewSelectorDropdown?.SceneObject.GetComponent<HideMenuItems>();
        ChangeView(0, true);
        NameWalkOption();
    }

    // On a phone the walk is named augmented reality, also after the selector's options were translated.
    private void NameWalkOption()
    {
        // The walk is option 1, so the list needs at least two entries.
        if (viewSelectorDropdown == null || viewSelectorDropdown.Options.Count <= 1) return;
        viewSelectorDropdown.Options[1] = Runner.Platform.IsMobile ? AR : WALK;
        viewSelectorDropdown.RefreshShownValue();
    }

    protected override void OnDestroyed()
    {
        // The runner may already be gone at teardown; otherwise the handler must be removed, or
        // the language manager would go on calling a destroyed component.
        if (RunnerOrNull != null) Runner.Localization.LanguageChanged -= TranslateItems;
    }

    public void ChangeView(int viewId) => ChangeView(viewId, false);

    public void ChangeView(int viewId, bool immediateSwitch)
    {
        bool noPreviousCamera = lastActiveCamera == null || lastActiveCamera.IsDestroyed;

        if (viewId == 2) hideMenuItems?.ChangeViewMobile(2);
        else if (currentView == 2) hideMenuItems?.ChangeViewMobile(lastMovableView);

        bool smooth = !immediateSwitch && !noPreviousCamera;

        // A request during a running flight replaces it: the flight stops where it is (its end
        // action never runs) and the new one starts from there, so only one controller is woken.
        Camera? origin = lastActiveCamera;
        if (IsSwitching)
        {
            StopFlight();
            if (smooth) origin = transitionCamera;
            else transitionCamera?.SceneObject.SetActive(false);
        }

        var walk = WalkObject;
        var drone = DroneObject;
        var map = mapCamera?.SceneObject;
        Camera? newCamera;
        switch (viewId)
        {
            case 0:
                walk?.SetActive(false);
                map?.SetActive(false);
                newCamera = droneCamera;
                if (smooth) StartSwitch(origin!, droneCamera!, () => { drone?.SetActive(true); SwitchGUIMapmode(viewId); });
                else drone?.SetActive(true);
                break;
            case 1:
                drone?.SetActive(false);
                map?.SetActive(false);
                newCamera = zvCamera;
                if (smooth) StartSwitch(origin!, zvCamera!, () => { walk?.SetActive(true); SwitchGUIMapmode(viewId); });
                else walk?.SetActive(true);
                break;
            default:
                walk?.SetActive(false);
                drone?.SetActive(false);
                SwitchGUIMapmode(viewId);
                newCamera = mapCamera;
                if (smooth) StartSwitch(origin!, mapCamera!, () => map?.SetActive(true));
                else map?.SetActive(true);
                break;
        }

        lastActiveCamera = newCamera;
        currentView = viewId;
        if (viewId != 2) lastMovableView = viewId;
    }

    public void ReturnFromMapView() => ChangeView(lastMovableView, false);

    /// <summary>
    /// A change of camera inside the view shown (the drone view's orbit): the transition camera
    /// flies from <paramref name="from"/> to <paramref name="to"/> in <see cref="duration"/>,
    /// following <paramref name="to"/> as it moves, and <paramref name="onArrived"/> runs at the
    /// end; the caller keeps <paramref name="to"/> switched off until then. While a change of view
    /// is under way the cameras change at once: that flight ends at the view's camera anyway.
    /// </summary>
    public void GlideBetweenCameras(Camera from, Camera to, Action onArrived)
    {
        bool viewChanging = IsSwitching && _glideArrival == null;
        if (viewChanging || transitionCamera == null || from == to)
        {
            onArrived();
            return;
        }
        if (IsSwitching)
        {
            StopFlight();
            from = transitionCamera;
        }
        _glideArrival = onArrived;
        var task = StartTask(SmoothCameraSwitch(from, to, () =>
        {
            _glideArrival = null;
            onArrived();
        }, followTarget: true));
        if (task.IsRunning) _transition = task;
    }

    /// <summary>Stops the flight where it is; a glide's arrival still happens, a view's end action does not.</summary>
    private void StopFlight()
    {
        StopTask(_transition);
        _transition = null;
        var arrival = _glideArrival;
        _glideArrival = null;
        arrival?.Invoke();
    }

    public void ShowHideBuildingTypes(bool show) => popiskyCanvas?.SetActive(show);

    public void ShowHideBuildingTypesInt(int show) => ShowHideBuildingTypes(show != 0);

    private SceneObject? WalkObject => sceneInterface?.zvInterface?.zvPersonController?.SceneObject;
    private SceneObject? DroneObject => sceneInterface?.drone?.SceneObject;

    /// <summary>
    /// The map button where the map is not shown, and the selector naming the view shown, however
    /// it was asked for (the selector, the map button, the map's way back or a street jump).
    /// </summary>
    private void SwitchGUIMapmode(int viewId)
    {
        mapGoToButton?.SetActive(viewId != 2);
        // Without notifying: the selector's own handler would request the view again.
        if (viewSelectorDropdown != null && viewId >= 0 && viewId < viewSelectorDropdown.Options.Count)
            viewSelectorDropdown.SetValueWithoutNotify(viewId);
    }

    private void StartSwitch(Camera origin, Camera target, Action onFinished)
    {
        var task = StartTask(SmoothCameraSwitch(origin, target, onFinished));
        // A task that is no longer running when StartTask returns is not stored, so a finished
        // flight leaves no handle behind.
        if (task.IsRunning) _transition = task;
    }

    /// <param name="followTarget">False: the flight ends where the target camera was when it began; true: where it is at each step.</param>
    private IEnumerator SmoothCameraSwitch(Camera origin, Camera target, Action onFinishedCallback, bool followTarget = false)
    {
        Vector3 startPosition = origin.SceneObject.Position;
        Vector3 endPosition = target.SceneObject.Position;
        Quaternion startRotation = origin.SceneObject.Rotation;
        Quaternion endRotation = target.SceneObject.Rotation;
        float startFov = origin.FieldOfView;
        float endFov = target.FieldOfView;
        float startTime = Time.TimeSinceStart;
        var cameraObject = transitionCamera!.SceneObject;
        cameraObject.SetActive(true);

        while (true)
        {
            float fraction = duration > float.Epsilon ? (Time.TimeSinceStart - startTime) / duration : 1f;
            float t = Math.Clamp(fraction, 0f, 1f);
            if (followTarget)
            {
                endPosition = target.SceneObject.Position;
                endRotation = target.SceneObject.Rotation;
                endFov = target.FieldOfView;
            }
            cameraObject.Position = Vector3.Lerp(startPosition, endPosition, t);
            cameraObject.Rotation = Quaternion.Slerp(startRotation, endRotation, t);
            transitionCamera.FieldOfView = startFov + (endFov - startFov) * t;
            if (fraction >= 1f)
            {
                cameraObject.SetActive(false);
                _transition = null;
                onFinishedCallback();
                yield break;
            }
            yield return null;
        }
    }

    private void TranslateItems(LanguageManager languageManager)
    {
        // A null result keeps the text from before.
        AR = languageManager.GetText("Switch AR") ?? AR;
        WALK = languageManager.GetText("walk") ?? WALK;
        NameWalkOption();
    }

    public void ReportState(IDictionary<string, object?> state) => state["view"] = currentView;
}
