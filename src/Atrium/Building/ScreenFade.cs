using System.Collections;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.UI;

namespace Atrium.Building;

/// <summary>Raised when the cover has just become opaque (true) or clear (false).</summary>
public delegate void OnFadeFinishedDelegate(bool performedFadeIn);

/// <summary>
/// A full-screen cover faded in (opaque) or out (clear), with a progress bar and a message about
/// furniture being placed. The loading screen of the scene loader, and the curtain of a scene change.
/// </summary>
public sealed class ScreenFade : Component, IReportsState
{
    public enum ScreenFadeStateEnum
    {
        CLEAR = 0,
        TRANSITION_TO_CLEAR = 1,
        TRANSITION_TO_FADED = 2,
        FADED_IN = 3,
    }

    private static readonly OnFadeFinishedDelegate NoHandler = _ => { };

    public bool showOnStart = false;
    public float fadeDuration = 0.3f;
    public SceneObject? parentObject;
    public SceneObject? progressBar;
    public SceneObject? progressbarParent;
    public SceneObject? furniturePlacingText;
    public Widget[] fadingObjects = Array.Empty<Widget>();

    private float timeStart;
    private float alpha;
    private FrameTask? fadingCoroutineReference;
    private readonly List<OnFadeFinishedDelegate> onFadeFinishedEvent = new() { NoHandler };

    // A request that replaces a running fade keeps that fade's callbacks: they are called, with
    // what was finally done, when the fade that ends the chain finishes.
    private readonly List<Action<bool>> waitingCallbacks = new();

    public float FadeDuration
    {
        get => fadeDuration;
        set => fadeDuration = value;
    }

    public ScreenFadeStateEnum ScreenFadeState { get; private set; } = ScreenFadeStateEnum.CLEAR;

    /// <summary>Current opacity of the cover, 0 clear to 1 opaque.</summary>
    public float Alpha => alpha;

    public void RegisterOnFadeFinishedEvent(OnFadeFinishedDelegate del) => onFadeFinishedEvent.Add(del);
    public void UnregisterOnFadeFinishedEvent(OnFadeFinishedDelegate del) => onFadeFinishedEvent.Remove(del);

    protected override void OnCreated()
    {
        fadingObjects ??= Array.Empty<Widget>();
        parentObject?.SetActive(showOnStart);
        alpha = parentObject is { ActiveSelf: true } ? 1f : 0f;
        SetAlpha(alpha);
        RegisterOnFadeFinishedEvent(onFadeFinishedPrivateAction);
    }

    public void FadeScreen(bool performFadeIn, bool immediateFade, Action<bool>? onFadeFinishedCallback = null)
    {
        timeStart = Time.TimeSinceStart;
        ScreenFadeState = performFadeIn ? ScreenFadeStateEnum.TRANSITION_TO_FADED : ScreenFadeStateEnum.TRANSITION_TO_CLEAR;
        if (onFadeFinishedCallback != null) waitingCallbacks.Add(onFadeFinishedCallback);
        // Whatever ran before is replaced: a fade left running would end later in the state asked first.
        StopTask(fadingCoroutineReference);
        fadingCoroutineReference = null;
        if (immediateFade)
        {
            Finish(performFadeIn);
            return;
        }
        fadingCoroutineReference = StartTask(FadingCoroutine(performFadeIn));
    }

    public void SetProgress(float progress)
    {
        if (progressBar == null) return;
        var s = progressBar.LocalScale;
        progressBar.LocalScale = new System.Numerics.Vector3(progress, s.Y, s.Z);
    }

    public void ShowHideProgressbar(bool activate) => progressbarParent?.SetActive(activate);

    public void ShowHideFurniturePlacingText(bool activate) => furniturePlacingText?.SetActive(activate);

    private IEnumerator FadingCoroutine(bool performFadeIn)
    {
        parentObject?.SetActive(true);
        float end = performFadeIn ? 1f : 0f;
        float start = alpha;
        while (performFadeIn ? alpha < 0.99f : alpha > 0.01f)
        {
            float t = fadeDuration > 0f ? (Time.TimeSinceStart - timeStart) / fadeDuration : 1f;
            alpha = Numbers.Lerp(start, end, t);
            SetAlpha(alpha);
            yield return null;
        }
        fadingCoroutineReference = null;
        Finish(performFadeIn);
    }

    private void Finish(bool performFadeIn)
    {
        alpha = performFadeIn ? 1f : 0f;
        SetAlpha(alpha);
        parentObject?.SetActive(performFadeIn);
        foreach (var handler in onFadeFinishedEvent.ToArray()) handler(performFadeIn);
        var callbacks = waitingCallbacks.ToArray();
        waitingCallbacks.Clear();
        foreach (var callback in callbacks) callback(performFadeIn);
    }

    private void SetAlpha(float a)
    {
        foreach (var element in fadingObjects)
        {
            switch (element)
            {
                case Image image: image.Color = image.Color with { A = a }; break;
                case TextLabel label: label.Color = label.Color with { A = a }; break;
            }
        }
    }

    private void onFadeFinishedPrivateAction(bool performedFadeIn)
    {
        if (performedFadeIn)
        {
            ScreenFadeState = ScreenFadeStateEnum.FADED_IN;
            return;
        }
        ShowHideProgressbar(false);
        ShowHideFurniturePlacingText(false);
        ScreenFadeState = ScreenFadeStateEnum.CLEAR;
    }

    public void ReportState(IDictionary<string, object?> state) =>
        state["fade"] = new Dictionary<string, object?> { ["state"] = ScreenFadeState.ToString(), ["alpha"] = alpha };
}
